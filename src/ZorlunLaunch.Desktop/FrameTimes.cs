using System.Diagnostics;
using System.Globalization;
using Orvane.Engine.Core;

namespace ZorlunLaunch.Desktop;

/// <summary>
/// Work time of the frames drawn while a rocket is flying (the busiest part of the game), kept in a
/// fixed buffer so measuring allocates nothing; the window reports its percentiles and worst when it
/// closes, with the garbage collections of each generation that ran during flights. The time runs from
/// the start of the frame's update to the hand-over of its drawing, so the wait for the next frame at
/// 60 fps is not counted; the collections are counted from the first flight frame of a flight to its
/// last, waits between frames included.
/// </summary>
public sealed class FrameTimes
{
    private const int Generations = 3;

    private readonly double[] _milliseconds;
    private readonly int[] _collections = new int[Generations];
    private readonly int[] _seen = new int[Generations];
    private int _count;
    private long _started;
    private int _lastFrame = int.MinValue;

    public FrameTimes(int capacity = 60 * 60 * 30) => _milliseconds = new double[capacity];

    public int Count => _count;

    /// <summary>Collections of generation 0, 1 and 2 during flights so far.</summary>
    public IReadOnlyList<int> Collections => _collections;

    public void Begin()
    {
        // Only the gap between two flight frames in a row belongs to a flight.
        CountCollections(inFlight: Time.FrameCount == _lastFrame + 1);
        _started = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        Record(Stopwatch.GetElapsedTime(_started).TotalMilliseconds);
        CountCollections(inFlight: true);
        _lastFrame = Time.FrameCount;
    }

    /// <summary>Keeps one frame's work time (once the buffer is full, later frames are not kept).</summary>
    public void Record(double milliseconds)
    {
        if (_count < _milliseconds.Length)
        {
            _milliseconds[_count++] = milliseconds;
        }
    }

    /// <summary>Median and worst in milliseconds, or null before any frame was measured.</summary>
    public (double Median, double Worst)? Summary() =>
        Percentiles() is { } p ? (p.Median, p.Worst) : null;

    /// <summary>Median, 99th and 99.9th percentiles (nearest rank) and worst, in milliseconds; null before any frame.</summary>
    public (double Median, double P99, double P999, double Worst)? Percentiles()
    {
        if (_count == 0)
        {
            return null;
        }

        var sorted = _milliseconds.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double median = _count % 2 == 1 ? sorted[_count / 2] : (sorted[(_count / 2) - 1] + sorted[_count / 2]) / 2;
        return (median, Rank(sorted, 0.99), Rank(sorted, 0.999), sorted[^1]);
    }

    /// <summary>The line the window logs when it closes, or null before any flight frame.</summary>
    public string? Report()
    {
        if (Percentiles() is not { } p)
        {
            return null;
        }

        return string.Format(
            CultureInfo.InvariantCulture,
            "Frame work time in flight: median {0:0.00} ms, p99 {1:0.00} ms, p99.9 {2:0.00} ms, worst {3:0.00} ms over {4} frames; garbage collections in flight: gen0 {5}, gen1 {6}, gen2 {7}",
            p.Median,
            p.P99,
            p.P999,
            p.Worst,
            _count,
            _collections[0],
            _collections[1],
            _collections[2]);
    }

    // Nearest rank: the smallest time that at least this fraction of the frames did not exceed.
    private static double Rank(double[] sorted, double fraction)
    {
        var rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }

    private void CountCollections(bool inFlight)
    {
        for (var generation = 0; generation < Generations; generation++)
        {
            // CollectionCount(g) also counts every collection of an older generation; count each once.
            var total = GC.CollectionCount(generation) - (generation + 1 < Generations ? GC.CollectionCount(generation + 1) : 0);
            if (inFlight)
            {
                _collections[generation] += total - _seen[generation];
            }

            _seen[generation] = total;
        }
    }
}
