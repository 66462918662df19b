using System.Collections;
using System.Globalization;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;

namespace ZorlunLaunch.Net;

/// <summary>
/// The player's standing between games: launches today and this week, the weekly score, the best
/// practice score and the countdowns to the daily and weekly resets. Every profile from the server
/// resets the numbers; between profiles the countdowns run down here, once a second.
/// </summary>
/// <remarks>
/// One instance serves the whole run: the first survives every scene change, later copies destroy
/// themselves. A scene may give it <c>_gameSettings</c>; otherwise the shared game settings are used.
/// </remarks>
public partial class ProgressionManager : Component
{
    /// <summary>Preference: the best practice total.</summary>
    public const string PracticeScoreKey = "PracticeScore";

    /// <summary>Launches a player may make in a day.</summary>
    public const int AttempsMax = 10;

    // A jump of the week's countdown by more than this means the server started a new week.
    private const int WeekRestartJumpSeconds = 3600;

    private static ProgressionManager? _instance;

    internal GameSettings? _gameSettings;

    internal bool _waitingForZorlunResponse;

    internal bool _waitingForPlaceResponse;

    internal bool _gameInProgress;

    // Until the first profile arrives the countdowns start as far away as they can be.
    internal int _secondsToResetDay = int.MaxValue;

    internal int _secondsToResetWeek = int.MaxValue;

    // The countdowns go out every second for the whole run; one box each serves every post.
    private readonly ReusedPost<DayResetTimeUpdatedEvent> _dayPost = new();
    private readonly ReusedPost<WeekResetTimeUpdatedEvent> _weekPost = new();

    /// <summary>Launches made today.</summary>
    public static int DayAttemptsMade { get; private set; }

    /// <summary>Launches made this week.</summary>
    public static int WeekAttemptsMade { get; private set; }

    /// <summary>The player's score this week.</summary>
    public static int TotalScore { get; private set; }

    /// <summary>The best practice total (flight and landing) on this device.</summary>
    public static int PracticeScore { get; private set; }

    private GameSettings Settings => _gameSettings ??= GameSettings.Instance;

    internal static void ResetSharedState()
    {
        DayAttemptsMade = 0;
        WeekAttemptsMade = 0;
        TotalScore = 0;
        PracticeScore = 0;
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(this, ref _instance))
        {
            return;
        }

        PracticeScore = Preferences.GetInt(PracticeScoreKey, 0);
        OrvaneEventBus.Register(this);
        StartCoroutine(ResetCountdown());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            SingleInstance.Release(this, ref _instance);
            OrvaneEventBus.UnRegister(this);
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        Log.Info(focused ? "Application gained focus" : "Application lost focus");
        if (focused)
        {
            RefreshFromServer();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info(paused ? "Application paused" : "Application resumed");
        if (!paused)
        {
            RefreshFromServer();
        }
    }

