namespace ZorlunLaunch.Settings;

/// <summary>
/// How the rocket climbs: the speed it lifts off with and the speed each dropped module adds. Designer
/// values live in assets/settings/SpaceShipSettings.json; a new asset lifts off at 5 units a second.
/// </summary>
public sealed class SpaceShipSettings : IValidatedSettings
{
    /// <summary>Seconds a speed-up was meant to last; the rocket changes speed at once.</summary>
    public float SpeedUpDuration { get; init; }

    /// <summary>World units per second added each time a module drops off.</summary>
    public float SpeedUpAcceleration { get; init; }

    /// <summary>A ceiling the designer keeps for reference; the rocket does not clamp to it.</summary>
    public float MaxSpeed { get; init; }

    /// <summary>World units per second when the rocket starts flying.</summary>
    public float BaseSpeed { get; init; } = 5f;

    public void Validate(string fileName)
    {
        RequireRange(fileName, nameof(SpeedUpDuration), SpeedUpDuration, 60f);
        RequireRange(fileName, nameof(SpeedUpAcceleration), SpeedUpAcceleration, 1000f);
        RequireRange(fileName, nameof(MaxSpeed), MaxSpeed, 10000f);
        RequireRange(fileName, nameof(BaseSpeed), BaseSpeed, 1000f);
    }

    private static void RequireRange(string fileName, string field, float value, float max)
    {
        if (!float.IsFinite(value) || value < 0f || value > max)
        {
            throw new SettingsException(fileName, field, $"must lie between 0 and {max} (is {value}).");
        }
    }
}
