using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.UI;

/// <summary>
/// Guides a new player through the first flight, a purchase, the launch counter and the rank. One
/// manager lives for the whole run (a copy in a later scene removes itself); on every return to the
/// menu it picks the lesson to run, points at the control to use with a hand, and switches every other
/// button off while a lesson waits for its control.
/// </summary>
/// <remarks>
/// The completion flags are stored in the preferences in every mode, but read back only when the game
/// plays offline; with the server on, the first-flight flag comes from the player's profile and the
/// other two follow from what the player has bought and done.
/// </remarks>
public partial class TutorialManager : Component
{
    internal const string _flightTutorialCompletedKey = "FlightTutorialCompleted";
    internal const string _rankTutorialCompletedKey = "RankTutorialCompleted";
    internal const string _attemptsTutorialCompletedKey = "AttemptsTutorialCompleted";

    // Set by the first manager of the run.
    internal static bool _initialized;

    internal GameSettings? _gameSettings;
    internal BalanceSettings _balanceSettings = null!;
    internal Func<Transform?, GameObject> _tutorialHandPrefab = null!;
    internal Func<Transform?, GameObject> _tutorialHandWithTooltipPrefab = null!;
    internal GameObject? _tutorialHand;
    internal UITutorialAttempts? _tutorialAttempts;
    internal UITutorialPurchase? _tutoriaPurchase;
    internal UITutorialRanking? _tutorialRank;
    internal bool _inPurchaseTutorial;
    internal bool _inAttemptsTutorial;
    internal bool _inRankingTutorial;
    internal GameObject? _launchButton;
    internal GameObject? _purchaseButton;
    internal GameObject? _leaderboardsButton;

    /// <summary>The first flight has succeeded.</summary>
    public static bool FlightTutorialCompleted { get; private set; }

    /// <summary>The launch-counter lesson has been shown.</summary>
    public static bool AttemptsTutorialCompleted { get; private set; }

    /// <summary>The rank lesson has been shown.</summary>
    public static bool RankTutorialCompleted { get; private set; }

    private GameSettings Settings => _gameSettings ?? GameSettings.Instance;

    internal static void ResetSharedState()
    {
        FlightTutorialCompleted = false;
        AttemptsTutorialCompleted = false;
        RankTutorialCompleted = false;
        _initialized = false;
    }

    protected override void Awake()
    {
        if (_initialized)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        _initialized = true;
        GameObject.DontDestroyOnLoad(GameObject);
        OrvaneEventBus.Register(this);
        SceneFields.Require(this, _balanceSettings, nameof(_balanceSettings));
        SceneFields.Require(this, _tutorialHandPrefab, nameof(_tutorialHandPrefab));
        SceneFields.Require(this, _tutorialHandWithTooltipPrefab, nameof(_tutorialHandWithTooltipPrefab));

        // With the server on, every flag waits for the profile.
        if (Settings.UseNetworkRequests)
        {
            return;
        }

        FlightTutorialCompleted = Preferences.GetInt(_flightTutorialCompletedKey) != 0;
        AttemptsTutorialCompleted = Preferences.GetInt(_attemptsTutorialCompletedKey) != 0;
        RankTutorialCompleted = Preferences.GetInt(_rankTutorialCompletedKey) != 0;

        // Someone who has bought a part has been through every lesson.
        if (ShopManager.PartsPurchased >= 1)
        {
            FlightTutorialCompleted = true;
            AttemptsTutorialCompleted = true;
            RankTutorialCompleted = true;
        }
    }

    // ---- handlers ----

    [Subscribe]
    public void OnUILoaded(UILoadedEvent e)
    {
        if (SessionManager.IsSessionReady)
        {
            RunTutorial();
        }
    }

    [Subscribe]
    public void OnUserProfileInitialized(UserProfileInitializedEvent e)
    {
        FlightTutorialCompleted = e.UserProfile?.Tutorial ?? false;
        if (!Settings.UseNetworkRequests)
        {
            FlightTutorialCompleted = Preferences.GetInt(_flightTutorialCompletedKey) != 0;
        }

        RunTutorial();
    }

    [Subscribe]
    public void OnShowTutorialHandAtPosition(ShowTutorialHandAtPositionEvent e) =>
        ShowTutorialHandAtPosition(e.LocalPosition, e.Parent, e.ShowTooltip);

    [Subscribe]
    public void OnHideTutorialHand(HideTutorialHandEvent e) => RemoveHand();

    [Subscribe]
    public void OnFlightTutorialCompleted(FlightTutorialCompletedEvent e)
    {
        Preferences.SetInt(_flightTutorialCompletedKey, 1);
        FlightTutorialCompleted = true;
    }

    [Subscribe]
    public void OnPurchaseResponse(PurchaseResponseEvent e)
    {
        if (!_inPurchaseTutorial)
        {
            return;
        }

        RemoveHand();
        SetShown(_launchButton, true);
        SetShown(_tutoriaPurchase, false);
        SetAllButtons(true);
        StartAttemptsTutorial();
        _inPurchaseTutorial = false;
    }

    [Subscribe]
    public void OnLaunchButtonPressed(LaunchButtonPressedEvent e)
    {
        if (_inAttemptsTutorial)
        {
            SetShown(_tutorialAttempts, false);
            _inAttemptsTutorial = false;
            SetAllButtons(true);
        }

        RemoveHand();
    }

    [Subscribe]
    public void OnShowLeaderboard(ShowLeaderboardEvent e)
    {
        if (_inRankingTutorial)
        {
            SetAllButtons(true);
            _inRankingTutorial = false;
            SetShown(_tutorialRank, false);
        }

        RemoveHand();
    }
}