    /// <summary>A fresh profile from the server: the countdowns, launches and weekly score follow it.</summary>
    [Subscribe]
    public void OnUserProfileUpdatedEvent(UserProfileUpdatedEvent e)
    {
        var profile = e.UserProfile;
        if (profile == null)
        {
            return;
        }

        _secondsToResetDay = profile.TimeToRestart;
        if (_secondsToResetWeek < profile.TimeToRestartWeek)
        {
            // The week's time left jumped up: the server may have begun a new week.
            var difference = (long)profile.TimeToRestartWeek - _secondsToResetWeek;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "difference: {0}", difference));
            if (difference > WeekRestartJumpSeconds)
            {
                if (_gameInProgress)
                {
                    Log.Info("Game is in progress, don't show popup");
                }
                else
                {
                    OrvaneEventBus.Post(new ServerRestartEvent());
                }
            }
        }

        _secondsToResetWeek = profile.TimeToRestartWeek;
        DayAttemptsMade = profile.GamesPlayed;
        WeekAttemptsMade = profile.GamesPlayedWeek;
        TotalScore = profile.WeeklyScore;
        BroadcastAttempts(false);
        BroadcastScores(false);
    }

    [Subscribe]
    public void OnGameStartedEvent(GameStartedEvent e)
    {
        BroadcastAttempts(true);
        _gameInProgress = true;
    }

    [Subscribe]
    public void OnGameEndedEvent(GameEndedEvent e)
    {
        if (SessionManager.IsPracticeMode)
        {
            KeepBestPracticeScore(e.FlyScore + e.LandingScore);
        }

        BroadcastScores(true);
        BroadcastAttempts(false);
        _gameInProgress = false;
    }

    /// <summary>The menu is up: it shows the launches and scores as they stand.</summary>
    [Subscribe]
    public void OnUILoadedEvent(UILoadedEvent e)
    {
        BroadcastAttempts(false);
        BroadcastScores(false);
    }

    /// <summary>The character answer came back (either way): the countdown may ask again.</summary>
    internal void ZorlunRequestFinished() => _waitingForZorlunResponse = false;

    /// <summary>The place answer came back; a successful one tells the menu the player's place.</summary>
    internal void PlaceRequestFinished(LeaderboardPlaceReponse? response)
    {
        _waitingForPlaceResponse = false;
        if (response != null)
        {
            OrvaneEventBus.Post(new LeaderboardPlaceUpdatedEvent(response.Place));
        }
    }

    // A tie rewrites the preference too, so the stored best always matches the last best game.
    private static void KeepBestPracticeScore(int total)
    {
        if (total >= PracticeScore)
        {
            PracticeScore = total;
            Preferences.SetInt(PracticeScoreKey, total);
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "PracticeScore {0}", PracticeScore));
    }

    private static void BroadcastAttempts(bool sessionStarted) =>
        OrvaneEventBus.Post(new UpdateAttemptsEvent(DayAttemptsMade, AttempsMax, sessionStarted));

    private static void BroadcastScores(bool sessionEnded)
    {
        OrvaneEventBus.Post(new UpdateTotalScoreEvent(TotalScore, sessionEnded));
        OrvaneEventBus.Post(new UpdatePracticeScoreEvent(PracticeScore, sessionEnded));
    }

    // Runs for the life of the program. Offline there is nothing to count towards, and while a
    // character answer is on its way the countdowns wait for it.
    private IEnumerator ResetCountdown()
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            yield return second;
            if (_waitingForZorlunResponse || !Settings.UseNetworkRequests)
            {
                continue;
            }

            if (_secondsToResetDay <= 0 || _secondsToResetWeek <= 0)
            {
                RequestZorlun();
                continue;
            }

            _secondsToResetDay--;
            _secondsToResetWeek--;
            _dayPost.Post(new DayResetTimeUpdatedEvent(_secondsToResetDay));
            _weekPost.Post(new WeekResetTimeUpdatedEvent(_secondsToResetWeek));
        }
    }

    // Back in the foreground: the profile and the place may have changed meanwhile.
    private void RefreshFromServer()
    {
        RequestZorlun();
        RequestPlace();
    }

    private static bool CanAsk(bool inFlight) =>
        !inFlight && !SessionManager.IsPracticeMode && !string.IsNullOrEmpty(SessionManager.ZorlunId) && SessionManager.SessionInitialized;

    private void RequestZorlun()
    {
        if (!CanAsk(_waitingForZorlunResponse))
        {
            return;
        }

        Log.Info("Sending zorlun request");
        _waitingForZorlunResponse = true;
        SendZorlunRequest();
    }

    private void RequestPlace()
    {
        if (!CanAsk(_waitingForPlaceResponse))
        {
            return;
        }

        Log.Info("Sending place request");
        _waitingForPlaceResponse = true;
        SendPlaceRequest();
    }

    /// <summary>Race path: asks the server for the character and profile; comes with the server session.</summary>
    partial void SendZorlunRequest();

    /// <summary>Race path: asks the server for the player's place; comes with the server session.</summary>
    partial void SendPlaceRequest();
}
