/*
 * Checks that BalanceSettings.Validate accepts a balance whose lists, ranges and tap times fit
 * together, and that it rejects others with an error naming file and field. Make() returns a valid
 * balance, and a test passes in the few values it wants different. The quantity behind many of the
 * rules is the target count of the biggest rocket, starting modules plus parts for sale, which the
 * list lengths and the shrinking tap duration have to suit.
 */
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Settings;

public sealed class BalanceSettingsTests
{
    // Two starting modules and three parts to buy: the biggest rocket flies 5 targets.
    private static BalanceSettings Make(
        int unlocked = 2,
        int[]? prices = null,
        int[]? score = null,
        int[]? money = null,
        float tapPercent = 0.75f,
        float durationMin = 3f,
        float delayMin = 0.5f,
        float durationDecrease = 0.25f,
        float delayMax = 1.5f,
        float durationMax = 4f,
        float landing = 0.15f,
        float power = 2f) => new()
    {
        PartsUnlockedOnStart = unlocked,
        PartsPrices = prices ?? [10, 20, 30],
        PartsScore = score ?? [1, 2, 3, 4, 5],
        PartsMoneyGain = money ?? [1, 1, 1, 1, 1],
        TapPercent = tapPercent,
        TapDurationMin = durationMin,
        TapDelayMin = delayMin,
        TapDurationDecrease = durationDecrease,
        TapDelayMax = delayMax,
        TapDurationMax = durationMax,
        LandingScoreMultiplier = landing,
        TapScoreExpPower = power,
    };

    /// <summary>
    /// The lists start empty, so a new asset has to be filled in before it can pass Validate, which
    /// demands at least one price.
    /// </summary>
    [Fact]
    public void A_new_asset_starts_with_the_designed_defaults()
    {
        var settings = new BalanceSettings();

        Assert.Equal(2, settings.PartsUnlockedOnStart);
        Assert.Empty(settings.PartsScore);
        Assert.Empty(settings.PartsPrices);
        Assert.Empty(settings.PartsMoneyGain);
        Assert.Equal(
            [0.75f, 3f, 4f, 0.25f, 0.5f, 1.5f, 0.15f, 2f],
            new[] { settings.TapPercent, settings.TapDurationMin, settings.TapDurationMax, settings.TapDurationDecrease, settings.TapDelayMin, settings.TapDelayMax, settings.LandingScoreMultiplier, settings.TapScoreExpPower });
    }

    [Fact]
    public void Lists_just_long_enough_for_the_biggest_rocket_pass()
    {
        // Passing means that no exception is thrown: 2 + 3 = 5 targets meet exactly 5 scores and 5
        // gains.
        Make().Validate("BalanceSettings.json");
    }

    /// <summary>
    /// The expected texts are beginnings, so some stop early. Target counts are modules plus
    /// prices: unlocked 3 gives 3 + 3 = 6, four prices give 2 + 4 = 6. The limit 0.725 leaves the
    /// last of 5 targets the minimum of 0.1 after four decreases: (3 - 0.1) / 4. Some rows resize
    /// the lists too, so that the rule they are after is the one broken. Ordered comparisons with
    /// NaN are false, so a range check has to be written to reject it.
    /// </summary>
    public static TheoryData<BalanceSettings, string> Broken => new()
    {
        { Make(score: [1, 2, 3, 4]), "field 'PartsScore' has 4 entries but the biggest rocket has 5 targets" },
        { Make(money: []), "field 'PartsMoneyGain' has 0 entries but the biggest rocket has 5 targets" },
        { Make(unlocked: 3), "field 'PartsScore' has 5 entries but the biggest rocket has 6 targets" },
        { Make(prices: [10, 20, 30, 40]), "field 'PartsScore' has 5 entries but the biggest rocket has 6 targets" },
        { Make(unlocked: -1), "field 'PartsUnlockedOnStart' must lie between 1 and 32 (is -1)" },
        { Make(unlocked: 0, score: [1, 2, 3], money: [1, 1, 1]), "field 'PartsUnlockedOnStart' must lie between 1 and 32 (is 0)" },
        { Make(prices: [10, -20, 30]), "field 'PartsPrices[1]' must lie between 0 and 1000000000 (is -20)" },
        { Make(prices: [], score: [1, 2], money: [1, 1]), "field 'PartsPrices' must list the price of at least one part" },
        { Make(prices: new int[40], score: new int[42], money: new int[42]), "field 'PartsPrices' has 40 entries" },
        { Make(durationMin: 0f), "field 'TapDurationMin' must lie between 0.1 and 60 (is 0)" },
        { Make(durationMin: -1f), "field 'TapDurationMin' must lie between 0.1 and 60 (is -1)" },
        { Make(durationMax: 1e30f), "field 'TapDurationMax' must lie between 0.1 and 60" },
        { Make(delayMax: 1e30f), "field 'TapDelayMax' must lie between 0 and 60" },
        { Make(durationDecrease: 3.5f), "field 'TapDurationDecrease' must lie between 0 and 0.725 so that the last of 5 targets" },
        { Make(durationDecrease: float.NaN), "field 'TapDurationDecrease' must lie between 0 and" },
        { Make(tapPercent: float.NaN), "field 'TapPercent' must lie between 0 and 1 (is NaN)" },
        { Make(landing: 1e38f), "field 'LandingScoreMultiplier' must lie between 0 and 10" },
        { Make(power: 1e9f), "field 'TapScoreExpPower' must lie between -50 and 50" },
        { Make(score: [1, 2, 3, 4, 2_000_000]), "field 'PartsScore[4]' must lie between 0 and 1000000 (is 2000000)" },
        { Make(tapPercent: 1.2f), "field 'TapPercent' must lie between 0 and 1" },
        { Make(durationMin: 5f), "field 'TapDurationMin' must not exceed TapDurationMax" },
        { Make(delayMin: 2f), "field 'TapDelayMin' must not exceed TapDelayMax" },
        { Make(delayMin: -0.1f), "field 'TapDelayMin' must lie between 0 and 60 (is -0.1)" },
    };

    [Fact]
    public void The_biggest_possible_flight_still_fits_a_score()
    {
        // 30 prices plus 2 modules make 32 targets, each with the highest score. The durations
        // have to change as well: 31 decreases of 0.1 take 3.1 from 4 and leave 0.9, while the
        // default 3 would end below zero.
        var settings = Make(prices: new int[30], score: Enumerable.Repeat(BalanceSettings.MaxPoints, 32).ToArray(), money: new int[32], landing: BalanceSettings.MaxLandingMultiplier, durationMin: 4f, durationDecrease: 0.1f);

        settings.Validate("BalanceSettings.json");

        // The lower bound of 1 catches a sum that overflowed into the negative.
        Assert.InRange(settings.MaxFlightScore, 1, int.MaxValue);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Values_that_do_not_fit_together_name_the_file_and_field(BalanceSettings settings, string expected)
    {
        var error = Assert.Throws<SettingsException>(() => settings.Validate("BalanceSettings.json"));

        // The name given to Validate has to open the message and also be available on its own in
        // FileName.
        Assert.StartsWith("BalanceSettings.json: " + expected, error.Message);
        Assert.Equal("BalanceSettings.json", error.FileName);
    }
}
