/*
 * Builds the menu scene that the tutorial manager tests run against: a HUD, the overlays, the
 * markers and the manager, all sharing one settings object. Tests prepare the stored state first,
 * build the fixture, then post events and look at the exposed objects.
 */
using Orvane.Engine.Core;
using Orvane.Engine.UI;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Tests.UI;

/// <summary>
/// A menu with its lesson overlays, one object of each hiding marker, and the tutorial manager with
/// hand templates that name the hand they build.
/// </summary>
internal sealed class TutorialFixture
{
    /// <summary>
    /// First entry of the price list below. Tests give the player exactly this much money, or one
    /// less, to stand on either side of the purchase lesson's limit.
    /// </summary>
    public const int FirstPrice = 100;

    public TutorialFixture(GameSettings settings)
    {
        // Has to come first: its canvas and upgrade button are the parents of the objects below.
        Hud = new HudFixture(settings);
        var canvas = Hud.Canvas.Transform;
        AttemptsOverlay = Widgets.Object("AttemptsOverlay", canvas).AddComponent<UITutorialAttempts>().GameObject;
        PurchaseOverlay = Widgets.Object("PurchaseOverlay", Hud.UpgradeButton.Transform).AddComponent<UITutorialPurchase>().GameObject;
        RankOverlay = Widgets.Object("RankOverlay", canvas).AddComponent<UITutorialRanking>().GameObject;
        BeforeFlight = Widgets.Object("BeforeFlight", canvas).AddComponent<DisabledBeforeFlightTutorial>().GameObject;
        BeforeAttempts = Widgets.Object("BeforeAttempts", canvas).AddComponent<DisabledBeforeAttemptsTutorial>().GameObject;
        BeforeRank = Widgets.Object("BeforeRank", canvas).AddComponent<DisabledBeforeRankTutorial>().GameObject;
        Manager = Widgets.Object("Tutorial").AddComponent<TutorialManager>(m =>
        {
            m._gameSettings = settings;
            m._balanceSettings = new BalanceSettings { PartsPrices = [FirstPrice, 250, 600] };
            m._tutorialHandPrefab = parent => Widgets.Object("Hand", parent);
            m._tutorialHandWithTooltipPrefab = parent => Widgets.Object("HandWithTooltip", parent);
        });
    }

    public HudFixture Hud { get; }

    public GameObject AttemptsOverlay { get; }

    public GameObject PurchaseOverlay { get; }

    public GameObject RankOverlay { get; }

    public GameObject BeforeFlight { get; }

    public GameObject BeforeAttempts { get; }

    public GameObject BeforeRank { get; }

    public TutorialManager Manager { get; }

    /// <summary>
    /// Reads the manager's field at each call, so it follows replacement and turns null once the
    /// hand is hidden. Keep a copy to compare an old hand with a new one.
    /// </summary>
    public GameObject? Hand => Manager._tutorialHand;

    /// <summary>The buttons that would react to a touch now.</summary>
    public IEnumerable<Button> UsableButtons
    {
        get
        {
            // The search is not limited to the HUD, so buttons of a panel that a test builds
            // itself count too. `IsUsable` is checked during enumeration, so enumerate the result
            // before changing the scene.
            var buttons = new List<Button>();
            GameObject.FindObjectsByType(buttons);
            return buttons.Where(b => b.IsUsable);
        }
    }
}
