using System.Globalization;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;
using static ZorlunLaunch.Settings.ScoreSettings;

namespace ZorlunLaunch.Foundation.Analytics;

/// <summary>
/// Reports the course of each game to the analytics client: every touch with its quality, the end
/// score, the landing, the launches and weekly score of race mode, and purchases. Each report also goes
/// to the log. Reports never wait for the client's start-up check; the client keeps what comes early.
/// </summary>
/// <remarks>
/// One manager serves the whole run: the first survives every scene change, later copies destroy
/// themselves. A scene may give it <c>_scoreSettings</c> and <c>_client</c>; otherwise the designer's
/// score settings and a client writing to the data folder are used.
/// </remarks>
public sealed class AnalyticsManager : Component
{
    /// <summary>Written to the error log, with the status, when the start-up check fails.</summary>
    public const string DependenciesErrorText = "Could not resolve all analytics dependencies: ";

    // Set while a manager is in use; the engine's reset frees it for the next test.
    private static bool _initialized;

    internal ScoreSettings? _scoreSettings;

    internal AnalyticsClient? _client;

    /// <summary>Whether the run's start is reported ("game_start" with the version): a booted game's does; tests choose.</summary>
    internal bool? _reportStart;

    /// <summary>The event that opens each run's reports.</summary>
    public const string StartEventName = "game_start";

    // Room for any report's log line; the lines are formatted there, not into strings.
    private const int LineLength = 128;

    private int _tapIndex;

    private bool _isInstance;

    // Set by the check's continuation on the worker thread, read by the main thread.
    private volatile AnalyticsClient? _app;

    private volatile bool _readyToUse;

    static AnalyticsManager()
    {
        GameLoop.AfterReset += ResetForTests;
    }

    /// <summary>The check has passed and the client writes to its file.</summary>
    public bool ReadyToUse => _readyToUse;

    /// <summary>The check's task, once started (tests wait on it).</summary>
    internal Task? Check { get; private set; }

    private ScoreSettings Scores => _scoreSettings ??= DesignerSettings.Get<ScoreSettings>();

    /// <summary>Tests only: the next manager counts as the first.</summary>
    public static void ResetForTests() => _initialized = false;

    protected override void Awake()
    {
        // A copy is not registered at all, so nothing is reported twice in the frame it goes away.
        if (_initialized)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        _initialized = true;
        _isInstance = true;
        GameObject.DontDestroyOnLoad(GameObject);
        _client ??= new AnalyticsClient(AnalyticsClient.DefaultPath);
        OrvaneEventBus.Register(this);
    }

