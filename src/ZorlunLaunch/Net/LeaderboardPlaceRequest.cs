namespace ZorlunLaunch.Net;

/// <summary>Asks for the character's place on the weekly leaderboard.</summary>
public sealed class LeaderboardPlaceRequest : NetworkRequest<LeaderboardPlaceReponse>
{
    public LeaderboardPlaceRequest(string zorlunId)
        : base("leaderboard-place/" + PathSegment(zorlunId))
    {
        // Asked again freely; the server answers the same.
        Idempotent = true;
    }
}
