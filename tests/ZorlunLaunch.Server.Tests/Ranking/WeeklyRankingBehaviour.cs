/*
 * Holds the ranking rules as tests that derived classes run against their own implementation:
 * higher score first, then the earlier millisecond, then the id in ordinal order. A derived class
 * supplies CreateAsync for an empty week and may override Verify to check its internal structure.
 * Fixed step lists cover single rules, while seeded random updates and parallel writers are
 * compared with a plainly sorted reference. The in-process ranking is plugged in here, with
 * further tests for rebuilding, argument checks and the dropping of idle weeks, the last driven by
 * a clock set by hand.
 */
using ZorlunLaunch.Server.Ranking;

namespace ZorlunLaunch.Server.Tests.Ranking;

/// <summary>
/// What every weekly ranking must do, run against each implementation. Steps are written
/// "id=score@ms" (ms after a fixed Monday), applied in order; the expected order lists ids best first.
/// </summary>
public abstract class WeeklyRankingBehaviour
{
    /// <summary>
    /// Moments in the tests are offsets from this Monday at midnight UTC, so an offset of 0 is the
    /// first moment of its week.
    /// </summary>
    protected static readonly DateTimeOffset Monday = new(2026, 12, 21, 0, 0, 0, TimeSpan.Zero);

    /// <summary>A ranking to test, and the week key to use (fresh for every call).</summary>
    protected abstract Task<(IWeeklyRanking Ranking, string Week)> CreateAsync();

    /// <summary>
    /// Called after writes to check internal invariants that the interface does not show. The
    /// default does nothing, for implementations without such a check.
    /// </summary>
    protected virtual void Verify(IWeeklyRanking ranking, string week) { }

    /// <summary>
    /// Each row pairs the steps with the expected ids, best first. An id that occurs twice in the
    /// steps is updated, so it appears once in the result.
    /// </summary>
    public static TheoryData<string, string> Orders => new()
    {
        // higher score first
        { "a=10@0 b=30@0 c=20@0", "b c a" },
        // equal scores: who reached the score first
        { "a=50@300 b=50@100 c=50@200", "b c a" },
        // equal score and moment: the id, in ordinal order (upper case before lower, a prefix first)
        { "b=5@0 a=5@0 B=5@0 ab=5@0 a-=5@0 a_=5@0", "B a a- a_ ab b" },
        // the score decides before the moment
        { "early=10@0 late=11@999999", "late early" },
        // a new total moves a character up...
        { "a=10@0 b=20@0 c=30@0 a=40@50", "a c b" },
        // ...and down (totals can be rebuilt lower by an operator)
        { "a=40@0 b=20@0 c=30@0 a=5@60", "c b a" },
        // the same total set again later keeps the later moment
        { "a=10@0 b=10@5 a=10@10", "b a" },
        // zero and negative totals rank like any other
        { "a=0@0 b=-1@0 c=1@0", "c a b" },
        // extreme totals and moments
        { "a=0@0 b=8388607@0 c=8388607@1", "b c a" },
        // moments are compared to the millisecond: these two tie and fall back to the id
        { "z=7@1000.2 y=7@1000.9", "y z" },
        // one character only
        { "solo=3@0", "solo" },
        // many ties in a row, set in reverse
        { "e=1@0 d=1@0 c=1@0 b=1@0 a=1@0", "a b c d e" },
    };

    [SkippableTheory]
    [MemberData(nameof(Orders))]
    public async Task Orders_places_counts_and_top_follow_the_rules(string steps, string expected)
    {
        var (ranking, week) = await CreateAsync();
        foreach (var (id, score, at) in Parse(steps)) await ranking.SetScoreAsync(week, id, score, at);
        Verify(ranking, week);

        string[] order = expected.Split(' ');
        // The count is of characters, not of steps: "a=10@0 b=20@0 c=30@0 a=40@50" has four steps
        // and must give 3.
        Assert.Equal(order.Length, await ranking.CountAsync(week));
        var top = await ranking.TopAsync(week, 100);
        Assert.Equal(order, top.Select(e => e.CharacterId));
        // Places run 1, 2, 3 without gaps or shared places, even for equal scores, because the id
        // settles what score and moment leave open.
        Assert.Equal(Enumerable.Range(1, order.Length).Select(i => (long)i), top.Select(e => e.Place));
        for (int i = 0; i < order.Length; i++)
            Assert.Equal(i + 1, await ranking.GetPlaceAsync(week, order[i]));
    }

