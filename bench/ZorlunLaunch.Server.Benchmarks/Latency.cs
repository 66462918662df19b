/*
 * Collects call durations as raw Stopwatch ticks in a growing array and turns them into
 * percentiles and printable summaries. Callers fill an instance with Add, combine several with
 * Merge, then ask for a summary. Nothing here is synchronised, so concurrent callers each need
 * their own instance until merging.
 */
using System.Diagnostics;
using System.Globalization;

namespace ZorlunLaunch.Server.Benchmarks;

/// <summary>Per-call latencies in Stopwatch ticks; percentiles over every recorded call.</summary>
public sealed class Latency
{
    private long[] _ticks;
    private int _count;

    public Latency(int capacity) => _ticks = new long[Math.Max(capacity, 16)];

    public int Count => _count;

    public void Add(long ticks)
    {
        if (_count == _ticks.Length) Array.Resize(ref _ticks, _ticks.Length * 2);
        _ticks[_count++] = ticks;
    }

    public long TicksAt(int index) => _ticks[index];

    public static Latency Merge(IEnumerable<Latency> parts)
    {
        var all = parts.ToList();
        var merged = new Latency(all.Sum(p => p.Count));
        foreach (var part in all)
            for (int i = 0; i < part._count; i++) merged.Add(part._ticks[i]);
        return merged;
    }

    /// <summary>The q-quantile (0..1) in milliseconds, nearest rank.</summary>
    public double Percentile(double q)
    {
        if (_count == 0) return double.NaN;
        Array.Sort(_ticks, 0, _count);
        // With 250 samples and q 0.99, the ceiling of 247.5 is 248, hence index 247; the clamp
        // turns the -1 from q 0 into 0.
        int index = Math.Clamp((int)Math.Ceiling(q * _count) - 1, 0, _count - 1);
        return _ticks[index] * 1000.0 / Stopwatch.Frequency;
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"p50 {Percentile(0.50):0.000} ms, p99 {Percentile(0.99):0.000} ms, max {Percentile(1.0):0.000} ms ({_count:N0} calls)");

    /// <summary>The same in microseconds, for calls far below a millisecond.</summary>
    public string SummaryMicros() => string.Create(CultureInfo.InvariantCulture,
        $"p50 {Percentile(0.50) * 1000:0.0} µs, p99 {Percentile(0.99) * 1000:0.0} µs, max {Percentile(1.0) * 1000:0.0} µs ({_count:N0} calls)");
}
