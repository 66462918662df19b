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

    // Sane ranges: beyond them a designer file is a typing mistake, not a design.
    public const int MaxModules = 32;
    public const int MaxPoints = 1_000_000;
    public const int MaxPrice = 1_000_000_000;
    public const float MaxSeconds = 60f;
    public const float MinWindowSeconds = 0.1f;
    public const float MaxLandingMultiplier = 10f;
    public const float MaxScorePower = 50f;

    /// <summary>The most a flight with the biggest rocket can score, landing included (touches may round up by one point each).</summary>
    public long MaxFlightScore
    {
        get
        {
            long fly = 0;
            for (var i = 0; i < Math.Min(MaxTargets, PartsScore.Count); i++)
            {
                fly += PartsScore[i] + 1L;
            }

            return fly + (long)Math.Ceiling(LandingScoreMultiplier * (double)fly);
        }
    }

    public void Validate(string fileName)
    {
        RequireRange(fileName, nameof(PartsUnlockedOnStart), PartsUnlockedOnStart, 1, MaxModules);
        if (PartsPrices.Count == 0)
        {
            throw new SettingsException(fileName, nameof(PartsPrices), $"must list the price of at least one part (1 to {MaxModules - PartsUnlockedOnStart} entries).");
        }

        if (MaxTargets > MaxModules)
        {
            throw new SettingsException(
                fileName,
                nameof(PartsPrices),
                $"has {PartsPrices.Count} entries; with {nameof(PartsUnlockedOnStart)} {PartsUnlockedOnStart} the rocket may have at most {MaxModules} modules, so 1 to {MaxModules - PartsUnlockedOnStart} entries.");
        }

        for (var i = 0; i < PartsPrices.Count; i++)
        {
            RequireRange(fileName, $"{nameof(PartsPrices)}[{i}]", PartsPrices[i], 0, MaxPrice);
        }

        // Every touch of the biggest rocket's flight is looked up in these two lists.
        RequireOnePerTarget(fileName, nameof(PartsScore), PartsScore);
        RequireOnePerTarget(fileName, nameof(PartsMoneyGain), PartsMoneyGain);
        for (var i = 0; i < PartsScore.Count; i++)
        {
            RequireRange(fileName, $"{nameof(PartsScore)}[{i}]", PartsScore[i], 0, MaxPoints);
        }

        for (var i = 0; i < PartsMoneyGain.Count; i++)
        {
            RequireRange(fileName, $"{nameof(PartsMoneyGain)}[{i}]", PartsMoneyGain[i], 0, MaxPoints);
        }

        RequireRange(fileName, nameof(TapPercent), TapPercent, 0f, 1f);
        RequireRange(fileName, nameof(TapDurationMin), TapDurationMin, MinWindowSeconds, MaxSeconds);
        RequireRange(fileName, nameof(TapDurationMax), TapDurationMax, MinWindowSeconds, MaxSeconds);
        if (TapDurationMin > TapDurationMax)
        {
            throw new SettingsException(fileName, nameof(TapDurationMin), $"must not exceed {nameof(TapDurationMax)} ({TapDurationMin} > {TapDurationMax}).");
        }

        // Each target's window is shorter by the decrease; the last target of the biggest rocket still needs one.
        var steps = MaxTargets - 1;
        var maxDecrease = steps > 0 ? (TapDurationMin - MinWindowSeconds) / steps : MaxSeconds;
        RequireRange(fileName, nameof(TapDurationDecrease), TapDurationDecrease, 0f, maxDecrease,
            $" so that the last of {MaxTargets} targets keeps a window of {MinWindowSeconds} s from {nameof(TapDurationMin)} {TapDurationMin}");

        RequireRange(fileName, nameof(TapDelayMin), TapDelayMin, 0f, MaxSeconds);
        RequireRange(fileName, nameof(TapDelayMax), TapDelayMax, 0f, MaxSeconds);
        if (TapDelayMin > TapDelayMax)
        {
            throw new SettingsException(fileName, nameof(TapDelayMin), $"must not exceed {nameof(TapDelayMax)} ({TapDelayMin} > {TapDelayMax}).");
        }

        RequireRange(fileName, nameof(LandingScoreMultiplier), LandingScoreMultiplier, 0f, MaxLandingMultiplier);
        RequireRange(fileName, nameof(TapScoreExpPower), TapScoreExpPower, -MaxScorePower, MaxScorePower);

        // Flight and landing scores are added up as whole numbers: the biggest flight must fit.
        if (MaxFlightScore > int.MaxValue)
        {
            throw new SettingsException(
                fileName,
                nameof(PartsScore),
                $"adds up to a flight score of {MaxFlightScore} with the landing ({nameof(LandingScoreMultiplier)} {LandingScoreMultiplier}); the most a score can hold is {int.MaxValue}.");
        }
    }

    private static void RequireRange(string fileName, string field, int value, int min, int max)
    {
        if (value < min || value > max)
        {
            throw new SettingsException(fileName, field, $"must lie between {min} and {max} (is {value}).");
        }
    }

    private static void RequireRange(string fileName, string field, float value, float min, float max, string why = "")
    {
        if (!float.IsFinite(value) || value < min || value > max)
        {
            throw new SettingsException(fileName, field, $"must lie between {min} and {max}{why} (is {value}).");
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
