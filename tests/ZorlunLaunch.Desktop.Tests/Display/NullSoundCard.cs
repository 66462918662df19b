using System.Runtime.InteropServices;

namespace ZorlunLaunch.Desktop.Tests.Display;

/// <summary>
/// A sound card for the audio tests where the machine has none: ALSA is pointed (ALSA_CONFIG_PATH, set
/// in this process before anything here opens ALSA) at a configuration whose default device is the null
/// plugin, which takes frames at the card's pace and drops them. Needs ALSA's library (libasound2).
/// </summary>
public sealed partial class NullSoundCard : IDisposable
{
    // Every sound goes to ALSA's null plugin, copied on the way into a pipe this card reads at a sound
    // card's pace: a full pipe holds the audio thread back, as a card's buffer does.
    private const string Configuration = """
        pcm.!default {
            type file
            slave.pcm { type null }
            file "FIFO"
            format "raw"
        }
        """;

    // Bytes taken from the pipe per tick: a little above 48 kHz stereo 32-bit float, so a voice never
    // falls behind; the pace need not be exact, only near real time.
    private const int BytesPerTick = 4096;
    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(10);

    private readonly string? _folder;
    private readonly string? _fifo;
    private readonly Thread? _reader;
    private volatile bool _stopping;

    public NullSoundCard()
    {
        if (!CanRun)
        {
            return;
        }

        _folder = Directory.CreateTempSubdirectory("zorlun-alsa-").FullName;
        _fifo = Path.Combine(_folder, "card");
        if (NativeMkFifo(_fifo, 0x180) != 0)
        {
            throw new InvalidOperationException("mkfifo failed for the null sound card.");
        }

        string path = Path.Combine(_folder, "asound.conf");
        File.WriteAllText(path, Configuration.Replace("FIFO", _fifo, StringComparison.Ordinal));
        _reader = new Thread(ReadAtCardPace) { IsBackground = true, Name = "null sound card" };
        _reader.Start();
        // Native only: ALSA reads it there, and the games other tests start (which take .NET's copy of
        // the environment) keep to their own silent device rather than this sink.
        if (NativeSetEnv("ALSA_CONFIG_PATH", path, 1) != 0)
        {
            throw new InvalidOperationException("setenv ALSA_CONFIG_PATH failed.");
        }

        Ready = true;
    }

    /// <summary>Whether the null sink is in place.</summary>
    public bool Ready { get; }

    /// <summary>Whether ALSA's library is here to be pointed at a null sink.</summary>
    public static bool CanRun => OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out _);

    public const string WhyUnavailable = "No ALSA library (apt-get install libasound2) for the null sound card.";

    public void Dispose()
    {
        if (_folder == null)
        {
            return;
        }

        _stopping = true;

        // A reader waiting for the next device to open the pipe is let go by a writer that says nothing.
        using (var wake = new FileStream(_fifo!, FileMode.Open, FileAccess.Write))
        {
        }

        _reader!.Join(TimeSpan.FromSeconds(5));
        Directory.Delete(_folder, recursive: true);
    }

    // Each device the tests open writes into the pipe until it closes; the next one opens it again.
    private void ReadAtCardPace()
    {
        var buffer = new byte[BytesPerTick];
        while (!_stopping)
        {
            using var pipe = new FileStream(_fifo!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            var pace = System.Diagnostics.Stopwatch.StartNew();
            long ticks = 0;
            while (pipe.Read(buffer, 0, buffer.Length) > 0)
            {
                ticks++;
                TimeSpan due = Tick * ticks;
                if (due > pace.Elapsed)
                {
                    Thread.Sleep(due - pace.Elapsed);
                }
            }
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeMkFifo(string path, uint mode);

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeSetEnv(string name, string value, int overwrite);
}

/// <summary>The audio tests share the null sound card.</summary>
[CollectionDefinition(Name)]
public sealed class AudioCollection : ICollectionFixture<NullSoundCard>
{
    public const string Name = "audio";
}

/// <summary>A test that needs the null sound card; skipped, saying why, where ALSA is missing.</summary>
public sealed class AudioFactAttribute : FactAttribute
{
    public AudioFactAttribute()
    {
        if (!NullSoundCard.CanRun)
        {
            Skip = NullSoundCard.WhyUnavailable;
        }
    }
}
