using Orvane.Engine.Core;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.UI;

// What the rank block asks of the game server.
public sealed partial class UIPlayersRank
{
    /// <summary>
    /// Asks for the character's weekly place; the answer goes to <see cref="OnPlaceAnswer"/> (which drops
    /// it once the block is gone), a failure to <see cref="OnPlaceError"/>.
    /// </summary>
    private void SendPlaceRequest(string zorlunId)
    {
        if (zorlunId.Length == 0)
        {
            // No character yet: there is no place to ask for, and "rank --" says so.
            return;
        }

        NetworkRequestsHandler.SendRequest(new LeaderboardPlaceRequest(zorlunId), OnPlaceAnswer, OnPlaceError);
    }

    /// <summary>
    /// The maintenance check before the leaderboard opens; its answer goes to
    /// <see cref="OnMaintenanceChecked"/> unless the block is gone by then. A failed check opens nothing.
    /// </summary>
    private void CheckMaintenanceBeforeLeaderboard() =>
        MaintenanceController.CheckForMaintenance(maintenance =>
        {
            if (!_destroyed)
            {
                OnMaintenanceChecked(maintenance);
            }
        });
}
