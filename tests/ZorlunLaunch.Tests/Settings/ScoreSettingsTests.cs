/*
 * Checks how a tap quality between 0 and 1 is turned into a verdict tier, and which tier lists are
 * refused. Lookup cases go through GetScoreData, mostly on the shared ThreeTiers list. Refusal
 * cases build a list with Tiers, hand it to Validate under the made-up file name S.json and
 * compare the start of the SettingsException message.
 */
using ZorlunLaunch.Settings;
using static ZorlunLaunch.Settings.ScoreSettings;

namespace ZorlunLaunch.Tests.Settings;

public sealed class ScoreSettingsTests
{
    /// <summary>
    /// Each threshold is the inclusive top of its tier and the list rises, so the first entry at or
    /// above the quality wins: 0.3 is still "early", while 0.31 passes it and lands on "good".
    /// </summary>
    private static readonly ScoreSettings ThreeTiers = new()
    {
        TapScoreSettings =
        [
            new TapScoreData(0.3f, "early", TapScoreAnalytics.TryBetter),
            new TapScoreData(0.6f, "good", TapScoreAnalytics.Good),
            new TapScoreData(1f, "perfect", TapScoreAnalytics.Perfect),
        ],
    };

    [Theory]
    [InlineData(0f, "early")]
    [InlineData(0.3f, "early")]
    [InlineData(0.31f, "good")]
    [InlineData(0.6f, "good")]
    [InlineData(0.61f, "perfect")]
    [InlineData(1f, "perfect")]
    [InlineData(-0.2f, "early")]
    [InlineData(1.01f, null)]
    public void Picks_the_first_tier_whose_threshold_reaches_the_quality(float quality, string? expected)
    {
        // When no threshold reaches the quality, the lookup gives null and so does the whole
        // expression, which is what the 1.01 row expects.
        Assert.Equal(expected, ThreeTiers.GetScoreData(quality)?.Message);
    }

    [Fact]
    public void No_tier_matches_in_an_empty_list_or_above_every_threshold()
    {
        var low = new ScoreSettings { TapScoreSettings = [new TapScoreData(0.3f, "early", TapScoreAnalytics.TryBetter)] };

        Assert.Null(new ScoreSettings().GetScoreData(0.5f));
        Assert.Null(low.GetScoreData(0.7f));
    }

    private static ScoreSettings Tiers(params TapScoreData[] entries) => new() { TapScoreSettings = entries };

    /// <summary>
    /// The expected text is only a prefix of the message. An index in it points at the offending
    /// entry, so of two equal thresholds of 0.5 the second, [1], is blamed.
    /// </summary>
    public static TheoryData<ScoreSettings, string> BrokenTiers => new()
    {
        {
            Tiers(new TapScoreData(0.6f, "a", TapScoreAnalytics.Good), new TapScoreData(0.3f, "b", TapScoreAnalytics.NotBad)),
            "S.json: field 'TapScoreSettings[1].Percenent' must be above the entry before"
        },
        {
            Tiers(new TapScoreData(0.5f, "a", TapScoreAnalytics.Good), new TapScoreData(0.5f, "b", TapScoreAnalytics.NotBad)),
            "S.json: field 'TapScoreSettings[1].Percenent' must be above the entry before"
        },
        {
            Tiers(new TapScoreData(1.5f, "a", TapScoreAnalytics.Good)),
            "S.json: field 'TapScoreSettings[0].Percenent' must lie between 0 and 1"
        },
        {
            Tiers(new TapScoreData(0.5f, "a", TapScoreAnalytics.Good), null!),
            "S.json: field 'TapScoreSettings[1]' must be an entry, not null."
        },
        { Tiers(), "S.json: field 'TapScoreSettings' must hold at least one quality tier" },
        { Tiers(new TapScoreData(float.NaN, "a", TapScoreAnalytics.Good)), "S.json: field 'TapScoreSettings[0].Percenent' must lie between 0 and 1" },
        { Tiers(new TapScoreData(0.5f, "a", (TapScoreAnalytics)9)), "S.json: field 'TapScoreSettings[0].Tap' must be one of TryBetter" },
    };

    [Theory]
    [MemberData(nameof(BrokenTiers))]
    public void Tiers_that_do_not_rise_within_0_and_1_are_refused(ScoreSettings settings, string expectedStart)
    {
        var error = Assert.Throws<SettingsException>(() => settings.Validate("S.json"));

        Assert.StartsWith(expectedStart, error.Message);
    }
}
