namespace RenderLoop.Bench;

/// <summary>Frame times (ms) and bytes allocated on the main thread over the measured frames.</summary>
public sealed record FrameStats(string Name, double[] FrameMs, double[] SubmitMs, long AllocatedBytes, int Collections)
{
    public double MedianFrameMs => Median(FrameMs);

    public double MeanFrameMs => FrameMs.Average();

    public double MedianSubmitMs => Median(SubmitMs);

    public double BytesPerFrame => (double)AllocatedBytes / FrameMs.Length;

    public override string ToString() =>
        $"{Name,-34} frame median {MedianFrameMs,7:0.000} ms  mean {MeanFrameMs,7:0.000} ms  | CPU submit median {MedianSubmitMs,7:0.000} ms | alloc {BytesPerFrame,8:0.0} B/frame | gen0 GCs {Collections}";

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
