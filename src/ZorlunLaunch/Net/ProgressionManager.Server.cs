using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Net;

// What progression asks of the game server: a fresh profile (it arrives as UserProfileUpdatedEvent
// before the answer) and the player's place.
public partial class ProgressionManager
{
    private Action<ZorlunInfoResponse>? _onZorlunAnswer;
    private Action<string>? _onZorlunError;
    private Action<LeaderboardPlaceReponse>? _onPlaceAnswer;
    private Action<string>? _onPlaceError;

    /// <summary>
    /// Back to the menu no game is under way, even one whose end never reached the server, so a later
    /// week restart is announced again.
    /// </summary>
    [Subscribe]
    public void OnReturnToMenuEvent(ReturnToMenuEvent e) => _gameInProgress = false;

    partial void SendZorlunRequest()
    {
        _onZorlunAnswer ??= _ => ZorlunRequestFinished();
        _onZorlunError ??= _ => ZorlunRequestFinished();
        NetworkRequestsHandler.SendRequest(
            new ZorlunInfoRequest(SessionManager.ZorlunId!, SessionManager.DeviceId),
            _onZorlunAnswer,
            _onZorlunError);
    }

    partial void SendPlaceRequest()
    {
        _onPlaceAnswer ??= PlaceRequestFinished;
        _onPlaceError ??= _ => PlaceRequestFinished(null);
        NetworkRequestsHandler.SendRequest(new LeaderboardPlaceRequest(SessionManager.ZorlunId!), _onPlaceAnswer, _onPlaceError);
    }
}
