using ZorlunLaunch.Net;

namespace ZorlunLaunch.UI;

// What the leaderboard asks of the game server: the player's place, then the list.
public sealed partial class UILeaderboardPanel
{
    // An answer to a request sent before the panel was last kept finds no panel, as if it had gone with its scene.
    private void SendPlaceRequest(string zorlunId)
    {
        int kept = _keptCount;
        NetworkRequestsHandler.SendRequest(
            new LeaderboardPlaceRequest(zorlunId),
            answer =>
            {
                if (kept == _keptCount)
                {
                    OnPlaceAnswer(answer);
                }
            },
            OnRequestError);
    }

    private void SendLeaderboardRequest()
    {
        int kept = _keptCount;
        NetworkRequestsHandler.SendRequest(
            new LeaderboardRequest(),
            answer =>
            {
                if (kept == _keptCount)
                {
                    OnLeaderboardAnswer(answer);
                }
            },
            OnRequestError);
    }
}
