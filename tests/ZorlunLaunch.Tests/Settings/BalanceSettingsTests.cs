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
        float delayMin = 0.5f) => new()
    {
        PartsUnlockedOnStart = unlocked,
        PartsPrices = prices ?? [10, 20, 30],
        PartsScore = score ?? [1, 2, 3, 4, 5],
        PartsMoneyGain = money ?? [1, 1, 1, 1, 1],
        TapPercent = tapPercent,
        TapDurationMin = durationMin,
        TapDelayMin = delayMin,
    };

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
        Make().Validate("BalanceSettings.json");
    }

    public static TheoryData<BalanceSettings, string> Broken => new()
    {
        { Make(score: [1, 2, 3, 4]), "field 'PartsScore' has 4 entries but the biggest rocket has 5 targets" },
        { Make(money: []), "field 'PartsMoneyGain' has 0 entries but the biggest rocket has 5 targets" },
        { Make(unlocked: 3), "field 'PartsScore' has 5 entries but the biggest rocket has 6 targets" },
        { Make(prices: [10, 20, 30, 40]), "field 'PartsScore' has 5 entries but the biggest rocket has 6 targets" },
        { Make(unlocked: -1), "field 'PartsUnlockedOnStart' must not be negative" },
        { Make(prices: [10, -20, 30]), "field 'PartsPrices[1]' must not be negative" },
        { Make(tapPercent: 1.2f), "field 'TapPercent' must lie between 0 and 1" },
        { Make(durationMin: 5f), "field 'TapDurationMin' must not exceed TapDurationMax" },
        { Make(delayMin: 2f), "field 'TapDelayMin' must not exceed TapDelayMax" },
        { Make(delayMin: -0.1f), "field 'TapDelayMin' must not be negative" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Values_that_do_not_fit_together_name_the_file_and_field(BalanceSettings settings, string expected)
    {
        var error = Assert.Throws<SettingsException>(() => settings.Validate("BalanceSettings.json"));

        Assert.StartsWith("BalanceSettings.json: " + expected, error.Message);
        Assert.Equal("BalanceSettings.json", error.FileName);
    }
}
