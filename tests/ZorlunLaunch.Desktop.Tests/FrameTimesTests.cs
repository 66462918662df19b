/*
 * Checks the frame-time statistics FrameTimes gathers in flight and the text reports it makes of
 * them. Some tests hand it finished samples through Record, so the expected figures are exact;
 * others bracket real work with Begin and End, where timings and collection counts vary, and so
 * assert only lower bounds or the stable part of the text.
 */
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

        // With the values 1 to 1000 a sample equals its rank, so p99 is rank 990 and p99.9 is rank
        // 999. The median of an even count is the mean of the middle two: (500 + 501) / 2 = 500.5.
        Assert.Equal(500.5, p.Median);
        Assert.Equal(990, p.P99);
        Assert.Equal(999, p.P999);
        Assert.Equal(1000, p.Worst);
        Assert.Equal((500.5, 1000.0), times.Summary());
        // Only the start is compared, as the collection counts that follow depend on the run.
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

    [Fact]
    public void Spikes_are_counted_by_cause_and_the_slowest_frames_say_what_happened_in_them()
    {
        // Five frames pass 4 ms: 12, 9, 7, 6 and 5. Frame 4 counts under both upload and scene
        // load, so the causes add up to more than five. Frames 5 and 6 have no cause, and only
        // frame 6, with 0.4 ms of CPU in 5 ms, was mostly off the CPU.
        var times = new FrameTimes();
        times.Record(0.5, new FrameTimes.FrameNote(1, 0, 0, 0, 0, 0, 0, 0), cpuMilliseconds: 0.5);
        times.Record(12, new FrameTimes.FrameNote(2, 0, 0, 0, 120, 9.5, 0, 0), cpuMilliseconds: 11);
        times.Record(9, new FrameTimes.FrameNote(3, 0, 1, 0, 0, 0, 0, 0), cpuMilliseconds: 8);
        times.Record(7, new FrameTimes.FrameNote(4, 0, 0, 0, 0, 0, 1, 1), cpuMilliseconds: 6);
        times.Record(6, new FrameTimes.FrameNote(5, 0, 0, 0, 0, 0, 0, 0), cpuMilliseconds: 5.5);
        times.Record(5, new FrameTimes.FrameNote(6, 0, 0, 0, 0, 0, 0, 0), cpuMilliseconds: 0.4);
        times.Record(4, new FrameTimes.FrameNote(7, 0, 0, 0, 0, 0, 0, 0), cpuMilliseconds: 0.3); // not over the line

        var report = times.SpikeReport(slowest: 3);

        Assert.Contains("Flight frames over 4 ms: 5 (with a collection 1, with methods compiled 1, with a texture upload 1, with a scene load 1, none of these 2, of which 1 mostly off the CPU)", report);
        Assert.Contains("slowest: 12.00 ms at frame 2 (CPU 11.00 ms) (120 methods compiled in 9.5 ms); 9.00 ms at frame 3 (CPU 8.00 ms) (gen0 0 gen1 1 gen2 0); 7.00 ms at frame 4 (CPU 6.00 ms) (1 uploads, scene load).", report);
        Assert.Contains("Main-thread CPU time in flight frames: median 5.50 ms,", report);
    }

    [Fact]
    public void Frames_without_a_CPU_reading_are_left_out_of_its_percentiles_and_never_called_waiting()
    {
        var times = new FrameTimes();
        times.Record(20);
        times.Record(1, cpuMilliseconds: 0.8);

        // Only the 1 ms frame has a CPU reading, so that single value is the median, p99, p99.9
        // and worst alike.
        Assert.Equal((0.8, 0.8, 0.8, 0.8), times.CpuPercentiles());
        Assert.Contains("none of these 1, of which 0 mostly off the CPU", times.SpikeReport());
        Assert.Null(new FrameTimes().SpikeReport());
    }

    [Fact]
    public void A_measured_frame_notes_the_methods_compiled_and_the_counters_moved_during_it()
    {
        var uploads = 0;
        // The counters are running totals, and a frame is charged with their change between Begin
        // and End: uploads go from 0 to 2, while scene loads stay at 7 and count as none.
        var times = new FrameTimes { UploadCounter = () => uploads, SceneLoadCounter = () => 7 };
        times.Begin();
        uploads += 2;
        times.End();

        Assert.Equal(1, times.Count);
        // The closing bracket matters: it shows that no scene load is listed after the uploads.
        Assert.Contains("2 uploads)", times.SpikeReport());
    }

    private static void Fill(FrameTimes times, double[] samples)
    {
        foreach (var sample in samples)
        {
            times.Record(sample);
        }
    }
}
