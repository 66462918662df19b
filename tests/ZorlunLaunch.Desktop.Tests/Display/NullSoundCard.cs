using System.Runtime.InteropServices;

namespace ZorlunLaunch.Desktop.Tests.Display;

/// <summary>
/// A sound card for the audio tests where the machine has none: ALSA is pointed (ALSA_CONFIG_PATH, set
/// in this process before anything here opens ALSA) at a configuration whose default device is the null
/// plugin, which takes frames at the card's pace and drops them. Needs ALSA's library (libasound2).
/// </summary>
public sealed partial class NullSoundCard : IDisposable
{
    private const string Configuration = """
        # Every sound goes to ALSA's null plugin.
        pcm.!default {
            type null
        }
        """;

    private readonly string? _folder;

    public NullSoundCard()
    {
        if (!CanRun)
        {
            return;
        }

        _folder = Directory.CreateTempSubdirectory("zorlun-alsa-").FullName;
        string path = Path.Combine(_folder, "asound.conf");
        File.WriteAllText(path, Configuration);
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
        if (_folder != null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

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
