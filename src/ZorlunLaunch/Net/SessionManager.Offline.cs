using System.Globalization;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Net;

/// <summary>
/// The session's own life and its practice and offline paths: the practice character, offline targets,
/// the scores of the flight, and the free practice upgrade or reset on the way back to the menu.
/// </summary>
/// <remarks>
/// One instance serves the whole run: the first survives every scene change, later copies destroy
/// themselves. A scene gives it <c>_spaceShipList</c> (shared with the player controller),
/// <c>_gameSettings</c> and <c>_balanceSettings</c>.
/// </remarks>
public partial class SessionManager
{
    /// <summary>Preference: the character id in use.</summary>
    public const string ZorlunIdKey = "ZorlunId";

    /// <summary>Preference: the practice character's kind, by name.</summary>
    public const string PracticeZorlunKey = "PracticeZorlun";

    /// <summary>Preference: the practice upgrades, written by the shop.</summary>
    public const string PracticePartsKey = "PracticeParts";

    /// <summary>The number every practice character carries, as in "Quibb #24".</summary>
    public const string PracticeNameSuffix = " #24";

    /// <summary>The picture of the practice character (a content address; the game draws its characters itself).</summary>
    public const string PracticeZorlunImage = "QmnRveCEBDBjk6nqAtnKor1VWxoh82aBYpwVkLY6kqHvgB";

    // The practice character is one of the first four kinds.
    private const int PracticeKinds = 4;

    private static SessionManager? _instance;

    internal SpaceShipList? _spaceShipList;

    internal GameSettings? _gameSettings;

    internal BalanceSettings? _balanceSettings;

    private IReadOnlyList<TapOutputData> _tapsData = Array.Empty<TapOutputData>();

    private int _attemptsDone;

    /// <summary>The platform's unique id of this device.</summary>
    public static string DeviceId => Orvane.Engine.Platform.DeviceId.Value;

    /// <summary>The scored touches of the last flight.</summary>
    public IReadOnlyList<TapOutputData> TapsData => _tapsData;

    /// <summary>The attempts done, as last announced.</summary>
    public int AttemptsDone => _attemptsDone;

    private GameSettings Settings => _gameSettings ??= GameSettings.Instance;

    private BalanceSettings Balance => _balanceSettings ??= SettingsLoader.Load<BalanceSettings>();

    protected override void Awake()
    {
        if (!SingleInstance.Claim(this, ref _instance))
        {
            return;
        }

        OrvaneEventBus.Register(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            SingleInstance.Release(this, ref _instance);
            OrvaneEventBus.UnRegister(this);
        }
    }

    /// <summary>A character id to fly with: kept, then the session is built for the current mode.</summary>
    [Subscribe]
    public void OnSetZorlunIdEvent(SetZorlunIdEvent e)
    {
        var id = e.ZorlunId ?? string.Empty;
        ZorlunId = id;
        Log.Info("ZorlunId set to: " + Log.Escape(id));
        Preferences.SetString(ZorlunIdKey, id);

        if (Settings.UseNetworkRequests)
        {
            RequestZorlunInfo();
            return;
        }

        StartPracticeSession();
    }

    [Subscribe]
    public void OnClearZorlunIdEvent(ClearZorlunIdEvent e)
    {
        Log.Info("Zorlun id cleared");
        ZorlunId = string.Empty;
        Preferences.SetString(ZorlunIdKey, string.Empty);
    }

    /// <summary>The character is known: its kind picks the rocket, which is then built.</summary>
    [Subscribe]
    public void OnUserProfileInitializedEvent(UserProfileInitializedEvent e)
    {
        if (_spaceShipList == null)
        {
            Log.Error($"SessionManager '{Name}' has no SpaceShipList; the character's kind cannot be set.");
        }
        else if (ZorlunProfile != null)
        {
            _spaceShipList.UpdateData(ZorlunProfile.GetZorlunType(), null);
        }

        OrvaneEventBus.Post(new LoadSpaceShipEvent());
    }

    [Subscribe]
    public void OnNetworkErrorEvent(NetworkErrorEvent e) => SessionInitialized = false;

    [Subscribe]
    public void OnDeinitializeSessionEvent(DeinitializeSessionEvent e) => SessionInitialized = false;

    /// <summary>Switching mode always starts over from the menu, which sets the character again.</summary>
    [Subscribe]
    public void OnSetPracticeModeEvent(SetPracticeModeEvent e)
    {
        IsPracticeMode = e.PracticeModeStatus;
        OrvaneEventBus.Post(new DeinitializeSessionEvent());
        OrvaneEventBus.Post(new ReturnToMenuEvent());
    }

    [Subscribe]
    public void OnLaunchButtonPressedEvent(LaunchButtonPressedEvent e)
    {
        FlyScore = 0;
        LandingScore = 0;
        LandingAngle = 0f;
        OrvaneEventBus.Post(new StartLaunchEvent());
    }

