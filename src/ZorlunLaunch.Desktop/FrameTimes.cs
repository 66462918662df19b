using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;
using Orvane.Engine.Core;

namespace ZorlunLaunch.Desktop;

/// <summary>
/// Work time of the frames drawn while a rocket is flying (the busiest part of the game), kept in a
/// fixed buffer so measuring allocates nothing; the window reports its percentiles and worst when it
/// closes, with the garbage collections of each generation that ran during flights, and the slowest
/// frames with what happened in them (collections, methods compiled on the main thread, texture
/// uploads, scene loads), so a spike can be told from the machine's own noise. The time runs from
/// the start of the frame's work to the hand-over of its drawing, so the wait for the next frame at
/// 60 fps is not counted; the collections are counted from the first flight frame of a flight to its
/// last, waits between frames included.
/// </summary>
public sealed class FrameTimes
{
    private const int Generations = 3;

    /// <summary>A frame slower than this is a spike.</summary>
    public const double SpikeMilliseconds = 4.0;

    private readonly double[] _milliseconds;
    private readonly double[] _cpuMilliseconds;
    private readonly FrameNote[] _notes;
    private readonly int[] _collections = new int[Generations];
    private readonly int[] _seen = new int[Generations];
    private readonly int[] _frameCollections = new int[Generations];
    private int _count;
    private long _started;
    private int _lastFrame = int.MinValue;
    private long _jitCountAtBegin;
    private TimeSpan _jitTimeAtBegin;
    private int _uploadsAtBegin;
    private int _scenesAtBegin;
    private double? _cpuAtBegin;

    public FrameTimes(int capacity = 60 * 60 * 30)
    {
        _milliseconds = new double[capacity];
        _cpuMilliseconds = new double[capacity];
        _notes = new FrameNote[capacity];
    }

    /// <summary>Uploads to the GPU so far; read at both ends of each frame when given.</summary>
    public Func<int>? UploadCounter { get; init; }

    /// <summary>Scene loads so far; read at both ends of each frame when given.</summary>
    public Func<int>? SceneLoadCounter { get; init; }

    public int Count => _count;

    /// <summary>Collections of generation 0, 1 and 2 during flights so far.</summary>
    public IReadOnlyList<int> Collections => _collections;

    public void Begin()
    {
        Array.Clear(_frameCollections);

        // Only the gap between two flight frames in a row belongs to a flight.
        CountCollections(inFlight: Time.FrameCount == _lastFrame + 1);
        _jitCountAtBegin = JitInfo.GetCompiledMethodCount(currentThread: true);
        _jitTimeAtBegin = JitInfo.GetCompilationTime(currentThread: true);
        _uploadsAtBegin = UploadCounter?.Invoke() ?? 0;
        _scenesAtBegin = SceneLoadCounter?.Invoke() ?? 0;
        _cpuAtBegin = ThreadCpuClock.Milliseconds();
        _started = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        double milliseconds = Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
        double? cpu = ThreadCpuClock.Milliseconds() - _cpuAtBegin;
        CountCollections(inFlight: true);
        var note = new FrameNote(
            Time.FrameCount,
            _frameCollections[0],
            _frameCollections[1],
            _frameCollections[2],
            (int)(JitInfo.GetCompiledMethodCount(currentThread: true) - _jitCountAtBegin),
            (JitInfo.GetCompilationTime(currentThread: true) - _jitTimeAtBegin).TotalMilliseconds,
            (UploadCounter?.Invoke() ?? 0) - _uploadsAtBegin,
            (SceneLoadCounter?.Invoke() ?? 0) - _scenesAtBegin);
        Record(milliseconds, note, cpu ?? double.NaN);
        _lastFrame = Time.FrameCount;
    }

    /// <summary>
    /// Keeps one frame's work time, with what happened in it and the main thread's CPU time in it (NaN
    /// when unknown); once the buffer is full, later frames are not kept.
    /// </summary>
    public void Record(double milliseconds, FrameNote note = default, double cpuMilliseconds = double.NaN)
    {
        if (_count < _milliseconds.Length)
        {
            _notes[_count] = note;
            _cpuMilliseconds[_count] = cpuMilliseconds;
            _milliseconds[_count++] = milliseconds;
        }
    }

    /// <summary>Median and worst in milliseconds, or null before any frame was measured.</summary>
    public (double Median, double Worst)? Summary() =>
        Percentiles() is { } p ? (p.Median, p.Worst) : null;

    /// <summary>Median, 99th and 99.9th percentiles (nearest rank) and worst, in milliseconds; null before any frame.</summary>
    public (double Median, double P99, double P999, double Worst)? Percentiles() => Percentiles(_milliseconds.AsSpan(0, _count));

