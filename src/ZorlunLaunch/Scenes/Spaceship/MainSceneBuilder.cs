using OrvaneGames.ScenesManagement;
using OrvaneGames.Utilities;
using Orvane.Engine.Core;
using Orvane.Engine.UI;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Foundation.Analytics;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;
using ZorlunLaunch.Presentation;
using ZorlunLaunch.Scenes.Characters;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>
/// Builds the main scene "spaceship" in code: the menu, the launch and the flight. The world (sky,
/// pad, rocket place, smoke, boarding gangway, landing marker, speed effects), the camera rig, the
/// interface (top bars, rank, money, launch controls, lab panel, speech display, tutorial, points
/// counter, tap zones and the tap target, the QR scanner screen) and the components that drive them, plus the long-lived
/// services, each of which keeps its first instance for the whole run.
/// </summary>
/// <remarks>
/// Objects are made in the order the components look for each other: the pad and the landing marker
/// before the player controller, the virtual cameras before their director, the tap zones before the
/// tap manager, and the menu before the player controller, so the menu is ready before the character
/// arrives.
/// </remarks>
public static partial class MainSceneBuilder
{
    /// <summary>The layer every element of the tap target is on.</summary>
    public const string TapCircleLayer = "TapCircle";

    /// <summary>Builds the scene with the game's painted art and shared character data.</summary>
    public static void Build(Scene scene) => Build(scene, MainSceneArt.Shared, CharacterCatalog.Shared);

    /// <summary>Builds the scene with the given art and character data (tests pass placeholders).</summary>
    public static void Build(Scene scene, MainSceneArt art, SpaceShipList ships)
    {
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(ships);
        if (Layers.NameToLayer(TapCircleLayer) < 0)
        {
            Layers.Register(TapCircleLayer);
        }

        var parts = new Parts(art, ships, GameSettings.Instance, DesignerSettings.Get<BalanceSettings>(), DesignerSettings.Get<ScoreSettings>(), DesignerSettings.Get<SpaceShipSettings>());

        new GameObject("MainSceneController").AddComponent<MainSceneController>();
        new GameObject("ScenesManager").AddComponent<ScenesManager>();
        new GameObject("DebugConsoleLoader").AddComponent<DebugConsoleLoader>();

        BuildServices(parts);
        BuildWorld(parts);
        BuildCameraRig(parts);
        BuildInterface(parts);
        BuildGameplay(parts);

        new GameObject("PracticeModeAtStart").AddComponent<PracticeModeAtStart>();

        // A race start without a character opens the scanner over the menu.
        QRCodeScreenBuilder.Build(parts.Art.Panels, parts.GameSettings);
    }

    // Services that live for the whole run: the first of each survives scene changes, and the copies a
    // later main scene makes remove themselves before they hear anything.
    private static void BuildServices(Parts parts)
    {
        new GameObject("NetworkRequestsHandler").AddComponent<NetworkRequestsHandler>(h =>
        {
            h._gameSettings = parts.GameSettings;
            h._versionSettings = DesignerSettings.Get<VersionCheckSettingsSO>();
        });
        new GameObject("SessionManager").AddComponent<SessionManager>(s =>
        {
            s._spaceShipList = parts.Ships;
            s._gameSettings = parts.GameSettings;
            s._balanceSettings = parts.Balance;
        });
        new GameObject("ShopManager").AddComponent<ShopManager>();
        new GameObject("ProgressionManager").AddComponent<ProgressionManager>();
        new GameObject("MaintenanceController").AddComponent<MaintenanceController>(m => m._gameSettings = parts.GameSettings);
        new GameObject("TutorialManager").AddComponent<TutorialManager>(t =>
        {
            t._gameSettings = parts.GameSettings;
            t._balanceSettings = parts.Balance;
            t._tutorialHandPrefab = parent => TutorialHands.Hand(parent, parts.Art.Panels, tooltip: false);
            t._tutorialHandWithTooltipPrefab = parent => TutorialHands.Hand(parent, parts.Art.Panels, tooltip: true);
        });
        new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>(a => a._scoreSettings = parts.Score);
        AudioSetup.Build(parts.GameSettings);
    }

    private static void BuildGameplay(Parts parts)
    {
        new GameObject("PlayerController").AddComponent<PlayerController>(p =>
        {
            p._scoreSettings = parts.Score;
            p._balanceSettings = parts.Balance;
            p._gameSettings = parts.GameSettings;
            p._spaceShipList = parts.Ships;
            p.qrCodeAvailble = false;
        });
        new GameObject("FlightTimer").AddComponent<ZorlunLaunch.Game.Launch.Timer>();
        new GameObject("SpecialEffects").AddComponent<SpecialEffects>();
        new GameObject("GameFlow").AddComponent<GameFlow>(f =>
        {
            f._spaceShipSettings = parts.ShipSettings;
            f._gameSettings = parts.GameSettings;
            f._tapManager = parts.TapManager;
        });
    }

    /// <summary>What the parts of the scene share while it is built.</summary>
    private sealed class Parts
    {
        public Parts(MainSceneArt art, SpaceShipList ships, GameSettings gameSettings, BalanceSettings balance, ScoreSettings score, SpaceShipSettings shipSettings)
        {
            Art = art;
            Ships = ships;
            GameSettings = gameSettings;
            Balance = balance;
            Score = score;
            ShipSettings = shipSettings;
        }

        public MainSceneArt Art { get; }

        public SpaceShipList Ships { get; }

        public GameSettings GameSettings { get; }

        public BalanceSettings Balance { get; }

        public ScoreSettings Score { get; }

        public SpaceShipSettings ShipSettings { get; }

        public TapManager? TapManager { get; set; }

        public LaunchPod? Pad { get; set; }

        public Orvane.Engine.Cameras.CameraBrain? Brain { get; set; }
    }
}
