using System.Collections;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;

namespace ZorlunLaunch.Net;

/// <summary>
/// Whether the game server is in maintenance. In the race menu it asks every 30 seconds of time in which
/// asking is allowed (not during a flight, not in practice, not before the session is ready, not
/// offline); before a launch or the leaderboard it asks on demand. Changes are announced with
/// <see cref="MaintenanceModeStartedEvent"/> and <see cref="MaintenanceModeEndedEvent"/>.
/// </summary>
/// <remarks>
/// One instance serves the whole run: the first survives every scene change, later copies destroy
/// themselves; <see cref="CheckForMaintenance"/> makes one when none is alive. A scene may give it
/// <c>_gameSettings</c>; otherwise the shared game settings are used.
/// </remarks>
public sealed class MaintenanceController : Component
{
    /// <summary>Seconds of allowed time between two background checks.</summary>
    internal const float _secondsToCheck = 30f;

    private static MaintenanceController? _instance;

    internal GameSettings? _gameSettings;

    internal bool _gameInProgress;

    internal bool _requestInProgress;

    internal float _timer = _secondsToCheck;

    private readonly Action<MaintenanceCheckResponse> _onBackgroundAnswer;
    private readonly Action<string> _onBackgroundError;

    public MaintenanceController()
    {
        _onBackgroundAnswer = OnBackgroundAnswer;
        _onBackgroundError = OnBackgroundError;
    }

    /// <summary>The last maintenance state the server reported; false at launch.</summary>
    public static bool MaintenanceOn { get; private set; }

    /// <summary>The live controller, or null.</summary>
    internal static MaintenanceController? Instance => _instance;

    private GameSettings Settings => _gameSettings ?? GameSettings.Instance;

    internal static void ResetSharedState() => MaintenanceOn = false;

    /// <summary>
    /// Asks the server now. <paramref name="callback"/> hears true when a launch (or the leaderboard) must
    /// not go ahead because of maintenance, false otherwise; it is not called at all when the request
    /// fails (the request layer shows the error).
    /// </summary>
    public static void CheckForMaintenance(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var controller = _instance;
        if (controller == null || controller.IsDestroyed)
        {
            controller = new GameObject("MaintenanceController").AddComponent<MaintenanceController>();
        }

        controller.InstanceCheckForMaintenance(callback);
    }

    /// <summary>The on-demand check on this controller.</summary>
    public void InstanceCheckForMaintenance(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        NetworkRequestsHandler.SendRequest(
            new MaintenanceCheckRequest(),
            response => OnDemandAnswer(response, callback),
            error => Log.Error(error));
    }

    [Subscribe]
    public void OnGameStartedEvent(GameStartedEvent e) => _gameInProgress = true;

    [Subscribe]
    public void OnGameEndedEvent(GameEndedEvent e) => _gameInProgress = false;

    /// <summary>
    /// Back to the menu no game is under way, even one whose end never reached the server (the error
    /// popup's way back); otherwise the background check would stay off for the rest of the run.
    /// </summary>
    [Subscribe]
    public void OnReturnToMenuEvent(ReturnToMenuEvent e) => _gameInProgress = false;

    /// <summary>A new week on the server: check at the next allowed frame.</summary>
    [Subscribe]
    public void OnServerRestartEvent(ServerRestartEvent e) => _timer = 0f;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(this, ref _instance))
        {
            return;
        }

        OrvaneEventBus.Register(this);
        StartCoroutine(BackgroundCheck());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            SingleInstance.Release(this, ref _instance);
            OrvaneEventBus.UnRegister(this);
        }
    }

    // An answer that still reports maintenance while it was already on says so at once; either way the
    // state is taken afresh from the answer, so a maintenance that still runs is announced again.
    private void OnDemandAnswer(MaintenanceCheckResponse response, Action<bool> callback)
    {
        var called = false;
        if (MaintenanceOn)
        {
            called = true;
            callback(true);
        }

        MaintenanceOn = false;
        TakeAnswer(response);
        if (!called)
        {
            callback(MaintenanceOn);
        }
    }

    private void OnBackgroundAnswer(MaintenanceCheckResponse response)
    {
        _requestInProgress = false;
        TakeAnswer(response);
    }

    private void OnBackgroundError(string error)
    {
        _requestInProgress = false;
        _timer = _secondsToCheck;
    }

    // The in-flight mark belongs to the background check alone, so an on-demand answer leaves it.
    private void TakeAnswer(MaintenanceCheckResponse response)
    {
        _timer = _secondsToCheck;
        if (response.Maintenance)
        {
            if (!MaintenanceOn)
            {
                OrvaneEventBus.Post(new MaintenanceModeStartedEvent(response.MaintenanceTime.HasValue, response.MaintenanceTime));
            }

            MaintenanceOn = true;
        }
        else
        {
            if (MaintenanceOn)
            {
                OrvaneEventBus.Post(default(MaintenanceModeEndedEvent));
            }

            MaintenanceOn = false;
        }
    }

    private bool MayCheck =>
        !_requestInProgress
        && !_gameInProgress
        && !SessionManager.IsPracticeMode
        && SessionManager.IsSessionReady
        && Settings.UseNetworkRequests;

    // Runs every frame for the life of the program; only time in which a check is allowed counts.
    private IEnumerator BackgroundCheck()
    {
        while (true)
        {
            yield return null;
            if (!MayCheck)
            {
                continue;
            }

            if (_timer > 0f)
            {
                _timer -= Time.DeltaTime;
                continue;
            }

            _requestInProgress = true;
            NetworkRequestsHandler.SendRequest(new MaintenanceCheckRequest(), _onBackgroundAnswer, _onBackgroundError);
        }
    }
}
