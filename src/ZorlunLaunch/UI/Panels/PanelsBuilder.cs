using Orvane.Engine.Core;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;
using ZorlunLaunch.Foundation;

namespace ZorlunLaunch.UI.Panels;

/// <summary>
/// Puts every panel and popup a scene needs on canvases of their own, in front of the menu and the
/// tutorial: the score panel and settings on one, the popups on a second in front of it, so a failed
/// request is seen whatever is open. Within a canvas later panels draw in front: the log-out
/// confirmation over the settings, the network error over every other popup. A scene loaded again
/// takes back the panels its last load kept (see <see cref="KeptPanels"/>) instead of building them.
/// </summary>
public static class PanelsBuilder
{
    /// <summary>Sort order of the panels' canvas (the menu draws at 0, tap targets at 10, the tutorial at 20).</summary>
    public const int CanvasOrder = 30;

    /// <summary>Sort order of the popups' canvas.</summary>
    public const int PopupCanvasOrder = 40;

    public const string CanvasName = "PanelsCanvas";
    public const string PopupCanvasName = "PopupsCanvas";

    /// <summary>The main scene: score panel (a destroyed rocket ends the game here), leaderboard, settings, log out and all five popups.</summary>
    public static MenuPanels BuildMainScene(UiArt art, GameSettings settings, WebPagesSettings pages)
    {
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(pages);
        if (KeptPanels.TryRestore(MainKind, art, settings, pages, out MenuPanels kept))
        {
            return kept;
        }

        Transform panels = NewCanvas(CanvasName, CanvasOrder);
        UIScorePanel score = ScorePanelBuilder.Build(panels, art);
        UILeaderboardPanel leaderboard = LeaderboardPanelBuilder.Build(panels, art, settings);
        UISettingsPanel settingsPanel = SettingsPanelBuilder.Build(panels, art, settings, pages);
        UILogoutPanel logout = LogoutPanelBuilder.Build(panels, art);

        Transform popups = NewCanvas(PopupCanvasName, PopupCanvasOrder);
        LinkPopupBuilder.Build(popups, art);
        UIPauseMenu pause = PauseMenuBuilder.Build(art);
        var built = new MenuPanels
        {
            ScorePanel = score,
            Leaderboard = leaderboard,
            Settings = settingsPanel,
            Logout = logout,
            Mission = MissionPopupBuilder.Build(popups, art),
            Maintenance = MaintenancePopupBuilder.Build(popups, art, pages),
            ServerReset = ServerResetPopupBuilder.Build(popups, art),
            NewVersion = NewVersionPopupBuilder.Build(popups, art, pages),
            NetworkError = NetworkErrorPopupBuilder.Build(popups, art),
        };
        KeptPanels.Keep(MainKind, art, settings, pages, Roots(panels, popups, pause), built);
        return built;
    }

    /// <summary>The landing scene: the score panel after a landing, the leaderboard its button opens, and the popups a request or the maintenance check can raise there.</summary>
    public static MenuPanels BuildLandingScene(UiArt art, WebPagesSettings pages)
    {
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(pages);
        if (KeptPanels.TryRestore(LandingKind, art, null, pages, out MenuPanels kept))
        {
            return kept;
        }

        Transform panels = NewCanvas(CanvasName, CanvasOrder);
        UIScorePanel score = ScorePanelBuilder.Build(panels, art);
        UILeaderboardPanel leaderboard = LeaderboardPanelBuilder.Build(panels, art);

        Transform popups = NewCanvas(PopupCanvasName, PopupCanvasOrder);
        LinkPopupBuilder.Build(popups, art);
        UIPauseMenu pause = PauseMenuBuilder.Build(art);
        var built = new MenuPanels
        {
            ScorePanel = score,
            Leaderboard = leaderboard,
            Maintenance = MaintenancePopupBuilder.Build(popups, art, pages),
            ServerReset = ServerResetPopupBuilder.Build(popups, art),
            NewVersion = NewVersionPopupBuilder.Build(popups, art, pages),
            NetworkError = NetworkErrorPopupBuilder.Build(popups, art),
        };
        KeptPanels.Keep(LandingKind, art, null, pages, Roots(panels, popups, pause), built);
        return built;
    }

    private const string MainKind = "main";
    private const string LandingKind = "landing";

    // The three canvases, in the order they were made.
    private static GameObject[] Roots(Transform panels, Transform popups, UIPauseMenu pause) =>
        [panels.GameObject, popups.GameObject, pause.Transform.Root.GameObject];

    private static Transform NewCanvas(string name, int sortOrder)
    {
        var go = new GameObject(name, new RectTransform()) { Layer = Layers.UI };
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return go.Transform;
    }
}