    /// <summary>
    /// A second score replaces the first, so the result is 25 and not 35. The moment is cut to the
    /// millisecond, not rounded: 1234.7 becomes 1234.
    /// </summary>
    [SkippableFact]
    public async Task Top_carries_the_latest_score_and_moment_to_the_millisecond()
    {
        var (ranking, week) = await CreateAsync();
        await ranking.SetScoreAsync(week, "a", 10, Monday.AddMilliseconds(5));
        await ranking.SetScoreAsync(week, "a", 25, Monday.AddMilliseconds(1234.7));
        var entry = Assert.Single(await ranking.TopAsync(week, 10));
        Assert.Equal(new RankedEntry("a", 25, Monday.AddMilliseconds(1234), 1), entry);
    }

    [SkippableTheory]
    [InlineData(0, "")]
    [InlineData(1, "c")]
    [InlineData(2, "c b")]
    [InlineData(3, "c b a")]
    [InlineData(50, "c b a")]
    public async Task Top_takes_at_most_count_entries(int count, string expected)
    {
        var (ranking, week) = await CreateAsync();
        foreach (var (id, score, at) in Parse("a=1@0 b=2@0 c=3@0")) await ranking.SetScoreAsync(week, id, score, at);
        var top = await ranking.TopAsync(week, count);
        // Without RemoveEmptyEntries, splitting the empty expectation for count 0 would give one
        // empty id instead of none.
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), top.Select(e => e.CharacterId));
    }

    /// <summary>
    /// A missing place is null, not 0 and not an exception, both while the week does not exist and
    /// once it holds somebody else.
    /// </summary>
    [SkippableFact]
    public async Task Unknown_characters_and_weeks_have_no_place()
    {
        var (ranking, week) = await CreateAsync();
        Assert.Null(await ranking.GetPlaceAsync(week, "nobody"));
        Assert.Equal(0, await ranking.CountAsync(week));
        Assert.Empty(await ranking.TopAsync(week, 10));

        await ranking.SetScoreAsync(week, "a", 1, Monday);
        Assert.Null(await ranking.GetPlaceAsync(week, "nobody"));
        Assert.Null(await ranking.GetPlaceAsync(week + "-other", "a"));
    }

    /// <summary>
    /// The same id holds separate scores per week: a is second behind b in the first week and leads
    /// the next, where b is unknown.
    /// </summary>
    [SkippableFact]
    public async Task Weeks_are_independent()
    {
        var (ranking, week) = await CreateAsync();
        string next = week + "-next";
        await ranking.SetScoreAsync(week, "a", 10, Monday);
        await ranking.SetScoreAsync(week, "b", 20, Monday);
        await ranking.SetScoreAsync(next, "a", 30, Monday.AddDays(7));
        Assert.Equal(2, await ranking.GetPlaceAsync(week, "a"));
        Assert.Equal(1, await ranking.GetPlaceAsync(next, "a"));
        Assert.Null(await ranking.GetPlaceAsync(next, "b"));
        Assert.Equal(1, await ranking.CountAsync(next));
    }

    [SkippableFact]
    public async Task Rebuild_replaces_the_week_and_the_last_entry_per_id_wins()
    {
        var (ranking, week) = await CreateAsync();
        await ranking.SetScoreAsync(week, "gone", 1000, Monday);
        await ranking.SetScoreAsync(week, "a", 1, Monday);
        // The list has c twice, and the later 5 counts although 99 is higher. a and b tie at 10
        // and b was a millisecond earlier, which gives b, a, c; "gone" is not in the list and
        // disappears.
        await ranking.RebuildAsync(week,
        [
            new("a", 10, Monday.AddMilliseconds(2)),
            new("b", 10, Monday.AddMilliseconds(1)),
            new("c", 99, Monday),
            new("c", 5, Monday.AddMilliseconds(3)),
        ]);
        Verify(ranking, week);
        Assert.Equal(["b", "a", "c"], (await ranking.TopAsync(week, 10)).Select(e => e.CharacterId));
        Assert.Null(await ranking.GetPlaceAsync(week, "gone"));
        Assert.Equal(3, await ranking.CountAsync(week));

        // Updates after a rebuild work on the rebuilt week.
        await ranking.SetScoreAsync(week, "c", 11, Monday.AddMilliseconds(4));
        // 11 points beat the two tens, so c moves from last to first.
        Assert.Equal(1, await ranking.GetPlaceAsync(week, "c"));

        // An empty rebuild leaves the week as if nobody had played.
        await ranking.RebuildAsync(week, []);
        Assert.Equal(0, await ranking.CountAsync(week));
        Assert.Null(await ranking.GetPlaceAsync(week, "c"));
    }

    /// <summary>
    /// The score range sets how often ties occur: 3 possible scores over 400 updates force the
    /// moment and the id to decide, while a range of a million leaves nearly all of it to the
    /// score. The fixed seeds make a failure repeatable.
    /// </summary>
    [SkippableTheory]
    [InlineData(1, 400, 3, 1_000)]
    [InlineData(2, 3_000, 50, 20)]
    [InlineData(3, 1_500, 1_000_000, 1_000_000)]
    public async Task Random_updates_agree_with_a_sorted_list(int seed, int operations, int scoreRange, int msRange)
    {
        var (ranking, week) = await CreateAsync();
        var random = new Random(seed);
        var reference = new Dictionary<string, (long Score, long Ms)>();
        for (int op = 0; op < operations; op++)
        {
            // With 400 operations there are 101 possible ids, so an id is set about four times on
            // average and moves within the ranking, up as well as down.
            string id = "c" + random.Next(operations / 4 + 1);
            long score = random.Next(scoreRange);
            long ms = random.Next(msRange);
            await ranking.SetScoreAsync(week, id, score, Monday.AddMilliseconds(ms));
            // The reference simply overwrites, because the ranking must keep the latest score even
            // when it is lower.
            reference[id] = (score, ms);

            // A full check sorts the whole reference, so it runs only at every 97th operation and
            // after the last. Operation 0 is included, which covers a ranking of one entry.
            if (op % 97 == 0 || op == operations - 1)
            {
                Verify(ranking, week);
                var sorted = reference.OrderByDescending(e => e.Value.Score).ThenBy(e => e.Value.Ms)
                    .ThenBy(e => e.Key, StringComparer.Ordinal).Select(e => e.Key).ToList();
                Assert.Equal(sorted.Count, await ranking.CountAsync(week));
                Assert.Equal(sorted.Take(20), (await ranking.TopAsync(week, 20)).Select(e => e.CharacterId));
                // Checks both ends, the middle and one random position. The random position comes
                // from the same seeded generator, so it is part of the repeatable sequence.
                foreach (int i in new[] { 0, sorted.Count / 2, sorted.Count - 1, random.Next(sorted.Count) })
                    Assert.Equal(i + 1, await ranking.GetPlaceAsync(week, sorted[i]));
            }
        }
        // Finally every place, and a rebuild from the same entries ranks them the same.
        var final = reference.OrderByDescending(e => e.Value.Score).ThenBy(e => e.Value.Ms)
            .ThenBy(e => e.Key, StringComparer.Ordinal).Select(e => e.Key).ToList();
        for (int i = 0; i < final.Count; i++) Assert.Equal(i + 1, await ranking.GetPlaceAsync(week, final[i]));
        // The dictionary hands over its entries in no ranked order, so the rebuild has to sort
        // them itself. The Place argument is left out, as it is for the ranking to determine.
        await ranking.RebuildAsync(week, reference.Select(e => new RankedEntry(e.Key, e.Value.Score, Monday.AddMilliseconds(e.Value.Ms))));
        Verify(ranking, week);
        Assert.Equal(final, (await ranking.TopAsync(week, final.Count)).Select(e => e.CharacterId));
    }

    /// <summary>
    /// Eight writers with 300 ids each set 2,400 characters while four readers query the same week.
    /// The final ranking is compared only when all of them are done.
    /// </summary>
    [SkippableFact]
    public async Task Concurrent_updates_and_reads_lose_nothing()
    {
        var (ranking, week) = await CreateAsync();
        const int writers = 8, perWriter = 300;
        using var stop = new CancellationTokenSource();
        // Readers run alongside; any place they see must be a valid place.
        var readers = Enumerable.Range(0, 4).Select(r => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                long count = await ranking.CountAsync(week);
                // Reader r follows the first id of writer r. It has no place until that writer's
                // first call has gone through, so null is a valid answer here.
                long? place = await ranking.GetPlaceAsync(week, $"w{r}-0");
                Assert.True(place is null || (place >= 1 && place <= writers * perWriter), $"place {place} of {count}");
                await ranking.TopAsync(week, 10);
            }
        })).ToArray();
        // For writer 3 and i = 10, the first round sets 10 and the second 23. No two writers touch
        // the same id, so the final scores do not depend on how the tasks interleave.
        await Task.WhenAll(Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
        {
            // Each writer owns its ids and raises each one twice; the final score is 2 * i + w.
            for (int round = 0; round < 2; round++)
                for (int i = 0; i < perWriter; i++)
                    await ranking.SetScoreAsync(week, $"w{w}-{i}", (round + 1) * i + w * round, Monday.AddMilliseconds(i));
        })));
        stop.Cancel();
        // Awaiting the readers brings out an assertion that failed inside one of them; without it
        // such a failure would go unnoticed.
        await Task.WhenAll(readers);

        // The structure is checked after writers and readers have finished, so the result
        // describes the final state.
        Verify(ranking, week);
        Assert.Equal(writers * perWriter, await ranking.CountAsync(week));
        // Scores tie across writers: w0-1 and w2-0 both end at 2, and w2-0 ranks first because its
        // moment is 0 ms against 1 ms.
        var expected = Enumerable.Range(0, writers).SelectMany(w => Enumerable.Range(0, perWriter)
                .Select(i => (Id: $"w{w}-{i}", Score: 2L * i + w, Ms: (long)i)))
            .OrderByDescending(e => e.Score).ThenBy(e => e.Ms).ThenBy(e => e.Id, StringComparer.Ordinal).ToList();
        var top = await ranking.TopAsync(week, expected.Count);
        Assert.Equal(expected.Select(e => e.Id), top.Select(e => e.CharacterId));
        Assert.Equal(expected.Select(e => e.Score), top.Select(e => e.Score));
    }

    private static IEnumerable<(string Id, long Score, DateTimeOffset At)> Parse(string steps)
    {
        foreach (string step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = step.IndexOf('='), atSign = step.IndexOf('@');
            // The moment is added in ticks, 10,000 to a millisecond, so 1000.2 and 1000.9 reach
            // the ranking as different moments and it has to cut them to the same millisecond
            // itself.
            yield return (step[..eq], long.Parse(step[(eq + 1)..atSign]),
                Monday.AddTicks((long)(double.Parse(step[(atSign + 1)..]) * TimeSpan.TicksPerMillisecond)));
        }
    }
}

