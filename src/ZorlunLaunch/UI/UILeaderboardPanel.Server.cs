using Orvane.Engine.Core;

namespace ZorlunLaunch.UI;

// What the leaderboard asks of the game server.
public sealed partial class UILeaderboardPanel
{
    private void SendPlaceRequest(string zorlunId) =>
        Log.Warning($"Leaderboard place request for '{zorlunId}' not sent: no request layer in this build");

    private void SendLeaderboardRequest() =>
        Log.Warning("Leaderboard request not sent: no request layer in this build");
}
