using System.Globalization;

namespace ZorlunLaunch.Server.Benchmarks;

/// <summary>
/// What the kernel says of one thread of this process, found by its name (Linux only): time on a core,
/// time waiting for one, and its voluntary and forced switches. Tells a writer that is slow at its work
/// apart from one that waits to be run.
/// </summary>
public sealed class ThreadWatch
{
    private readonly string? _task;

    public ThreadWatch(string name)
    {
        const string Tasks = "/proc/self/task";
        if (!Directory.Exists(Tasks)) return;
        foreach (var task in Directory.EnumerateDirectories(Tasks))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).Trim() == name)
                {
                    _task = task;
                    return;
                }
            }
            catch (IOException)
            {
                // A thread that ended as it was listed.
            }
        }
    }

    public readonly record struct Snapshot(long RunNs, long WaitNs, long Voluntary, long Forced);

    public bool Found => _task is not null;

    public Snapshot Read()
    {
        if (_task is null) return default;
        var sched = File.ReadAllText(Path.Combine(_task, "schedstat")).Split(' ');
        long voluntary = 0, forced = 0;
        foreach (var line in File.ReadLines(Path.Combine(_task, "status")))
        {
            if (line.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal)) voluntary = long.Parse(line.AsSpan(line.IndexOf(':') + 1).Trim(), CultureInfo.InvariantCulture);
            else if (line.StartsWith("nonvoluntary_ctxt_switches:", StringComparison.Ordinal)) forced = long.Parse(line.AsSpan(line.IndexOf(':') + 1).Trim(), CultureInfo.InvariantCulture);
        }
        return new Snapshot(long.Parse(sched[0], CultureInfo.InvariantCulture), long.Parse(sched[1], CultureInfo.InvariantCulture), voluntary, forced);
    }

    public static Snapshot Add(Snapshot sum, Snapshot from, Snapshot to) =>
        new(sum.RunNs + to.RunNs - from.RunNs, sum.WaitNs + to.WaitNs - from.WaitNs, sum.Voluntary + to.Voluntary - from.Voluntary, sum.Forced + to.Forced - from.Forced);

    /// <summary>The thread's share of the wall clock on a core and waiting for one, per write and per second.</summary>
    public static string Line(string name, Snapshot spent, double seconds, long writes) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{name} thread: on a core {spent.RunNs / 1e9 / seconds:P0} ({spent.RunNs / 1e3 / Math.Max(writes, 1):0.0} µs per write), waiting for a core {spent.WaitNs / 1e9 / seconds:P0} ({spent.WaitNs / 1e3 / Math.Max(writes, 1):0.0} µs per write), switches {spent.Voluntary / seconds:N0}/s voluntary, {spent.Forced / seconds:N0}/s forced");
}
