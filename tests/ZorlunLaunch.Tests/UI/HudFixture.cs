/*
 * Builds a small menu hierarchy under one canvas and wires the menu's components to it by hand, so
 * tests can post bus events or call handlers and then read labels and active flags. Containers
 * come first, then the widgets inside them, then the component that uses them, because each wiring
 * callback copies references that must already exist. One settings object goes to both the race
 * launch button and the rank block, so they agree on whether the network is in use. The properties
 * expose the same instances the components hold, so a test sees a component's changes directly.
 */
using Orvane.Engine.Core;
using Orvane.Engine.UI;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Tests.UI;

/// <summary>The menu's heads-up display: the menu state, both launch buttons, money, top bar and rank block.</summary>
internal sealed class HudFixture
{
    /// <summary>
    /// The constructor uses this for both the size and the position of the lab panel, so changing
    /// it keeps the two in step.
    /// </summary>
    public const float LabHeight = 800f;

    public HudFixture(GameSettings settings)
    {
        Canvas = Widgets.Object("Canvas");
        DistanceText = Widgets.Label("Distance", Canvas.Transform);
        Lab = (RectTransform)Widgets.Object("Lab", Canvas.Transform).Transform;
        // Both anchors lie on the canvas's top edge and span its full width. A width of 0 in
        // SizeDelta therefore means as wide as the canvas, while the height stays 800 units
        // however tall the canvas is.
        Lab.AnchorMin = new(0f, 1f);
        Lab.AnchorMax = new(1f, 1f);
        Lab.SizeDelta = new(0f, LabHeight);
        // Half the height downwards, -800 / 2 = -400, which puts the panel's top edge on the
        // canvas's top edge when the pivot is at its centre.
        Lab.AnchoredPosition = new(0f, -LabHeight / 2f);
        MenuReady = Widgets.Object("MenuReady", Canvas.Transform);
        UpgradeButton = Widgets.Object("Upgrade", MenuReady.Transform);
        UpgradeButtonControl = UpgradeButton.AddComponent<Button>();
        PracticeModeButton = Widgets.Object("PracticeModeButton", Canvas.Transform);
        RaceModeButton = Widgets.Object("RaceModeButton", Canvas.Transform);
        RaceTopBar = Widgets.Object("RaceTopBar", Canvas.Transform);
        PracticeTopBar = Widgets.Object("PracticeTopBar", Canvas.Transform);

        var launch = Widgets.Object("Launch", MenuReady.Transform);
        // The timer, the rocket and the launches box are siblings, so the launch button can show
        // the timer while the other two are hidden, and the reverse.
        TimerContainer = Widgets.Object("Timer", launch.Transform);
        LaunchRocketContainer = Widgets.Object("Rocket", launch.Transform);
        LaunchesContainer = Widgets.Object("Launches", launch.Transform);
        AttemptsLabel = Widgets.Label("Attempts", LaunchesContainer.Transform);
        DayTimerLabel = Widgets.Label("DayTimer", TimerContainer.Transform);
        LaunchButtonControl = launch.AddComponent<Button>();
        // The fields are filled in the callback rather than after AddComponent returns, so they
        // are set as part of adding the component. The Button has to be added before this, because
        // the callback copies its reference.
        LaunchButton = launch.AddComponent<UILaunchButton>(b =>
        {
            b._gameSettings = settings;
            b._timerContainer = TimerContainer;
            b._launchRocketContainer = LaunchRocketContainer;
            b.launchesContainer = LaunchesContainer;
            b._attempsLabel = AttemptsLabel;
            b._timerLabel = DayTimerLabel;
            b._button = LaunchButtonControl;
        });

        var practiceLaunch = Widgets.Object("PracticeLaunch", MenuReady.Transform);
        // The practice launch gets its own Button but no wiring callback, so neither settings nor
        // labels reach it from here.
        practiceLaunch.AddComponent<Button>();
        PracticeLaunchButton = practiceLaunch.AddComponent<UILaunchButtonPractice>();

        MoneyLabel = Widgets.Label("Money", RaceTopBar.Transform);
        Money = MoneyLabel.GameObject.AddComponent<UIMoneyDisplay>(m => m._moneyLabel = MoneyLabel);
        WeekTimerLabel = Widgets.Label("WeekTimer", RaceTopBar.Transform);
        // The week timer is wired on the race bar alone; the practice bar stays a plain object
        // that UIManager receives as a container.
        TopBar = RaceTopBar.AddComponent<UITopBar>(t => t._timerLabel = WeekTimerLabel);

        RankBlock = Widgets.Object("RankBlock", Canvas.Transform);
        RankButtonControl = RankBlock.AddComponent<Button>();
        // The name comes from the tutorial's constant instead of a literal, so the fixture follows
        // if that constant changes.
        Hitbox = Widgets.Object(TutorialManager.RankHitboxName, RankBlock.Transform);
        // Rank and high score sit in separate groups because the block shows one or the other,
        // depending on practice mode. Each label hangs under its group and is hidden along with
        // it.
        RankGroup = Widgets.Object("Rank", RankBlock.Transform);
        HighScoreGroup = Widgets.Object("HighScore", RankBlock.Transform);
        RankLabel = Widgets.Label("RankLabel", RankGroup.Transform);
        ScoreLabel = Widgets.Label("ScoreLabel", RankGroup.Transform);
        PracticeScoreLabel = Widgets.Label("PracticeScoreLabel", HighScoreGroup.Transform);
        Rank = RankBlock.AddComponent<UIPlayersRank>(r =>
        {
            r._gameSettings = settings;
            r._rank = RankGroup;
            r._highScore = HighScoreGroup;
            r._rankLabel = RankLabel;
            r._scoreLabel = ScoreLabel;
            r._practiceScoreLabel = PracticeScoreLabel;
        });

        // Added last, since its callback takes references to pieces from all over the hierarchy.
        Manager = Canvas.AddComponent<UIManager>(m =>
        {
            m._distanceText = DistanceText;
            m._lab = Lab;
            m._upgradeButton = UpgradeButton;
            m._menuReadyContainer = MenuReady;
            m._practiceModeButton = PracticeModeButton;
            m._raceModeButton = RaceModeButton;
            m._raceModeTopBar = RaceTopBar;
            m._practiceModeTopBar = PracticeTopBar;
        });
    }