    /// <summary>The same of the main thread's CPU time in those frames; null before any frame or without readings.</summary>
    public (double Median, double P99, double P999, double Worst)? CpuPercentiles()
    {
        var known = _cpuMilliseconds.AsSpan(0, _count).ToArray().Where(double.IsFinite).ToArray();
        return Percentiles(known);
    }

    private static (double Median, double P99, double P999, double Worst)? Percentiles(ReadOnlySpan<double> times)
    {
        if (times.Length == 0)
        {
            return null;
        }

        var sorted = times.ToArray();
        Array.Sort(sorted);
        int count = sorted.Length;
        double median = count % 2 == 1 ? sorted[count / 2] : (sorted[(count / 2) - 1] + sorted[count / 2]) / 2;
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

    /// <summary>
    /// The spikes by their likely cause, and the <paramref name="slowest"/> frames with what happened in
    /// each; null before any flight frame. A spike with none of the causes is counted as unexplained:
    /// on a loaded machine, mostly the machine.
    /// </summary>
    public string? SpikeReport(int slowest = 8)
    {
        if (_count == 0)
        {
            return null;
        }

        int spikes = 0, collecting = 0, compiling = 0, uploading = 0, loading = 0, unexplained = 0, waiting = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_milliseconds[i] <= SpikeMilliseconds)
            {
                continue;
            }

            spikes++;
            var note = _notes[i];
            collecting += note.Collections > 0 ? 1 : 0;
            compiling += note.MethodsCompiled > 0 ? 1 : 0;
            uploading += note.Uploads > 0 ? 1 : 0;
            loading += note.SceneLoads > 0 ? 1 : 0;
            unexplained += note.Explained ? 0 : 1;
            waiting += !note.Explained && StoodWaiting(i) ? 1 : 0;
        }

        var text = new StringBuilder();
        if (CpuPercentiles() is { } cpu)
        {
            text.Append(CultureInfo.InvariantCulture, $"Main-thread CPU time in flight frames: median {cpu.Median:0.00} ms, p99 {cpu.P99:0.00} ms, p99.9 {cpu.P999:0.00} ms, worst {cpu.Worst:0.00} ms. ");
        }

        text.Append(CultureInfo.InvariantCulture, $"Flight frames over {SpikeMilliseconds:0} ms: {spikes} (with a collection {collecting}, with methods compiled {compiling}, with a texture upload {uploading}, with a scene load {loading}, none of these {unexplained}, of which {waiting} mostly off the CPU); slowest:");
        var order = new int[_count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) => _milliseconds[b].CompareTo(_milliseconds[a]));
        for (var k = 0; k < Math.Min(slowest, order.Length); k++)
        {
            var i = order[k];
            var note = _notes[i];
            text.Append(CultureInfo.InvariantCulture, $" {_milliseconds[i]:0.00} ms at frame {note.Frame}");
            if (double.IsFinite(_cpuMilliseconds[i]))
            {
                text.Append(CultureInfo.InvariantCulture, $" (CPU {_cpuMilliseconds[i]:0.00} ms)");
            }

            if (note.Explained)
            {
                text.Append(" (");
                var first = true;
                void Part(string part)
                {
                    text.Append(first ? string.Empty : ", ").Append(part);
                    first = false;
                }

                if (note.Collections > 0)
                {
                    Part(string.Create(CultureInfo.InvariantCulture, $"gen0 {note.Gen0} gen1 {note.Gen1} gen2 {note.Gen2}"));
                }

                if (note.MethodsCompiled > 0)
                {
                    Part(string.Create(CultureInfo.InvariantCulture, $"{note.MethodsCompiled} methods compiled in {note.CompileMilliseconds:0.0} ms"));
                }

                if (note.Uploads > 0)
                {
                    Part(string.Create(CultureInfo.InvariantCulture, $"{note.Uploads} uploads"));
                }

                if (note.SceneLoads > 0)
                {
                    Part("scene load");
                }

                text.Append(')');
            }

            text.Append(k + 1 < Math.Min(slowest, order.Length) ? ";" : ".");
        }

        return text.ToString();
    }

    // A frame whose thread ran for less than half of it spent the rest waiting: for the CPU on a busy
    // machine, or on the graphics driver.
    private bool StoodWaiting(int frame) =>
        double.IsFinite(_cpuMilliseconds[frame]) && _cpuMilliseconds[frame] < _milliseconds[frame] / 2;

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
                _frameCollections[generation] += total - _seen[generation];
            }

            _seen[generation] = total;
        }
    }

    /// <summary>What happened during one measured frame (and the wait before it, for collections).</summary>
    public readonly record struct FrameNote(int Frame, int Gen0, int Gen1, int Gen2, int MethodsCompiled, double CompileMilliseconds, int Uploads, int SceneLoads)
    {
        public int Collections => Gen0 + Gen1 + Gen2;

        public bool Explained => Collections > 0 || MethodsCompiled > 0 || Uploads > 0 || SceneLoads > 0;
    }
}
