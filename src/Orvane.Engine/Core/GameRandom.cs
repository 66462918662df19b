namespace Orvane.Engine.Core;

/// <summary>
/// The one uniform random source of the game. Seeded from the command line (--seed) or from the
/// clock at start-up; tests seed it to replay a flight exactly.
/// </summary>
public static class GameRandom
{
    private static Random _random = new();

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed) => _random = new Random(seed);

    /// <summary>A uniform number in [0, 1], both ends included.</summary>
    public static float Value => (float)(_random.Next(0, 16_777_217) / 16_777_216.0);

    /// <summary>A uniform whole number in [minInclusive, maxExclusive).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform number in [min, max].</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);
}
