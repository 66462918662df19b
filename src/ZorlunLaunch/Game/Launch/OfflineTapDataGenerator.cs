using Orvane.Engine.Core;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// Makes a flight's targets on the device when no server game runs (practice, the tutorial flight,
/// offline play), by the same rule the server uses (<see cref="TapTargets"/>). Made for one call and then
/// dropped.
/// </summary>
public sealed class OfflineTapDataGenerator
{
    private static readonly ITapRandom Random = new GameRandomSource();

    private readonly int _partsPurchased;
    private readonly BalanceSettings _balanceSettings;

    public OfflineTapDataGenerator(int partsPurchased, BalanceSettings balanceSettings)
    {
        ArgumentNullException.ThrowIfNull(balanceSettings);
        _partsPurchased = partsPurchased;
        _balanceSettings = balanceSettings;
    }

    /// <summary>A new list of targets in the order they are shown. Draws from <see cref="GameRandom"/>.</summary>
    public List<TapInputData> Generate() => TapTargets.Generate(_partsPurchased, _balanceSettings, Random);

    private sealed class GameRandomSource : ITapRandom
    {
        public float Value => GameRandom.Value;

        public int Range(int minInclusive, int maxExclusive) => GameRandom.Range(minInclusive, maxExclusive);
    }
}
