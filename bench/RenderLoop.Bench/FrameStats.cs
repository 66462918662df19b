using System.Globalization;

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

    /// <summary>Marks the line a case's child process reports its figures on.</summary>
    public const string Prefix = "FRAMESTATS ";

    /// <summary>One line: name, allocation, collections, then frame and submit times.</summary>
    public string Serialize() =>
        Prefix + string.Join(
            '|',
            Name,
            AllocatedBytes.ToString(CultureInfo.InvariantCulture),
            Collections.ToString(CultureInfo.InvariantCulture),
            string.Join(';', FrameMs.Select(v => v.ToString("R", CultureInfo.InvariantCulture))),
            string.Join(';', SubmitMs.Select(v => v.ToString("R", CultureInfo.InvariantCulture))));

    /// <summary>The frames of several runs of one case as one sample.</summary>
    public static FrameStats Combine(IReadOnlyList<FrameStats> runs) => new(
        runs[0].Name,
        runs.SelectMany(r => r.FrameMs).ToArray(),
        runs.SelectMany(r => r.SubmitMs).ToArray(),
        runs.Sum(r => r.AllocatedBytes),
        runs.Sum(r => r.Collections));

    public static FrameStats Parse(string line)
    {
        var parts = line[Prefix.Length..].Trim().Split('|');
        static double[] Times(string s) => s.Split(';').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return new FrameStats(
            parts[0],
            Times(parts[3]),
            Times(parts[4]),
            long.Parse(parts[1], CultureInfo.InvariantCulture),
            int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
