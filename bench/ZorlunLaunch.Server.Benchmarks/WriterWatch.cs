/*
 * Subscribes to the meter named by StoreMetrics.MeterName and keeps four running totals of what
 * its instruments record. The constructor wires the callbacks and starts the listener, after which
 * measurements are added on whichever threads record them. The totals are never reset: a caller
 * takes a snapshot before and after a phase, and Line works on the differences.
 */
using System.Diagnostics.Metrics;
using System.Globalization;
using ZorlunLaunch.Server.Diagnostics;

namespace ZorlunLaunch.Server.Benchmarks;

/// <summary>Sums the store writer's counters while a phase runs: its busy share, writes and commits.</summary>
public sealed class WriterWatch : IDisposable
{
    private readonly MeterListener _listener = new();
    private double _busy, _commit;
    private long _writes, _commits;

    public WriterWatch()
    {
        _listener.InstrumentPublished = (instrument, listener) =>
        {
            if (instrument.Meter.Name == StoreMetrics.MeterName) listener.EnableMeasurementEvents(instrument);
        };
        _listener.SetMeasurementEventCallback<double>((instrument, value, _, _) =>
        {
            if (instrument == StoreMetrics.WriterBusy) Add(ref _busy, value);
            else if (instrument == StoreMetrics.WriterCommit) Add(ref _commit, value);
        });
        _listener.SetMeasurementEventCallback<long>((instrument, value, _, _) =>
        {
            if (instrument == StoreMetrics.Writes) Interlocked.Add(ref _writes, value);
            else if (instrument == StoreMetrics.Commits) Interlocked.Add(ref _commits, value);
        });
        // Started last, because Start also publishes instruments that already exist, and these
        // must find the callbacks in place.
        _listener.Start();
    }

    public readonly record struct Snapshot(double Busy, double Commit, long Writes, long Commits);

    /// <summary>
    /// Each total is read whole, but the four reads are separate, so a write recorded between them
    /// may show in one total and not in another.
    /// </summary>
    public Snapshot Read() => new(Volatile.Read(ref _busy), Volatile.Read(ref _commit), Interlocked.Read(ref _writes), Interlocked.Read(ref _commits));

    /// <summary>The writer's work between two snapshots taken <paramref name="seconds"/> apart.</summary>
    public static string Line(Snapshot from, Snapshot to, double seconds)
    {
        // Busy and commit times are in seconds: 2 s busy over a 5 s phase with 40,000 writes
        // prints 40% and 50.0 µs per write.
        double busy = to.Busy - from.Busy, commit = to.Commit - from.Commit;
        long writes = to.Writes - from.Writes, commits = to.Commits - from.Commits;
        if (writes == 0) return "writer: no writes (the store has no single writer, or none ran)";
        return string.Create(CultureInfo.InvariantCulture,
            $"writer: busy {busy / seconds:P0} ({busy * 1e6 / writes:0.0} µs per write, of which commit {commit * 1e6 / writes:0.0} µs), {writes / seconds:N0} writes/s, {(double)writes / Math.Max(commits, 1):0.0} writes per commit");
    }

    public void Dispose() => _listener.Dispose();

    private static void Add(ref double total, double value)
    {
        // Interlocked has no Add for double, so the sum is recomputed and retried until no other
        // thread has changed the total in between.
        double seen, next;
        do { seen = Volatile.Read(ref total); next = seen + value; }
        while (Interlocked.CompareExchange(ref total, next, seen) != seen);
    }
}
