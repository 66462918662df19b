using ZorlunLaunch.Net;

namespace ZorlunLaunch.UI;

// What the leaderboard asks of the game server: the player's place, then the list.
public sealed partial class UILeaderboardPanel
{
    private void SendPlaceRequest(string zorlunId) =>
        NetworkRequestsHandler.SendRequest(new LeaderboardPlaceRequest(zorlunId), OnPlaceAnswer, OnRequestError);

    private void SendLeaderboardRequest() =>
        NetworkRequestsHandler.SendRequest(new LeaderboardRequest(), OnLeaderboardAnswer, OnRequestError);
}
