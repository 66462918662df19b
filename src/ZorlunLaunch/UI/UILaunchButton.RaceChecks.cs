using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.UI;

// The checks a race launch waits for when the game plays against the server.
public sealed partial class UILaunchButton
{
    // While the checks of one press are out, further presses wait for them rather than launch twice.
    private bool _checking;

    /// <summary>
    /// The mission check, then the maintenance check, then the launch. A character on a mission gets the
    /// mission popup; maintenance announces itself; a failed check launches nothing (the request layer
    /// shows the error).
    /// </summary>
    private void RunRaceLaunchChecks()
    {
        if (_checking)
        {
            return;
        }

        var profile = SessionManager.ZorlunProfile;
        if (profile == null)
        {
            Log.Error("Race launch refused: no character profile to check for a mission");
            return;
        }

        _checking = true;
        var request = new MissionCheckRequest(profile.GetZorlunNumberId(), profile.GetZorlunType().ToString().ToLowerInvariant());
        NetworkRequestsHandler.SendRequest(request, OnMissionChecked, OnMissionCheckFailed);
    }

    private void OnMissionChecked(MissionCheckResponse response)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (response.OnMission)
        {
            _checking = false;
            OrvaneEventBus.Post(default(ShowMissionPopupEvent));
            return;
        }

        MaintenanceController.CheckForMaintenance(OnMaintenanceChecked);
    }

    private void OnMissionCheckFailed(string error)
    {
        _checking = false;
        Log.Error(error);
    }

    /// <summary>A failed check never answers; its error frees the button for the next press.</summary>
    [Subscribe]
    public void OnNetworkErrorEvent(NetworkErrorEvent e) => _checking = false;

    [Subscribe]
    public void OnInvalidVersionEvent(InvalidVersionEvent e) => _checking = false;

    private void OnMaintenanceChecked(bool maintenance)
    {
        _checking = false;
        // The menu may be gone by the time the answer comes; a launch then has nothing to start.
        if (!maintenance && !IsDestroyed)
        {
            OrvaneEventBus.Post(default(LaunchButtonPressedEvent));
        }
    }
}
