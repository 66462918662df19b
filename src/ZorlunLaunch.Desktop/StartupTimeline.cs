using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;

namespace ZorlunLaunch.Desktop;

/// <summary>
/// Marks on the way from the process's start to the first frame, from any thread, so a slow start can
/// be taken apart (runtime, server, settings, art cache, window, sound, first scene). Written to the log
/// once the first frame is drawn; with --verbose it shows on the console too.
/// </summary>
public static class StartupTimeline
{
    private static readonly object Gate = new();
    private static readonly List<(string What, double Milliseconds, int Thread, long Compiled, double CompileMs)> Marks = [];
    private static long _origin = Stopwatch.GetTimestamp();
    private static double _beforeOrigin;

    /// <summary>
    /// Starts the timeline at the top of the program. The time the runtime took to get there is read from
    /// the system where it says when the process started (Linux); elsewhere the timeline starts at zero.
    /// </summary>
    public static void Begin(long timestamp)
    {
        lock (Gate)
        {
            _origin = timestamp;
            _beforeOrigin = RuntimeStartMilliseconds() ?? 0;
            Marks.Clear();
            if (_beforeOrigin > 0)
            {
                Marks.Add(("runtime started, program entered", _beforeOrigin, Environment.CurrentManagedThreadId, JitInfo.GetCompiledMethodCount(), JitInfo.GetCompilationTime().TotalMilliseconds));
            }
        }
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => _beforeOrigin + Stopwatch.GetElapsedTime(_origin).TotalMilliseconds;

    /// <summary>Notes that <paramref name="what"/> has just finished.</summary>
    public static void Mark(string what)
    {
        double at = Now;
        lock (Gate)
        {
            Marks.Add((what, at, Environment.CurrentManagedThreadId, JitInfo.GetCompiledMethodCount(), JitInfo.GetCompilationTime().TotalMilliseconds));
        }
    }

    /// <summary>The marks so far in time order, one line each: milliseconds since start, the thread, what.</summary>
    public static string Report()
    {
        var text = new StringBuilder("Start-up timeline (ms since the process started, thread, methods compiled and ms spent compiling so far, all threads):");
        lock (Gate)
        {
            foreach (var (what, ms, thread, compiled, compileMs) in Marks.OrderBy(m => m.Milliseconds))
            {
                text.Append('\n').Append(string.Create(CultureInfo.InvariantCulture, $"{ms,7:0.0}  t{thread,-3} {compiled,5} {compileMs,6:0.0}  {what}"));
            }
        }

        return text.ToString();
    }

    // /proc/self/stat's 22nd field is the start in clock ticks (100 a second) since boot, and /proc/uptime
    // is now in seconds since boot: the runtime's own start-up is their difference.
    private static double? RuntimeStartMilliseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            string stat = File.ReadAllText("/proc/self/stat");
            string uptime = File.ReadAllText("/proc/uptime");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double startedSeconds = long.Parse(fields[19], CultureInfo.InvariantCulture) / 100.0;
            double nowSeconds = double.Parse(uptime.AsSpan(0, uptime.IndexOf(' ')), CultureInfo.InvariantCulture);
            double ms = (nowSeconds - startedSeconds) * 1000.0;
            return ms is >= 0 and < 60_000 ? ms : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException)
        {
            return null;
        }
    }
}
