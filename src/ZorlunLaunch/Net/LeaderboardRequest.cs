namespace ZorlunLaunch.Net;

/// <summary>Asks for the weekly leaderboard.</summary>
public sealed class LeaderboardRequest : NetworkRequest<LeaderboardResponse>
{
    public LeaderboardRequest()
        : base("leaderboard-mobile")
    {
        // Asked again freely; the server answers the same.
        Idempotent = true;
    }
}
