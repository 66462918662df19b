using System.Diagnostics.Metrics;

namespace ZorlunLaunch.Server.Diagnostics;

/// <summary>
/// How hard the embedded store's single writer works: the time it spends running batches (their writes
/// and their commit), how many writes and commits it made. dotnet-counters shows them under the meter
/// "ZorlunLaunch.Server"; the load benchmark turns them into the writer's busy share.
/// </summary>
public static class StoreMetrics
{
    public const string MeterName = "ZorlunLaunch.Server";

    private static readonly Meter Meter = new(MeterName);

    /// <summary>Seconds the writer spent on batches, from the first write to the end of the commit.</summary>
    public static readonly Counter<double> WriterBusy = Meter.CreateCounter<double>("zorlun.store.writer.busy", "s");

    /// <summary>Seconds of that spent in the commit itself.</summary>
    public static readonly Counter<double> WriterCommit = Meter.CreateCounter<double>("zorlun.store.writer.commit", "s");

    public static readonly Counter<long> Writes = Meter.CreateCounter<long>("zorlun.store.writes");

    public static readonly Counter<long> Commits = Meter.CreateCounter<long>("zorlun.store.commits");
}
