namespace ZorlunLaunch.Net;

/// <summary>Asks for the weekly leaderboard.</summary>
public sealed class LeaderboardRequest : NetworkRequest<LeaderboardResponse>
{
    public LeaderboardRequest()
        : base("leaderboard-mobile")
    {
    }
}
