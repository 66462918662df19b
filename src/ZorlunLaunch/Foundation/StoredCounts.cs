using System.Globalization;
using Orvane.Engine.Core;

namespace ZorlunLaunch.Foundation;

/// <summary>
/// Counts read back from the player's files (parts bought, best score) are held to what the designer
/// data can build: a count beyond it (a hand-edited file, a balance that now sells fewer parts) would
/// otherwise leave the game with no rocket to show. A clamped count is logged.
/// </summary>
public static class StoredCounts
{
    /// <summary><paramref name="value"/> held within <paramref name="min"/>..<paramref name="max"/>; logged when it was outside.</summary>
    public static int Clamp(string what, int value, int min, int max)
    {
        if (max < min)
        {
            max = min;
        }

        if (value >= min && value <= max)
        {
            return value;
        }

        int kept = Math.Clamp(value, min, max);
        Log.Error(string.Create(
            CultureInfo.InvariantCulture,
            $"Stored {what} {value} is outside {min}..{max}, what the designer data can build; using {kept}"));
        return kept;
    }
}
