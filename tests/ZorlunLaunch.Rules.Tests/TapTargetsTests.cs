/*
 * Pins down how TapTargets.Generate turns random draws into tap targets. ScriptedRandom replaces
 * the random source with a fixed list of draws and logs each question, so one test can check the
 * order of draws and the exact timings, and another the number of targets.
 */
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Rules.Tests;

public sealed class TapTargetsTests
{
    /// <summary>Hands out the draws it was given, in order, and records what was asked.</summary>
    private sealed class ScriptedRandom(params float[] values) : ITapRandom
    {
        /// <summary>
        /// One position shared by Value and Range, so the script must list both kinds of draw in
        /// the order they are asked; running past its end throws.
        /// </summary>
        private int _next;

        public List<string> Asked { get; } = [];

        public float Value
        {
            get
            {
                Asked.Add("value");
                return values[_next++];
            }
        }

        /// <summary>
        /// Logs the bounds but doesn't apply them: the scripted number is cut to an int, so 0.5
        /// gives 0.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive)
        {
            Asked.Add($"range {minInclusive}..{maxExclusive}");
            return (int)values[_next++];
        }
    }

    [Fact]
    public void Each_target_draws_pause_then_window_then_zone_from_the_source_it_is_given()
    {
        var balance = new BalanceSettings();
        // Three draws per target: 1, 0, 2 make the first, with zone 2, and 0, 1, 1 the second,
        // with zone 1.
        var random = new ScriptedRandom(1f, 0f, 2f, 0f, 1f, 1f);

        var targets = TapTargets.Generate(0, balance, random);

        Assert.Equal(["value", "value", "range 0..3", "value", "value", "range 0..3"], random.Asked);
        Assert.Equal(new TapInputData(2, 0.75f, 1.5f, 3f), targets[0]);

        // The second window starts a pause of 0.5 after the first closes at 4.5, and is 0.25 shorter.
        Assert.Equal(new TapInputData(1, 0.75f, 5f, 3.75f), targets[1]);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 5)]
    [InlineData(-2, 0)]
    public void A_rocket_has_a_target_per_module(int partsPurchased, int count)
    {
        // Five targets at three draws each use 15 draws, so 30 are enough for each row.
        var taps = TapTargets.Generate(partsPurchased, new BalanceSettings(), new ScriptedRandom([.. Enumerable.Repeat(0.5f, 30)]));

        Assert.Equal(count, taps.Count);
        // Count may go below zero for negative parts, while the generated list simply stays empty;
        // the clamp lets the two be compared.
        Assert.Equal(count, Math.Max(0, TapTargets.Count(partsPurchased, new BalanceSettings())));
    }
}
