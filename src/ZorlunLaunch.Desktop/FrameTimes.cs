using System.Diagnostics;

namespace ZorlunLaunch.Desktop;

/// <summary>
/// Work time of the frames drawn while a rocket is flying (the busiest part of the game), kept in a
/// fixed buffer so measuring allocates nothing; the window reports median and worst when it closes.
/// The time runs from the start of the frame's update to the hand-over of its drawing, so the wait
/// for the next frame at 60 fps is not counted.
/// </summary>
public sealed class FrameTimes
{
    private readonly double[] _milliseconds;
    private int _count;
    private long _started;

    public FrameTimes(int capacity = 60 * 60 * 30) => _milliseconds = new double[capacity];

    public int Count => _count;

    public void Begin() => _started = Stopwatch.GetTimestamp();

    public void End()
    {
        if (_count < _milliseconds.Length)
        {
            _milliseconds[_count++] = Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
        }
    }

    /// <summary>Median and worst in milliseconds, or null before any frame was measured.</summary>
    public (double Median, double Worst)? Summary()
    {
        if (_count == 0)
        {
            return null;
        }

        var sorted = _milliseconds.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double median = _count % 2 == 1 ? sorted[_count / 2] : (sorted[(_count / 2) - 1] + sorted[_count / 2]) / 2;
        return (median, sorted[^1]);
    }
}
