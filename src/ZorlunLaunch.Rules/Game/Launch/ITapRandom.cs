namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// The uniform random source a flight's targets are drawn from: the game's seeded one (a seed replays a
/// flight) or the server's cryptographic one (a client cannot predict its targets).
/// </summary>
public interface ITapRandom
{
    /// <summary>A uniform number in [0, 1].</summary>
    float Value { get; }

    /// <summary>A uniform whole number in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);
}
