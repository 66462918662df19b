using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Scenes.Characters;

/// <summary>
/// The designer's numbers for the characters' rockets (assets/settings/ZorlunRocketSettings.json): one
/// rocket per number of parts bought, the camera's zoom per module count, the boarding zoom and the
/// landing capsule's end height. Every character kind flies rockets of the same build in its own colours.
/// </summary>
public sealed class ZorlunRocketSettings : IValidatedSettings
{
    public const string FileName = "ZorlunRocketSettings.json";

    /// <summary>Rocket n is flown with n parts bought; it has the starting modules plus n.</summary>
    public IReadOnlyList<RocketEntry> Rockets { get; init; } = [];

    /// <summary>Half the camera's view height for each index of the lowest module in use (index + 1 modules).</summary>
    public IReadOnlyList<float> CameraOrthographicsForLevel { get; init; } = [];

    /// <summary>Half the camera's view height while the character walks into the cockpit.</summary>
    public float LadderCameraZoom { get; init; } = 2.6f;

    /// <summary>Height the landing capsule comes down to.</summary>
    public float ShipEndY { get; init; } = -4f;

    /// <summary>How far a released half slides sideways, world units.</summary>
    public float ReleaseDistance { get; init; } = 2.5f;

    /// <summary>How long a released half takes to slide away, seconds.</summary>
    public float ReleaseTime { get; init; } = 1.2f;

    public void Validate(string fileName)
    {
        for (int i = 0; i < Rockets.Count; i++)
        {
            if (Rockets[i] is null)
            {
                throw new SettingsException(fileName, $"{nameof(Rockets)}[{i}]", "must be a rocket, not null.");
            }

            if (Rockets[i].Boosters is < 0 or > 4 || Rockets[i].Boosters % 2 != 0)
            {
                throw new SettingsException(fileName, $"{nameof(Rockets)}[{i}].{nameof(RocketEntry.Boosters)}", $"must be 0, 2 or 4 (one on each side), is {Rockets[i].Boosters}.");
            }
        }

        for (int i = 0; i < CameraOrthographicsForLevel.Count; i++)
        {
            RequirePositive(fileName, $"{nameof(CameraOrthographicsForLevel)}[{i}]", CameraOrthographicsForLevel[i]);
        }

        RequirePositive(fileName, nameof(LadderCameraZoom), LadderCameraZoom);
        RequirePositive(fileName, nameof(ReleaseDistance), ReleaseDistance);
        RequirePositive(fileName, nameof(ReleaseTime), ReleaseTime);
        if (ReleaseTime > 60f)
        {
            throw new SettingsException(fileName, nameof(ReleaseTime), $"must lie above 0 and at most 60 seconds (is {ReleaseTime}).");
        }
        if (!float.IsFinite(ShipEndY))
        {
            throw new SettingsException(fileName, nameof(ShipEndY), "must be a finite number.");
        }
    }

    /// <summary>
    /// Checks the rockets against the balance: one rocket for every number of parts that can be bought
    /// (none up to all of <see cref="BalanceSettings.PartsPrices"/>) and one zoom per module count of the
    /// biggest rocket. Too short a list is a <see cref="SettingsException"/> naming this file and the field.
    /// </summary>
    public void CheckAgainst(BalanceSettings balance, string fileName = FileName)
    {
        ArgumentNullException.ThrowIfNull(balance);
        int rocketsNeeded = balance.PartsPrices.Count + 1;
        if (Rockets.Count < rocketsNeeded)
        {
            throw new SettingsException(
                fileName,
                nameof(Rockets),
                $"has {Rockets.Count} entries but BalanceSettings.json sells {balance.PartsPrices.Count} parts ({nameof(BalanceSettings.PartsPrices)}); " +
                $"it needs {rocketsNeeded}, one for every number of parts bought from 0 to {balance.PartsPrices.Count}.");
        }

        if (CameraOrthographicsForLevel.Count < balance.MaxTargets)
        {
            throw new SettingsException(
                fileName,
                nameof(CameraOrthographicsForLevel),
                $"has {CameraOrthographicsForLevel.Count} entries but the biggest rocket has {balance.MaxTargets} modules " +
                $"(BalanceSettings.json {nameof(BalanceSettings.PartsUnlockedOnStart)} {balance.PartsUnlockedOnStart} + {balance.PartsPrices.Count} parts); it needs {balance.MaxTargets}.");
        }
    }

    private static void RequirePositive(string fileName, string field, float value)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            throw new SettingsException(fileName, field, $"must be a finite number above 0 (is {value}).");
        }
    }

    /// <summary>How one rocket looks beyond its module count.</summary>
    public sealed class RocketEntry
    {
        /// <summary>Side boosters strapped to the lowest module (an upgraded rocket is more elaborate).</summary>
        public int Boosters { get; init; }

        /// <summary>Extra fins on the lowest module.</summary>
        public bool ExtraFins { get; init; }
    }
}
