using Orvane.Engine.Core;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// Makes a flight's targets on the device when no server game runs (practice, the tutorial flight,
/// offline play): one per module, each after a random pause from the end of the previous window, each
/// window shorter than the last. Made for one call and then dropped.
/// </summary>
public sealed class OfflineTapDataGenerator
{
    private readonly int _partsPurchased;
    private readonly BalanceSettings _balanceSettings;

    public OfflineTapDataGenerator(int partsPurchased, BalanceSettings balanceSettings)
    {
        ArgumentNullException.ThrowIfNull(balanceSettings);
        _partsPurchased = partsPurchased;
        _balanceSettings = balanceSettings;
    }

    /// <summary>A new list of targets in the order they are shown. Draws from <see cref="GameRandom"/>.</summary>
    public List<TapInputData> Generate()
    {
        var count = _balanceSettings.PartsUnlockedOnStart + _partsPurchased;
        var tapPercent = _balanceSettings.TapPercent;
        var windowMin = _balanceSettings.TapDurationMin;
        var windowMax = _balanceSettings.TapDurationMax;
        var decrease = _balanceSettings.TapDurationDecrease;
        var delayMin = _balanceSettings.TapDelayMin;
        var delayMax = _balanceSettings.TapDelayMax;
        var clock = 0f;

        var taps = new List<TapInputData>(Math.Max(count, 0));
        while (count > 0)
        {
            // The draw order (pause, window, zone) is part of the contract: a seed replays a flight.
            var d = GameRandom.Value;
            var w = GameRandom.Value;
            var zone = GameRandom.Range(0, 3);

            var duration = windowMin + ((windowMax - windowMin) * w);
            clock += delayMin + ((delayMax - delayMin) * d);
            taps.Add(new TapInputData(zone, tapPercent, clock, duration));

            count--;
            windowMin -= decrease;
            windowMax -= decrease;
            clock += duration;
        }

        return taps;
    }
}
