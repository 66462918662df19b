/*
 * Measures place lookups and score updates on a seeded week of a million entries, for the
 * in-process ranking and, when an address is given, for Redis. PlaceLatency times single calls
 * itself: it rebuilds the ranking, looks up three known ranks, checks the answers and only then
 * applies updates, since those move places. InProcessPlaceBenchmarks runs the in-process part
 * under BenchmarkDotNet on the same data. Both take their entries from SeededWeek, whose fixed
 * seed makes runs comparable.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using StackExchange.Redis;
using ZorlunLaunch.Server.Ranking;

namespace ZorlunLaunch.Server.Benchmarks;

/// <summary>A week of a million characters: scores with plenty of ties, moments spread over the week.</summary>
public static class SeededWeek
{
    public const string Week = "2026-W52";
    public static readonly DateTimeOffset Monday = new(2026, 12, 21, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The same seed and count give the same entries, as long as the order of the random draws is
    /// kept. A million entries over 200,000 scores means about five per score, so ties are common;
    /// the upper bound is exclusive, so moments stay inside the week.
    /// </summary>
    public static RankedEntry[] Entries(int count, int seed = 42)
    {
        var random = new Random(seed);
        var entries = new RankedEntry[count];
        for (int i = 0; i < count; i++)
            entries[i] = new RankedEntry($"z{i:D7}", random.Next(0, 200_000), Monday.AddMilliseconds(random.NextInt64(0, 7L * 24 * 3600 * 1000)));
        return entries;
    }
}

/// <summary>
/// Place lookups one by one, each timed, at the first, middle and last rank of a seeded week, for the
/// in-process index and for Redis (one client over loopback); also updates and the rebuild.
/// </summary>
public static class PlaceLatency
{
    private const int Characters = 1_000_000;
    private const int Warmup = 5_000;
    private const int Samples = 50_000;

    public static async Task<int> RunAsync(string[] args)
    {
        // The command-line option wins over the environment variable. With neither, only the
        // in-process part runs and the result is still 0.
        string? redis = Option(args, "--redis") ?? Environment.GetEnvironmentVariable("ZORLUN_TEST_REDIS");
        var entries = SeededWeek.Entries(Characters);
        Console.WriteLine($"Place lookup, {Characters:N0} characters, {Samples:N0} timed calls per rank");

        var inProcess = new InProcessWeeklyRanking();
        await MeasureAsync("in-process", inProcess, entries);

        if (string.IsNullOrWhiteSpace(redis))
        {
            Console.WriteLine("redis: skipped (give --redis HOST:PORT or set ZORLUN_TEST_REDIS)");
            return 0;
        }
        using var connection = await ConnectionMultiplexer.ConnectAsync(WeeklyRankingFactory.RedisOptions(redis));
        // A fresh prefix per run keeps its keys apart from those of other runs on the same server.
        string prefix = $"zorlun-bench:{Guid.NewGuid():N}:";
        var ranking = new RedisWeeklyRanking(connection, prefix, TimeSpan.FromHours(1));
        try
        {
            await MeasureAsync($"redis {redis}", ranking, entries);
        }
        finally
        {
            // Runs even when measuring throws, rebuilding the week from an empty list so the
            // million entries are not left as its ranking.
            await ranking.RebuildAsync(SeededWeek.Week, []);
        }
        return 0;
    }

    private static async Task MeasureAsync(string name, IWeeklyRanking ranking, RankedEntry[] entries)
    {
        var watch = Stopwatch.StartNew();
        await ranking.RebuildAsync(SeededWeek.Week, entries);
        Console.WriteLine($"{name}: rebuild of {entries.Length:N0} entries {watch.Elapsed.TotalMilliseconds:N0} ms");

        // The ids at the first, middle and last place, in the ranking's own order.
        var order = await new InProcessWeeklyRanking().RebuildAndTopAsync(entries);
        // Indexes are zero-based and places start at 1: a million entries give indexes 0, 500,000
        // and 999,999, expected as places 1, 500,001 and 1,000,000.
        foreach (var (label, index) in new[] { ("first", 0), ("middle", order.Count / 2), ("last", order.Count - 1) })
        {
            string id = order[index];
            for (int i = 0; i < Warmup; i++) await ranking.GetPlaceAsync(SeededWeek.Week, id);
            var latency = new Latency(Samples);
            long? place = 0;
            for (int i = 0; i < Samples; i++)
            {
                long start = Stopwatch.GetTimestamp();
                place = await ranking.GetPlaceAsync(SeededWeek.Week, id);
                latency.Add(Stopwatch.GetTimestamp() - start);
            }
            // Checks the last timed answer; a null place fails too. As the expected order comes
            // from the in-process ranking, Redis must break ties the same way to pass.
            if (place != index + 1) throw new InvalidOperationException($"{name}: {id} answered place {place}, expected {index + 1}.");
            Console.WriteLine($"{name}: place at the {label,-6} rank (#{index + 1:N0}): {latency.SummaryMicros()}");
        }

        // Updates: a random character gets a new total, as at a game end.
        var random = new Random(7);
        var updates = new Latency(Samples);
        for (int i = 0; i < Warmup + Samples; i++)
        {
            var entry = entries[random.Next(entries.Length)];
            long start = Stopwatch.GetTimestamp();
            // The new total builds on the seeded score, not on an earlier update, so a character
            // drawn twice does not accumulate.
            await ranking.SetScoreAsync(SeededWeek.Week, entry.CharacterId, entry.Score + random.Next(1, 3000), entry.ReachedAt.AddMinutes(1));
            if (i >= Warmup) updates.Add(Stopwatch.GetTimestamp() - start);
        }
        Console.WriteLine($"{name}: score update: {updates.SummaryMicros()}");
    }

    private static async Task<List<string>> RebuildAndTopAsync(this InProcessWeeklyRanking ranking, RankedEntry[] entries)
    {
        await ranking.RebuildAsync(SeededWeek.Week, entries);
        return (await ranking.TopAsync(SeededWeek.Week, entries.Length)).Select(e => e.CharacterId).ToList();
    }

    /// <summary>
    /// Returns the argument after the first exact match, or null when the name is absent or comes
    /// last.
    /// </summary>
    internal static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}

/// <summary>The in-process place lookup and update in BenchmarkDotNet, on the same seeded million.</summary>
[MemoryDiagnoser]
public class InProcessPlaceBenchmarks
{
    private readonly InProcessWeeklyRanking _ranking = new();
    private string[] _order = [];
    private RankedEntry[] _entries = [];
    private RankedEntry _target;
    private int _next;

    [Params(0, 500_000, 999_999)]
    public int Rank { get; set; }

    /// <summary>
    /// Runs for each Rank value before the measured calls, so the rebuild and the full ordering
    /// stay out of the timings. Rank is a zero-based index: 0 picks place 1.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _entries = SeededWeek.Entries(1_000_000);
        _ranking.RebuildAsync(SeededWeek.Week, _entries).GetAwaiter().GetResult();
        var top = _ranking.TopAsync(SeededWeek.Week, _entries.Length).GetAwaiter().GetResult();
        _order = top.Select(e => e.CharacterId).ToArray();
        _target = top[Rank];
    }

    [Benchmark]
    public long? Place() => _ranking.GetPlaceAsync(SeededWeek.Week, _order[Rank]).GetAwaiter().GetResult();

    /// <summary>Moves one character by a small step up and back down: two updates near the given rank.</summary>
    [Benchmark]
    public void UpdateNearRank()
    {
        // Each call makes one update: the first sets the score one higher, the second restores it,
        // and so on. The score therefore never drifts more than 1 from its start, however many
        // calls run.
        int step = (_next++ & 1) == 0 ? 1 : 0;
        _ranking.SetScoreAsync(SeededWeek.Week, _target.CharacterId, _target.Score + step, _target.ReachedAt).GetAwaiter().GetResult();
    }
}