    protected override void Start()
    {
        if (!_isInstance)
        {
            return;
        }

        var client = _client!;
        if (_reportStart ?? GameBoot.Started)
        {
            client.LogEvent(StartEventName, AnalyticsParameter.Of("version", GameVersion.Text));
            Log.Info($"{StartEventName}, version: {GameVersion.Text}");
        }

        Check = client.CheckDependenciesAsync().ContinueWith(
            check => Checked(client, check),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    // Events that came before the check passed are written as soon as the main thread sees it has.
    protected override void Update()
    {
        if (_readyToUse)
        {
            _app?.FlushPending();
        }
    }

    protected override void OnDestroy()
    {
        if (!_isInstance)
        {
            return;
        }

        OrvaneEventBus.UnRegister(this);
        _client?.Dispose();
        _initialized = false;
    }

    [Subscribe]
    public void OnGameStartedEvent(GameStartedEvent e) => _tapIndex = 0;

    [Subscribe]
    public void OnTapSuccesEvent(TapSuccesEvent e)
    {
        _tapIndex++;
        var ratio = e.Output.TapPercente;
        _client!.LogEvent("success", AnalyticsParameter.Of("index", (long)_tapIndex), AnalyticsParameter.Of("ratio", ratio));
        Log.Info(CultureInfo.InvariantCulture, stackalloc char[LineLength], $"success, index: {_tapIndex}, ratio: {ratio}");

        var tier = Scores.GetScoreData(ratio);
        if (tier != null)
        {
            var name = TierEventName(tier.Tap);
            _client.LogEvent(name);
            Log.Info(name);
        }
    }

    [Subscribe]
    public void OnTapFailEvent(TapFailEvent e) => ReportFail();

    [Subscribe]
    public void OnTapExpiredEvent(TapExpiredEvent e) => ReportFail();

    [Subscribe]
    public void OnGameEndedEvent(GameEndedEvent e)
    {
        long score = (long)e.FlyScore + e.LandingScore;
        _client!.LogEvent("launch_score", AnalyticsParameter.Of("score", score));
        Log.Info(CultureInfo.InvariantCulture, stackalloc char[LineLength], $"launch_score, score: {score}");
    }

    [Subscribe]
    public void OnLandingCompletedEvent(LandingCompletedEvent e)
    {
        _client!.LogEvent("landing", AnalyticsParameter.Of("score", e.LandingAngle));
        Log.Info(CultureInfo.InvariantCulture, stackalloc char[LineLength], $"landing, score: {e.LandingAngle}");
    }

    [Subscribe]
    public void OnUpdateAttemptsEvent(UpdateAttemptsEvent e)
    {
        if (!e.SessionStarted)
        {
            return;
        }

        _client!.LogEvent("launch", AnalyticsParameter.Of("attempt", (long)e.AttemptsDone));
        Log.Info(CultureInfo.InvariantCulture, stackalloc char[LineLength], $"launch, attempt: {e.AttemptsDone}");
    }

    [Subscribe]
    public void OnUpdateTotalScoreEvent(UpdateTotalScoreEvent e)
    {
        if (!e.SessionEnded)
        {
            return;
        }

        _client!.LogEvent("daily_score", AnalyticsParameter.Of("score", (long)e.Score));
        Log.Info(CultureInfo.InvariantCulture, stackalloc char[LineLength], $"daily_score, score: {e.Score}");
    }

    [Subscribe]
    public void OnPurchaseResponseEvent(PurchaseResponseEvent e)
    {
        var part = ShopManager.PartsPurchased;
        _client!.LogEvent("purchase", AnalyticsParameter.Of("part", (long)part));
        Log.Info(CultureInfo.InvariantCulture, stackalloc char[LineLength], $"purchase, part: {part}");
    }

    /// <summary>The analytics event of a touch's quality tier.</summary>
    internal static string TierEventName(TapScoreAnalytics tier) => tier switch
    {
        TapScoreAnalytics.TryBetter => "Tap_TryBetter",
        TapScoreAnalytics.NotBad => "Tap_NotBad",
        TapScoreAnalytics.Good => "Tap_Good",
        TapScoreAnalytics.Excellent => "Tap_Excellent",
        TapScoreAnalytics.Perfect => "Tap_Perfect",
        TapScoreAnalytics.Insane => "Tap_Insane",
        _ => "Tap_" + tier.ToString(),
    };

    private void ReportFail()
    {
        _tapIndex++;
        _client!.LogEvent("fail", AnalyticsParameter.Of("index", (long)_tapIndex));
        Log.Info(CultureInfo.InvariantCulture, stackalloc char[LineLength], $"fail, index: {_tapIndex}");
    }

    // On the worker: only the outcome is stored (or the failure logged; the log is safe from any thread).
    private void Checked(AnalyticsClient client, Task<AnalyticsDependencyStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : AnalyticsDependencyStatus.UnavailableOther;
        if (status != AnalyticsDependencyStatus.Available && client.IsClosed)
        {
            // The manager went away (a scene change, the game quitting) before the check was done:
            // nothing will be written, and nothing failed.
            return;
        }

        if (status != AnalyticsDependencyStatus.Available)
        {
            var reason = client.FailureReason ?? check.Exception?.GetBaseException().Message;
            Log.Error(DependenciesErrorText + status + (reason != null ? " (" + reason + ")" : string.Empty));
            return;
        }

        _app = client;
        _readyToUse = true;
    }
}
