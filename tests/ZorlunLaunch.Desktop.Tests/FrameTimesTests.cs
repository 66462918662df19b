using ZorlunLaunch.Desktop;

namespace ZorlunLaunch.Desktop.Tests;

public sealed class FrameTimesTests
{
    [Fact]
    public void Percentiles_use_the_nearest_rank_and_the_report_names_each_with_the_collections()
    {
        var times = new FrameTimes(capacity: 2000);
        var samples = Enumerable.Range(1, 1000).Select(i => (double)i).Reverse().ToArray(); // 1..1000 ms, out of order
        Fill(times, samples);

        var p = times.Percentiles()!.Value;

        Assert.Equal(500.5, p.Median);
        Assert.Equal(990, p.P99);
        Assert.Equal(999, p.P999);
        Assert.Equal(1000, p.Worst);
        Assert.Equal((500.5, 1000.0), times.Summary());
        Assert.StartsWith("Frame work time in flight: median 500.50 ms, p99 990.00 ms, p99.9 999.00 ms, worst 1000.00 ms over 1000 frames; garbage collections in flight: gen0 ", times.Report());
    }

    [Fact]
    public void Nothing_is_reported_before_a_flight_frame()
    {
        var times = new FrameTimes();

        Assert.Null(times.Percentiles());
        Assert.Null(times.Summary());
        Assert.Null(times.Report());
    }

    [Fact]
    public void Collections_during_flight_frames_are_counted_per_generation()
    {
        var times = new FrameTimes();
        times.Begin();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        times.End();

        // The runtime may run the second as an older generation; each collection is counted once.
        Assert.True(times.Collections[2] >= 1, string.Join(",", times.Collections));
        Assert.True(times.Collections.Sum() >= 2, string.Join(",", times.Collections));
    }

    private static void Fill(FrameTimes times, double[] samples)
    {
        foreach (var sample in samples)
        {
            times.Record(sample);
        }
    }
}
