/*
 * Checks the target schedules made for offline flights: their count, windows, pauses, zones and
 * order of random draws. GameRandom is shared static state, so it is seeded before Generate is
 * called, and the same seed must give the same list. Most cases use the default balance settings
 * and test ranges; one fixes the ranges to single values, and another repeats the draws by hand to
 * get exact numbers.
 */
using Orvane.Engine.Core;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Launch;

public sealed class OfflineTapDataGeneratorTests
{
    /// <summary>
    /// Times are summed as floats, so the range limits are widened by this much.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The checks below rely on these defaults: 2 starting parts, windows of 3 to 4, a decrease of
    /// 0.25 and pauses of 0.5 to 1.5.
    /// </summary>
    private static readonly BalanceSettings Defaults = new();

    public static TheoryData<int> Seeds => new() { 1, 7, 42, 2024, 99_999 };

    [Theory]
    [InlineData(2, 0, 2)]
    [InlineData(2, 3, 5)]
    [InlineData(2, 8, 10)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(2, -5, 0)]
    public void Makes_one_target_per_module(int unlockedOnStart, int partsPurchased, int expected)
    {
        GameRandom.InitState(3);
        var settings = new BalanceSettings { PartsUnlockedOnStart = unlockedOnStart };

        var taps = new OfflineTapDataGenerator(partsPurchased, settings).Generate();

        // The count is the sum of both part numbers, but not below zero: 2 + 3 gives 5, and 2 - 5
        // gives 0.
        Assert.Equal(expected, taps.Count);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Each_window_shrinks_by_the_decrease_with_no_floor(int seed)
    {
        GameRandom.InitState(seed);

        // 20 targets reach past the 13th, where the lower bound is 0, and the 17th, where all is at or below 0.
        var taps = new OfflineTapDataGenerator(18, Defaults).Generate();

        Assert.Equal(20, taps.Count);
        for (var i = 0; i < taps.Count; i++)
        {
            // Both limits drop by 0.25 per target: target 0 has 3 to 4, target 4 has 2 to 3.
            var low = 3f - (0.25f * i);
            var high = 4f - (0.25f * i);
            Assert.InRange(taps[i].Duration, low - Tolerance, high + Tolerance);
        }

        // Index 12 has lost 3, leaving 0 to 1; index 19 has lost 4.75, leaving -1.75 to -0.75.
        // Negative windows are kept as they are.
        Assert.InRange(taps[12].Duration, -Tolerance, 1f + Tolerance);
        Assert.InRange(taps[19].Duration, -1.75f - Tolerance, -0.75f + Tolerance);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Each_target_waits_at_least_the_shortest_pause_after_the_previous_window(int seed)
    {
        GameRandom.InitState(seed);

        var taps = new OfflineTapDataGenerator(10, Defaults).Generate();

        // The first target has no window before it, so its show time is the pause alone.
        Assert.InRange(taps[0].TimeToShow, 0.5f, 1.5f);
        for (var i = 1; i < taps.Count; i++)
        {
            var previousEnd = taps[i - 1].TimeToShow + taps[i - 1].Duration;
            var gap = taps[i].TimeToShow - previousEnd;
            Assert.InRange(gap, 0.5f - Tolerance, 1.5f + Tolerance);
        }
    }

    [Fact]
    public void Fixed_windows_and_pauses_give_an_exact_schedule()
    {
        GameRandom.InitState(5);
        // Equal minimum and maximum take chance out of the times. The first window runs from 1 to
        // 3, the second from 4 to 5.5, and the third starts at 6.5.
        var settings = new BalanceSettings
        {
            PartsUnlockedOnStart = 3,
            TapPercent = 0.6f,
            TapDurationMin = 2f,
            TapDurationMax = 2f,
            TapDurationDecrease = 0.5f,
            TapDelayMin = 1f,
            TapDelayMax = 1f,
        };

        var taps = new OfflineTapDataGenerator(0, settings).Generate();

        // Shown after the pause; the next pause starts when the window ends.
        Assert.Equal([1f, 4f, 6.5f], taps.Select(t => t.TimeToShow));
        Assert.Equal([2f, 1.5f, 1f], taps.Select(t => t.Duration));
        Assert.All(taps, t => Assert.Equal(0.6f, t.TapPercent));
    }

    [Fact]
    public void Draws_pause_then_window_then_zone_for_each_target()
    {
        const int seed = 1234;
        GameRandom.InitState(seed);
        // The test takes the draws itself in the expected order, then seeds again so the generator
        // gets the same ones. Swapping two draws in the generator would change the results.
        var d1 = GameRandom.Value;
        var w1 = GameRandom.Value;
        // The upper limit is exclusive, so the zones are 0, 1 and 2.
        var z1 = GameRandom.Range(0, 3);
        var d2 = GameRandom.Value;
        var w2 = GameRandom.Value;
        var z2 = GameRandom.Range(0, 3);

        GameRandom.InitState(seed);
        var taps = new OfflineTapDataGenerator(0, Defaults).Generate();

        // A draw from 0 to 1 is spread over the range: a pause of 0.5 plus up to 1, a window of 3
        // plus up to 1.
        var show1 = 0.5f + (1f * d1);
        var duration1 = 3f + (1f * w1);
        Assert.Equal(new TapInputData(z1, 0.75f, show1, duration1), taps[0]);
        // The second pause starts at the end of the first window, and the window's base is 3 -
        // 0.25 = 2.75.
        var show2 = show1 + duration1 + 0.5f + (1f * d2);
        var duration2 = 2.75f + (1f * w2);
        Assert.Equal(z2, taps[1].ZoneIndex);
        Assert.Equal(show2, taps[1].TimeToShow, Tolerance);
        Assert.Equal(duration2, taps[1].Duration, Tolerance);
    }

    [Fact]
    public void The_same_seed_replays_the_same_flight()
    {
        GameRandom.InitState(77);
        var first = new OfflineTapDataGenerator(6, Defaults).Generate();
        GameRandom.InitState(77);
        var again = new OfflineTapDataGenerator(6, Defaults).Generate();
        // A different seed must give another list; otherwise the equality above could hold for a
        // generator that ignores the seed.
        GameRandom.InitState(78);
        var other = new OfflineTapDataGenerator(6, Defaults).Generate();

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Zones_cover_the_three_screen_zones_only()
    {
        GameRandom.InitState(11);

        // 200 bought parts and 2 starting ones give 202 targets, enough for each zone to turn up
        // with this fixed seed.
        var taps = new OfflineTapDataGenerator(200, Defaults).Generate();

        Assert.All(taps, t => Assert.InRange(t.ZoneIndex, 0, 2));
        Assert.Equal([0, 1, 2], taps.Select(t => t.ZoneIndex).Distinct().Order());
    }
}