    /// <summary>
    /// Root of the whole hierarchy: destroying it takes every widget and component built here with
    /// it.
    /// </summary>
    public GameObject Canvas { get; }

    public Label DistanceText { get; }

    public RectTransform Lab { get; }

    public GameObject MenuReady { get; }

    public GameObject UpgradeButton { get; }

    public Button UpgradeButtonControl { get; }

    public GameObject PracticeModeButton { get; }

    public GameObject RaceModeButton { get; }

    public GameObject RaceTopBar { get; }

    public GameObject PracticeTopBar { get; }

    public GameObject TimerContainer { get; }

    public GameObject LaunchRocketContainer { get; }

    public GameObject LaunchesContainer { get; }

    public Label AttemptsLabel { get; }

    public Label DayTimerLabel { get; }

    public Button LaunchButtonControl { get; }

    public UILaunchButton LaunchButton { get; }

    public UILaunchButtonPractice PracticeLaunchButton { get; }

    public Label MoneyLabel { get; }

    public UIMoneyDisplay Money { get; }

    public Label WeekTimerLabel { get; }

    public UITopBar TopBar { get; }

    public GameObject RankBlock { get; }

    public Button RankButtonControl { get; }

    public GameObject Hitbox { get; }

    public GameObject RankGroup { get; }

    public GameObject HighScoreGroup { get; }

    public Label RankLabel { get; }

    public Label ScoreLabel { get; }

    public Label PracticeScoreLabel { get; }

    public UIPlayersRank Rank { get; }

    public UIManager Manager { get; }
}