/// <summary>
/// Runs the common suite on a new, empty in-process ranking for each test, so one week key is
/// enough.
/// </summary>
public sealed class InProcessWeeklyRankingTests : WeeklyRankingBehaviour
{
    protected override Task<(IWeeklyRanking Ranking, string Week)> CreateAsync() =>
        Task.FromResult<(IWeeklyRanking, string)>((new InProcessWeeklyRanking(), "2026-W52"));

    /// <summary>
    /// Lets the ranking check its own tree; the cast holds because CreateAsync above returns this
    /// type.
    /// </summary>
    protected override void Verify(IWeeklyRanking ranking, string week) => ((InProcessWeeklyRanking)ranking).Verify(week);

    /// <summary>
    /// The sizes cover an empty week, the smallest trees, 7 entries that fill three levels exactly,
    /// and a large tree.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(1000)]
    public async Task Rebuilt_trees_are_balanced_and_place_every_entry(int n)
    {
        var ranking = new InProcessWeeklyRanking();
        // Score and moment repeat together after 13 * 7 = 91 entries, so at n = 1000 many places
        // are decided by the id. The zero padding makes ordinal order agree with numeric order.
        var entries = Enumerable.Range(0, n).Select(i => new RankedEntry($"id{i:D5}", i % 13, Monday.AddMilliseconds(i % 7))).ToList();
        // The entries arrive in reverse, so the result cannot depend on the order in which they
        // were listed.
        await ranking.RebuildAsync("w", entries.AsEnumerable().Reverse());
        ranking.Verify("w");
        var expected = entries.OrderByDescending(e => e.Score).ThenBy(e => e.ReachedAt).ThenBy(e => e.CharacterId, StringComparer.Ordinal).ToList();
        for (int i = 0; i < n; i++) Assert.Equal(i + 1, await ranking.GetPlaceAsync("w", expected[i].CharacterId));
        // Growing past the rebuilt size reallocates the node array without losing anyone.
        for (int i = 0; i < 50; i++) await ranking.SetScoreAsync("w", $"new{i}", 100 + i, Monday);
        ranking.Verify("w");
        Assert.Equal(n + 50, await ranking.CountAsync("w"));
        // The added scores run from 100 to 149 while the rebuilt ones stop at 12, so new49 must
        // come out on top at any size, including 0.
        Assert.Equal(1, await ranking.GetPlaceAsync("w", "new49"));
    }

