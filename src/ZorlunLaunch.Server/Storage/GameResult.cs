namespace ZorlunLaunch.Server.Storage;

/// <summary>The authoritative result of a game end.</summary>
public readonly record struct GameResult(int FlyScore, int LandingScore, int Money)
{
    public long Total => (long)FlyScore + LandingScore;
}
