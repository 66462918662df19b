using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// The rule that makes a flight's targets: one per module, each after a random pause from the end of the
/// previous window, each window shorter than the last. The game's offline generator and the server's
/// game start both use it, each with its own random source.
/// </summary>
public static class TapTargets
{
    /// <summary>How many targets a rocket with <paramref name="partsPurchased"/> bought parts has.</summary>
    public static int Count(int partsPurchased, BalanceSettings balance) => balance.PartsUnlockedOnStart + partsPurchased;

    /// <summary>A new list of targets in the order they are shown, the balance read once.</summary>
    public static List<TapInputData> Generate(int partsPurchased, BalanceSettings balance, ITapRandom random)
    {
        ArgumentNullException.ThrowIfNull(balance);
        ArgumentNullException.ThrowIfNull(random);

        var count = Count(partsPurchased, balance);
        var tapPercent = balance.TapPercent;
        var windowMin = balance.TapDurationMin;
        var windowMax = balance.TapDurationMax;
        var decrease = balance.TapDurationDecrease;
        var delayMin = balance.TapDelayMin;
        var delayMax = balance.TapDelayMax;
        var clock = 0f;

        var taps = new List<TapInputData>(Math.Max(count, 0));
        while (count > 0)
        {
            // The draw order (pause, window, zone) is part of the contract: a seed replays a flight.
            var d = random.Value;
            var w = random.Value;
            var zone = random.Range(0, 3);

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