    /// <summary>
    /// ThrowsAsync accepts only the exact exception type, so a null id must give
    /// ArgumentNullException and an empty one plain ArgumentException. A rebuild must refuse an
    /// empty id just as a single update does.
    /// </summary>
    [Fact]
    public async Task Bad_arguments_are_refused()
    {
        var ranking = new InProcessWeeklyRanking();
        await Assert.ThrowsAsync<ArgumentException>(() => ranking.SetScoreAsync("w", "", 1, Monday));
        await Assert.ThrowsAsync<ArgumentNullException>(() => ranking.SetScoreAsync("w", null!, 1, Monday));
        await Assert.ThrowsAsync<ArgumentException>(() => ranking.GetPlaceAsync("", "a"));
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => ranking.TopAsync("w", -1));
        await Assert.ThrowsAsync<ArgumentException>(() => ranking.RebuildAsync("w", [new RankedEntry("", 1, Monday)]));
    }
}

/// <summary>
/// Covers how long the in-process ranking keeps a week that receives no more updates.
/// </summary>
public sealed class InProcessWeekRetentionTests
{
    /// <summary>
    /// Stands in for the system clock and moves only when the test sets Now, so weeks can age by
    /// days without waiting.
    /// </summary>
    private sealed class HandClock(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = start;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public async Task Weeks_idle_past_the_retention_are_dropped_when_a_new_week_begins()
    {
        var clock = new HandClock(new DateTimeOffset(2026, 12, 21, 0, 0, 0, TimeSpan.Zero));
        var ranking = new InProcessWeeklyRanking(clock, TimeSpan.FromDays(35));
        await ranking.SetScoreAsync("old", "a", 1, clock.Now);
        // This week comes into being through a rebuild instead of a score, and must age in the
        // same way.
        await ranking.RebuildAsync("rebuilt", [new("b", 2, clock.Now)]);

        clock.Now += TimeSpan.FromDays(20);
        await ranking.SetScoreAsync("recent", "c", 3, clock.Now);
        clock.Now += TimeSpan.FromDays(20); // old and rebuilt now idle for 40 days, recent for 20
        Assert.Equal(1, await ranking.GetPlaceAsync("old", "a")); // reads alone drop nothing

        // Writing to a week not seen before triggers the cleanup. With 35 days of retention, the
        // two weeks idle for 40 days go and the one idle for 20 stays.
        await ranking.SetScoreAsync("new", "d", 4, clock.Now);
        Assert.Null(await ranking.GetPlaceAsync("old", "a"));
        Assert.Null(await ranking.GetPlaceAsync("rebuilt", "b"));
        Assert.Equal(1, await ranking.GetPlaceAsync("recent", "c"));
        Assert.Equal(1, await ranking.GetPlaceAsync("new", "d"));
    }
}