    [Subscribe]
    public void OnUpdateAttemptsEvent(UpdateAttemptsEvent e) => _attemptsDone = e.AttemptsDone;

    /// <summary>The launch sequence needs targets: a server game, or targets made on the device.</summary>
    [Subscribe]
    public void OnRequestTapDataEvent(RequestTapDataEvent e)
    {
        if (Settings.UseNetworkRequests && TutorialManager.FlightTutorialCompleted)
        {
            RequestGameStart();
            return;
        }

        Log.Info("Started offline game");
        var taps = new OfflineTapDataGenerator(ShopManager.PartsPurchased, Balance).Generate();
        OrvaneEventBus.Post(new UpdateTapDataEvent(taps));
        OrvaneEventBus.Post(new GameStartedEvent());
    }

    /// <summary>Keeps the flight's touches and score; a destroyed rocket ends the game at once.</summary>
    [Subscribe]
    public void OnFlightEndedEvent(FlightEndedEvent e)
    {
        _tapsData = e.Taps ?? Array.Empty<TapOutputData>();
        FlyScore = e.Score;
        if (!e.Success)
        {
            EndGame(false);
        }
    }

    [Subscribe]
    public void OnLandingCompletedEvent(LandingCompletedEvent e)
    {
        LandingScore = e.Score;
        LandingAngle = e.LandingAngle;
        LandingEnded = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Landing angle: {0}", e.LandingAngle));
        EndGame(true);
    }

    [Subscribe]
    public void OnSpaceShipDestroyedEvent(SpaceShipDestroyedEvent e) => WasShipdestroyed = true;

    /// <summary>
    /// Back at the menu in practice mode: a completed landing buys the next upgrade for free, a destroyed
    /// rocket takes the practice upgrades away. Both marks are cleared in every mode.
    /// </summary>
    [Subscribe]
    public void OnCameraCenteredOnPlayerEvent(CameraCenteredOnPlayerEvent e)
    {
        if (IsPracticeMode)
        {
            if (LandingEnded)
            {
                OrvaneEventBus.Post(new PurchaseEvent());
            }

            if (WasShipdestroyed)
            {
                OrvaneEventBus.Post(new ResetPartsEvent());
            }
        }

        LandingEnded = false;
        WasShipdestroyed = false;
    }

    /// <summary>
    /// The picked character's kind, read from "PracticeZorlun"; a name that is no kind is dropped with an
    /// error and a new one drawn, so a damaged preference cannot stick the player with the wrong rocket.
    /// </summary>
    internal static string PracticeKindName()
    {
        var name = Preferences.GetString(PracticeZorlunKey, string.Empty);
        if (name.Length != 0 && !IsKindName(name))
        {
            Log.Error($"Stored practice zorlun '{Log.Escape(name)}' is not a zorlun kind; a new one is drawn");
            name = string.Empty;
        }

        if (name.Length == 0)
        {
            name = ((ZorlunType)GameRandom.Range(0, PracticeKinds)).ToString();
        }

        return name;
    }

    private static bool IsKindName(string name)
    {
        foreach (var kind in Enum.GetNames<ZorlunType>())
        {
            if (kind == name)
            {
                return true;
            }
        }

        return false;
    }

    // The practice profile is built on the spot: the practice character of the stored (or a newly drawn)
    // kind and a player with the practice upgrades. Everything happens within the character's event.
    private void StartPracticeSession()
    {
        if (ZorlunProfile != null)
        {
            Preferences.SetString(PracticeZorlunKey, ZorlunProfile.GetZorlunType().ToString());
        }

        var kind = PracticeKindName();
        Preferences.SetString(PracticeZorlunKey, kind);

        var stored = Preferences.GetInt(PracticePartsKey, 0);
        var parts = StoredCounts.Clamp("practice parts", stored, 0, Balance.PartsPrices.Count);
        if (parts != stored)
        {
            Preferences.SetInt(PracticePartsKey, parts);
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Practice Part {0}", parts));
        Log.Info("Offline zorlun set to : " + kind);
        Log.Info("StartOffline");

        var userProfile = new UserProfile
        {
            Tutorial = TutorialManager.FlightTutorialCompleted,
            UpgradeLevel = parts,
        };
        ZorlunProfile = new ZorlunProfile
        {
            Name = kind + PracticeNameSuffix,
            Image = PracticeZorlunImage,
        };

        SessionInitialized = true;
        OrvaneEventBus.Post(new UserProfileInitializedEvent(userProfile));
    }

    /// <summary>Race path: asks the server for the character; comes with the server session.</summary>
    partial void RequestZorlunInfo();

    /// <summary>Race path: starts a server game; comes with the server session.</summary>
    partial void RequestGameStart();

    /// <summary>Ends the game: money, the first flight's mark, the final record (SessionManager.GameEnd.cs).</summary>
    partial void EndGame(bool success);
}
