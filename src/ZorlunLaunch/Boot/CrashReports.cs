using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;

namespace ZorlunLaunch.Boot;

/// <summary>
/// Crash reports: an exception that ends the game is written to DATA/crashes/crash-TIME.txt with the
/// time, the version, the exception and its trace, the last <see cref="LogLinesKept"/> log lines and
/// the options the game ran with. Only the report and its note are written: the player's saves stay
/// as they were last saved. The next start says once in the log where the report is.
/// </summary>
public static class CrashReports
{
    public const string FolderName = "crashes";

    /// <summary>Names of the reports the next start has still to mention, one a line.</summary>
    public const string UnreportedFileName = "unmentioned.txt";

    public const int LogLinesKept = 200;

    /// <summary>The start-up line that points at a report of the run before.</summary>
    public const string MentionText = "The last run of the game crashed; its crash report is ";

    private static readonly object Gate = new();
    // Each kept line is copied into a buffer of its own that the next line in that place reuses, so
    // keeping lines makes no garbage; the strings are made only for a report.
    private const int LineRoom = 160;

    private static readonly char[]?[] Lines = new char[LogLinesKept][];
    private static readonly int[] Lengths = new int[LogLinesKept];
    private static int _next;
    private static int _count;
    private static bool _listening;
    private static int _written;

    /// <summary>The command line the game was started with (the host sets it first thing).</summary>
    public static IReadOnlyList<string> CommandLine { get; set; } = [];

    /// <summary>The host's options as it read them (the host sets them once parsed); null before.</summary>
    public static object? HostOptions { get; set; }

    /// <summary>Starts keeping the latest log lines for a report. Safe to call more than once.</summary>
    public static void KeepLogLines()
    {
        lock (Gate)
        {
            if (_listening)
            {
                return;
            }

            _listening = true;

            // Room for most lines from the start, so filling the ring makes no garbage either.
            for (int i = 0; i < Lines.Length; i++)
            {
                Lines[i] ??= new char[LineRoom];
            }
        }

        Log.LineLent += Remember;
    }

    /// <summary>The log lines a report would carry now, oldest first.</summary>
    public static IReadOnlyList<string> RecentLogLines()
    {
        lock (Gate)
        {
            var lines = new string[_count];
            for (int i = 0; i < _count; i++)
            {
                int slot = (_next - _count + i + LogLinesKept) % LogLinesKept;
                lines[i] = new string(Lines[slot]!, 0, Lengths[slot]);
            }

            return lines;
        }
    }

    /// <summary>
    /// Writes the report for <paramref name="exception"/> and returns its path; null when no report
    /// could be written (it is said why on standard error). Only the first crash of a run is written.
    /// </summary>
    public static string? Write(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (Interlocked.Exchange(ref _written, 1) != 0)
        {
            return null;
        }

        DateTimeOffset now = TimeProvider.System.GetUtcNow();
        string text = Compose(exception, now);
        string? folder = null;
        try
        {
            folder = Path.Combine(DataFolder.Path, FolderName);
            string path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"crash-{now:yyyyMMdd-HHmmss-fff}.txt"));
            using (var stream = SafeFileOpen.OpenAppend(path, DataFolder.Path))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }

            using (var note = SafeFileOpen.OpenAppend(Path.Combine(folder, UnreportedFileName), DataFolder.Path))
            {
                note.Write(Encoding.UTF8.GetBytes(Path.GetFileName(path) + "\n"));
            }

            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The data folder will not take it: the report goes to standard error instead, whole.
            Console.Error.WriteLine($"The crash report could not be written to {folder ?? "the data folder"} ({e.Message}); here it is:");
            Console.Error.WriteLine(text);
            return null;
        }
    }

    /// <summary>At start (log file open): mentions once each report the last run left, then forgets them.</summary>
    public static void MentionUnreported()
    {
        string folder;
        try
        {
            folder = Path.Combine(DataFolder.Path, FolderName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return;
        }

        string note = Path.Combine(folder, UnreportedFileName);
        if (!File.Exists(note) || SafeFileOpen.IsLink(note))
        {
            return;
        }

        try
        {
            foreach (string name in File.ReadAllLines(note).Select(n => n.Trim()).Where(n => n.Length > 0).Distinct())
            {
                string report = Path.Combine(folder, Path.GetFileName(name));
                if (File.Exists(report))
                {
                    Log.Warning(MentionText + report);
                }
            }

            File.Delete(note);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The list of crash reports {note} could not be read or cleared ({e.Message})");
        }
    }

    /// <summary>Tests only: forgets the lines kept and that a report was written.</summary>
    public static void ResetForTests()
    {
        lock (Gate)
        {
            _count = 0;
            _next = 0;
            Array.Clear(Lengths);
        }

        Interlocked.Exchange(ref _written, 0);
        CommandLine = [];
        HostOptions = null;
    }

    private static string Compose(Exception exception, DateTimeOffset now)
    {
        var text = new StringBuilder(16 * 1024);
        text.Append("Zorlun Launch crash report\n");
        text.Append(CultureInfo.InvariantCulture, $"Time: {now:yyyy-MM-ddTHH:mm:ss.fffZ}\n");
        text.Append(CultureInfo.InvariantCulture, $"Version: {GameVersion.Text}\n");
        text.Append(CultureInfo.InvariantCulture, $"Runtime: {RuntimeInformation.FrameworkDescription} on {RuntimeInformation.OSDescription} ({RuntimeInformation.ProcessArchitecture})\n");
        text.Append("Command line: ").Append(string.Join(' ', CommandLine.Select(Quote))).Append('\n');
        if (HostOptions != null)
        {
            text.Append("Options: ").Append(HostOptions).Append('\n');
        }

        text.Append("Game options: ").Append(GameBoot.Options).Append(GameBoot.Started ? string.Empty : " (not started)").Append('\n');
        text.Append("\nException:\n").Append(exception).Append('\n');
        IReadOnlyList<string> lines = RecentLogLines();
        text.Append(CultureInfo.InvariantCulture, $"\nLast {lines.Count} log lines:\n");
        foreach (string line in lines)
        {
            text.Append(line).Append('\n');
        }

        return text.ToString();
    }

    private static string Quote(string arg) =>
        arg.Length > 0 && arg.All(c => char.IsLetterOrDigit(c) || c is '-' or '_' or '.' or '/' or ':' or '=' or ',') ? arg : "'" + arg.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    // Kept as the log file has it: the level's letter, and each line break followed by an indent.
    private static void Remember(LogLevel level, ReadOnlySpan<char> message)
    {
        const string Indent = "    ";
        int breaks = message.Count('\n');
        int length = 2 + message.Length + (breaks * Indent.Length);
        lock (Gate)
        {
            char[]? line = Lines[_next];
            if (line == null || line.Length < length)
            {
                line = Lines[_next] = new char[Math.Max(length, LineRoom)];
            }

            line[0] = level switch { LogLevel.Error => 'E', LogLevel.Warning => 'W', _ => 'I' };
            line[1] = ' ';
            int at = 2;
            foreach (char c in message)
            {
                line[at++] = c;
                if (c == '\n')
                {
                    Indent.CopyTo(line.AsSpan(at));
                    at += Indent.Length;
                }
            }

            Lengths[_next] = at;
            _next = (_next + 1) % LogLinesKept;
            _count = Math.Min(_count + 1, LogLinesKept);
        }
    }
}
