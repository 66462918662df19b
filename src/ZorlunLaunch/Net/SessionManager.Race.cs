using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Net;

/// <summary>
/// The session's race path: the character from the server, the server game's start with its targets,
/// and its end (or the first flight's) with the server's scores and money.
/// </summary>
public partial class SessionManager
{
    /// <summary>Shown when a character answer carries no character or no player.</summary>
    public const string NoCharacterText = "The server sent no character; please try again later";

    /// <summary>Shown when a game start carries no targets or no game.</summary>
    public const string NoTargetsText = "The server sent no flight to play; please try again later";

    /// <summary>Logged when a game start fails.</summary>
    public const string FailedToStartGameText = "Failed to start game";

    /// <summary>Logged when a game end fails.</summary>
    public const string FailedToEndGameText = "Failed to end game";

    partial void RequestZorlunInfo()
    {
        var id = ZorlunId ?? string.Empty;
        if (id.Length == 0)
        {
            // No id is no character: as if the server had not known it.
            Log.Error("No zorlun id to ask the server for");
            OrvaneEventBus.Post(new ClearZorlunIdEvent());
            return;
        }

        NetworkRequestsHandler.Send(
            new ZorlunInfoRequest(id, DeviceId),
            response => ZorlunInfoAnswered(id, response),
            error => ZorlunInfoFailed(id, error));
    }

    // An answer for a character the session has moved on from (another id, or practice mode by now)
    // would overwrite the session in use, so it is dropped.
    private bool Outdated(string id) => ZorlunId != id || IsPracticeMode;

    private void ZorlunInfoAnswered(string id, ZorlunInfoResponse response)
    {
        if (Outdated(id))
        {
            Log.Info("Zorlun answer for " + id + " dropped: the session moved on");
            return;
        }

        var profile = response.ZorlunProfile;
        var user = response.UserProfile;
        if (profile == null || user == null)
        {
            Log.Error($"The character answer for {id} carries {(profile == null ? "no zorlun" : "no user")}");
            OrvaneEventBus.Post(new NetworkErrorEvent(NoCharacterText));
            return;
        }

        ZorlunProfile = profile;
        profile.LoadSprite(() =>
        {
            if (Outdated(id))
            {
                return;
            }

            SessionInitialized = true;
            OrvaneEventBus.Post(new UserProfileInitializedEvent(user));
        });
    }

    // Only the server's "unknown character" forgets the id; a dead network or a busy server keeps it, and
    // the player sees the error popup and can try again with the same character.
    private static void ZorlunInfoFailed(string id, NetworkError error)
    {
        if (error.IsNotFound && ZorlunId == id)
        {
            OrvaneEventBus.Post(new ClearZorlunIdEvent());
        }

        Log.Error(error.Message);
    }

    partial void RequestGameStart()
    {
        NetworkRequestsHandler.SendRequest(
            new GameStartRequest(ZorlunId ?? string.Empty, DeviceId),
            GameStartAnswered,
            _ => Log.Error(FailedToStartGameText));
    }

    private static void GameStartAnswered(GameStartResponse response)
    {
        if (response.TapInputData == null || response.TapInputData.Count == 0 || string.IsNullOrEmpty(response.GameId))
        {
            Log.Error($"{FailedToStartGameText}: the answer carries {(string.IsNullOrEmpty(response.GameId) ? "no game id" : "no targets")}");
            OrvaneEventBus.Post(new NetworkErrorEvent(NoTargetsText));
            return;
        }

        GameId = response.GameId;
        Log.Info("Started game with id: " + response.GameId);
        OrvaneEventBus.Post(new UpdateTapDataEvent(response.TapInputData));
        OrvaneEventBus.Post(new GameStartedEvent());
    }

    partial void SendGameEnd(bool success, int attempt)
    {
        GameEndRequest request;
        try
        {
            request = new GameEndRequest(GameId ?? string.Empty, _tapsData, LandingAngle);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // A number JSON cannot carry; the game cannot be ended, and the player hears so.
            Log.Error($"{FailedToEndGameText}: {e.Message}");
            OrvaneEventBus.Post(new NetworkErrorEvent(NetworkRequestsHandler.SomethingWentWrongText));
            return;
        }

        NetworkRequestsHandler.SendRequest(
            request,
            response => GameEndAnswered(response, success, attempt),
            _ => Log.Error(FailedToEndGameText));
    }

    partial void SendEndTutorial(int money, int attempt)
    {
        NetworkRequestsHandler.SendRequest(
            new EndTutorialRequest(ZorlunId ?? string.Empty),
            _ => TutorialEndAnswered(true, money, attempt),
            error => Log.Error(error));
    }
}
