namespace ZorlunLaunch.Settings;

/// <summary>
/// Designer balance of the launch: rocket size, points and money per touch, part prices, offline target
/// timing, the landing score ceiling and the steepness of the touch score curve.
/// </summary>
public sealed class BalanceSettings : IValidatedSettings
{
    /// <summary>Modules a rocket has before any purchase; also the offline target count with nothing bought.</summary>
    public int PartsUnlockedOnStart { get; init; } = 2;

    /// <summary>Base points of the n-th scored touch of a flight, from 0.</summary>
    public IReadOnlyList<int> PartsScore { get; init; } = [];

    /// <summary>Price of the next part, indexed by the number of parts bought so far.</summary>
    public IReadOnlyList<int> PartsPrices { get; init; } = [];

    /// <summary>Money for the n-th scored touch of a flight, from 0.</summary>
    public IReadOnlyList<int> PartsMoneyGain { get; init; } = [];

    /// <summary>Inner-ring start of every offline target, 0..1.</summary>
    public float TapPercent { get; init; } = 0.75f;

    /// <summary>Shortest window of the first offline target, seconds.</summary>
    public float TapDurationMin { get; init; } = 3f;

    /// <summary>Longest window of the first offline target, seconds.</summary>
    public float TapDurationMax { get; init; } = 4f;

    /// <summary>Seconds taken off both window bounds after each offline target.</summary>
    public float TapDurationDecrease { get; init; } = 0.25f;

    /// <summary>Shortest pause before an offline target, seconds.</summary>
    public float TapDelayMin { get; init; } = 0.5f;

    /// <summary>Longest pause before an offline target, seconds.</summary>
    public float TapDelayMax { get; init; } = 1.5f;

    /// <summary>Landing score ceiling as a fraction of the flight score.</summary>
    public float LandingScoreMultiplier { get; init; } = 0.15f;

    /// <summary>Steepness of the touch score curve.</summary>
    public float TapScoreExpPower { get; init; } = 2f;

    /// <summary>Targets of the biggest rocket: every part bought on top of the starting ones.</summary>
    public int MaxTargets => PartsUnlockedOnStart + PartsPrices.Count;

    public void Validate(string fileName)
    {
        if (PartsUnlockedOnStart < 0)
        {
            throw new SettingsException(fileName, nameof(PartsUnlockedOnStart), $"must not be negative (is {PartsUnlockedOnStart}).");
        }

        for (var i = 0; i < PartsPrices.Count; i++)
        {
            if (PartsPrices[i] < 0)
            {
                throw new SettingsException(fileName, $"{nameof(PartsPrices)}[{i}]", $"must not be negative (is {PartsPrices[i]}).");
            }
        }

        // Every touch of the biggest rocket's flight is looked up in these two lists.
        RequireOnePerTarget(fileName, nameof(PartsScore), PartsScore);
        RequireOnePerTarget(fileName, nameof(PartsMoneyGain), PartsMoneyGain);

        if (TapPercent is < 0f or > 1f)
        {
            throw new SettingsException(fileName, nameof(TapPercent), $"must lie between 0 and 1 (is {TapPercent}).");
        }

        if (TapDurationMin > TapDurationMax)
        {
            throw new SettingsException(fileName, nameof(TapDurationMin), $"must not exceed {nameof(TapDurationMax)} ({TapDurationMin} > {TapDurationMax}).");
        }

        if (TapDelayMin < 0f)
        {
            throw new SettingsException(fileName, nameof(TapDelayMin), $"must not be negative (is {TapDelayMin}).");
        }

        if (TapDelayMin > TapDelayMax)
        {
            throw new SettingsException(fileName, nameof(TapDelayMin), $"must not exceed {nameof(TapDelayMax)} ({TapDelayMin} > {TapDelayMax}).");
        }
    }

    private void RequireOnePerTarget(string fileName, string field, IReadOnlyList<int> values)
    {
        if (values.Count < MaxTargets)
        {
            throw new SettingsException(
                fileName,
                field,
                $"has {values.Count} entries but the biggest rocket has {MaxTargets} targets " +
                $"({nameof(PartsUnlockedOnStart)} {PartsUnlockedOnStart} + {PartsPrices.Count} {nameof(PartsPrices)}); it needs at least {MaxTargets}.");
        }
    }
}
