using Orvane.Engine.Core;

namespace ZorlunLaunch.UI;

// What the rank block asks of the game server.
public sealed partial class UIPlayersRank
{
    /// <summary>
    /// Asks for the character's weekly place; the answer goes to <see cref="OnPlaceAnswer"/>, a failure
    /// to <see cref="OnPlaceError"/>. The request layer is not part of this build yet, so the request
    /// is not sent and the label keeps "rank --" until a place arrives on the bus.
    /// </summary>
    private void SendPlaceRequest(string zorlunId) =>
        Log.Warning($"Place request for '{zorlunId}' not sent: no request layer in this build");

    /// <summary>
    /// The maintenance check before the leaderboard opens; its answer goes to
    /// <see cref="OnMaintenanceChecked"/>. Not reachable in this build, so the leaderboard stays shut.
    /// </summary>
    private void CheckMaintenanceBeforeLeaderboard() =>
        Log.Error("Leaderboard not opened: the maintenance check is not available in this build");
}
