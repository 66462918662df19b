/*
 * Builds the main scene's interface in code: the HUD, the tap targets and the tutorial panel, each
 * on its own canvas. BuildInterface calls the other builders in drawing order, since later
 * siblings cover earlier ones, and collects the objects and labels they return to fill UIManager.
 * Builders mostly work in two steps: they lay out rectangles and pictures first, then add the
 * script and hand it those pieces, because the script needs them and the buttons need a method of
 * the script. PanelKit.Box takes positions from the layout's top left corner even for nested
 * boxes, while PanelKit.Centred takes offsets from the parent's centre with y upwards.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.UI;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Scenes.Spaceship;

public static partial class MainSceneBuilder
{
    /// <summary>Canvas orders: the menu, then the tap targets in front of it, then the tutorial's panel.</summary>
    public const int HudCanvasOrder = 0;
    public const int TapCanvasOrder = 10;
    public const int TutorialCanvasOrder = 20;

    /// <summary>A target's width in reference pixels.</summary>
    public const float TargetSize = 260f;

    /// <summary>
    /// The three zones a target's centre is drawn in, in reference pixels (x from the left, y from the
    /// top, width, height): left, centre and right as the layout has them, their outer edges pulled in
    /// just enough that a whole ring always stays on screen.
    /// </summary>
    public static readonly (float X, float Y, float Width, float Height)[] TapZones =
    [
        (150f, 520f, 290f, 580f),
        (360f, 320f, 360f, 500f),
        (640f, 520f, 290f, 580f),
    ];

    // Names the tests and the autoplay bot look for.
    public const string LaunchButtonName = "LaunchButton";
    /// <summary>
    /// Sits on the object that carries the practice Button itself. LaunchButtonName is different:
    /// it names the outer race box, and the race Button is two levels below it, on "Round".
    /// </summary>
    public const string PracticeLaunchButtonName = "PracticeLaunchButton";
    /// <summary>
    /// Names the inner object, which is inactive once the scene is built, not the holder that
    /// carries the TutorialPanel script.
    /// </summary>
    public const string TutorialPanelContentName = "TutorialPanelContent";
    public const string TutorialPanelCloseName = "TutorialPanelClose";
    public const string PointsCounterName = "PointsCounter";
    public const string LabPanelName = "LabPanel";
    /// <summary>
    /// Names the inner content handed to ZorlunMessege as its _content; the script itself sits on
    /// the parent, "ZorlunMessege".
    /// </summary>
    public const string SpeechDisplayName = "SpeechDisplay";

    /// <summary>
    /// The order of calls matters twice over. Builders that put things on the HUD root run from
    /// back to front, and whatever UIManager receives must exist before it is added. The mode
    /// switches come full circle: UIManager needs their objects and their buttons need UIManager,
    /// so the objects are made first and become buttons afterwards.
    /// </summary>
    private static void BuildInterface(Parts parts)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        UiArt art = parts.Art.Panels;

        Canvas hud = PanelKit.Canvas("HUD", HudCanvasOrder);
        Transform root = hud.Transform;

        (GameObject raceBar, GameObject practiceBar) = BuildTopBars(root, art);
        BuildRank(root, art, parts);
        Label points = BuildPointsCounter(root);
        MenuControls menu = BuildMenuControls(root, art, parts);
        BuildLessonOverlays(root, art);

        BuildStageBanner(root, art);

        // The lab slides over the menu, and the character speaks over the lab.
        RectTransform lab = BuildLabPanel(root, art);
        BuildSpeechDisplay(root, parts);

        hud.GameObject.AddComponent<UIManager>(m =>
        {
            // The field called _distanceText receives the points counter's label; there is no
            // separate distance label in this interface.
            m._distanceText = points;
            m._lab = lab;
            m._upgradeButton = menu.Upgrade;
            m._menuReadyContainer = menu.Container;
            m._practiceModeButton = menu.PracticeMode;
            m._raceModeButton = menu.RaceMode;
            m._raceModeTopBar = raceBar;
            m._practiceModeTopBar = practiceBar;
        });
        // Has to follow the AddComponent above: the lookup finds the manager only once it is on
        // the HUD object, and the "!" hides a null from the compiler without preventing one.
        WireMenuControls(menu, hud.GameObject.GetComponent<UIManager>()!, art);

        // Also fills parts.TapManager, so nothing that reads that field may run before this call.
        BuildTapTargets(parts);
        BuildTutorialPanel(art);
        PanelsBuilder.BuildMainScene(parts.Art.Panels, parts.GameSettings, DesignerSettings.Get<WebPagesSettings>());
    }

    // ---- lab panel: slides down over the upper half during the first-run introduction ----

    private static RectTransform BuildLabPanel(Transform root, UiArt art)
    {
        const float height = 900f;
        const float margin = 40f;

        // The part that slides is a clear holder; the card sits inside it a margin from the screen's
        // top and sides, so its rounded corners show when it is open.
        RectTransform lab = PanelKit.Child(LabPanelName, root);
        // Both anchors lie on the parent's top edge, from its left end to its right. The width
        // therefore follows the parent, a SizeDelta.X of 0 meaning exactly as wide, while the
        // height is a fixed 900 + 40 = 940.
        lab.AnchorMin = new Vector2(0f, 1f);
        lab.AnchorMax = new Vector2(1f, 1f);
        lab.Pivot = new Vector2(0.5f, 0.5f);
        lab.SizeDelta = new Vector2(0f, height + margin);

        // Open position: the holder's top at the screen's top. The menu moves it out of view at start.
        lab.AnchoredPosition = new Vector2(0f, -(height + margin) / 2f);
        RectTransform card = PanelKit.Fill("LabCard", lab);
        // On a layout 1080 wide the card comes out 1080 - 2 * 40 = 1000 across and 940 - 40 = 900
        // high. The bottom offset is 0, so the card ends where the holder does.
        card.OffsetMin = new Vector2(margin, 0f);
        card.OffsetMax = new Vector2(-margin, -margin);
        PanelKit.Picture(card, art.Panel, Color.White);

        // Panels are a little see-through; the lab hides the menu under it completely.
        RectTransform backing = PanelKit.Fill("LabBacking", card);
        // Inset by 28 on every side, so the card's own edge still frames the solid fill. It must
        // be made before the title, pictures and note, or it would cover them.
        backing.OffsetMin = new Vector2(28f, 28f);
        backing.OffsetMax = new Vector2(-28f, -28f);
        PanelKit.Picture(backing, PanelKit.White, Color.FromHex("#1B2250"));
        // Offsets in the card run from its middle, so with a height of 900 the usable range is
        // -450 to 450. The title is centred 250 above the middle and the note at the end 330 below
        // it, spanning -385 to -275.
        RectTransform title = PanelKit.Centred("LabTitle", card, 0f, 250f, 900f, 120f);
        PanelKit.Text(title, "Zorlun Lab", 84f, PanelKit.Gold, outline: true);
        RectTransform subtitle = PanelKit.Centred("LabSubtitle", card, 0f, 140f, 880f, 90f);
        PanelKit.Text(subtitle, "Mission control for your rocket", 42f, PanelKit.Secondary);
        RectTransform rocket = PanelKit.Centred("LabRocket", card, -250f, -90f, 240f, 300f);
        PanelKit.Picture(rocket, art.RocketIcon, Color.White);
        RectTransform trophy = PanelKit.Centred("LabTrophy", card, 240f, -110f, 200f, 200f);
        PanelKit.Picture(trophy, art.TrophyGold, Color.White);
        RectTransform note = PanelKit.Centred("LabNote", card, 0f, -330f, 860f, 110f);
        PanelKit.Text(note, "Tap the rings, drop the modules, reach the Moon!", 40f, Color.White);
        return lab;
    }

    // ---- practice stage banner: over the middle of the rocket, under the rank block ----

    private static void BuildStageBanner(Transform root, UiArt art)
    {
        // The watcher stays active on a clear holder; only the banner under it comes and goes.
        RectTransform holder = PanelKit.Fill("PracticeStageBanner", root);
        RectTransform banner = PanelKit.Box("Banner", holder, 190f, 420f, 700f, 130f);
        CanvasGroup group = banner.GameObject.AddComponent<CanvasGroup>();
        // The banner lies over the middle of the screen, so it lets touches through to whatever is
        // behind it.
        group.BlocksRaycasts = false;
        PanelKit.Picture(banner, art.Panel, Color.White);
        RectTransform caption = PanelKit.Fill("Text", banner);
        // The wording comes from the script's own constant, so the scene and the script can't
        // drift apart.
        Label text = PanelKit.Text(caption, UIPracticeStageBanner.StageUnlockedText, 56f, Color.White, outline: true);
        holder.GameObject.AddComponent<UIPracticeStageBanner>(b =>
        {
            b._text = text;
            b._group = group;
        });
    }

    // ---- top bars ----

    private static (GameObject Race, GameObject Practice) BuildTopBars(Transform root, UiArt art)
    {
        // The race and practice bars fill the same rectangle, so only one of them should be
        // visible at a time. Neither is switched off here; both objects are returned and end up in
        // UIManager.
        RectTransform race = PanelKit.Box("RaceTopBar", root, 0f, 40f, 1080f, 140f);
        RectTransform raceSettings = PanelKit.Box("SettingsButton", race, 40f, 40f, 140f, 140f);
        RectTransform raceTimer = PanelKit.Box("WeekTimer", race, 240f, 50f, 520f, 120f);
        PanelKit.Picture(raceTimer, art.Panel, Color.White);
        RectTransform timerCaption = PanelKit.Box("WeekTimerCaption", raceTimer, 240f, 54f, 520f, 46f);
        PanelKit.Text(timerCaption, "week ends in", 30f, PanelKit.Secondary);
        RectTransform timerValue = PanelKit.Box("WeekTimerValue", raceTimer, 240f, 96f, 520f, 66f);
        Label weekTimer = PanelKit.Text(timerValue, "--", 46f, Color.White);
        MoneyDisplay(race, art);
        // The script is added once the timer label exists, and the gear button is wired after
        // that, because its click handler is a method of this very component.
        UITopBar raceTopBar = race.GameObject.AddComponent<UITopBar>(t => t._timerLabel = weekTimer);
        GearButton(raceSettings, art, raceTopBar);

        RectTransform practice = PanelKit.Box("PracticeTopBar", root, 0f, 40f, 1080f, 140f);
        RectTransform practiceSettings = PanelKit.Box("SettingsButton", practice, 40f, 40f, 140f, 140f);
        RectTransform title = PanelKit.Box("PracticeTitle", practice, 240f, 50f, 520f, 120f);
        PanelKit.Picture(title, art.Panel, Color.White);
        PanelKit.Caption(title, "PracticeTitleText", "Practice flight", 50f, PanelKit.Gold);
        // This bar has no week timer, so _timerLabel is not set here as it is for the race bar.
        // Code in UITopBar that uses the label has to allow for that.
        UITopBar practiceTopBar = practice.GameObject.AddComponent<UITopBar>();
        GearButton(practiceSettings, art, practiceTopBar);

        // The way back to race mode is the mode switch beside the rank block, so the bar keeps the
        // money in its corner, as in race mode: practice flights earn coins too.
        MoneyDisplay(practice, art);
        return (race.GameObject, practice.GameObject);
    }

    /// <summary>
    /// Adds one money box to the given bar. The positions count from the layout's corner and not
    /// from the bar, so both bars show it at the same spot: the box spans x 790 to 1040, the coin
    /// 800 to 880 and the amount 885 to 1030. The amount is aligned left, so a longer number grows
    /// away from the coin.
    /// </summary>
    private static void MoneyDisplay(RectTransform bar, UiArt art)
    {
        RectTransform money = PanelKit.Box("Money", bar, 790f, 60f, 250f, 100f);
        PanelKit.Picture(money, art.Panel, Color.White);
        RectTransform coin = PanelKit.Box("Coin", money, 800f, 70f, 80f, 80f);
        PanelKit.Picture(coin, art.Coin, Color.White);
        RectTransform amount = PanelKit.Box("MoneyAmount", money, 885f, 60f, 145f, 100f);
        Label moneyLabel = PanelKit.Text(amount, "0", 48f, PanelKit.Gold, TextAnchor.MiddleLeft);
        money.GameObject.AddComponent<UIMoneyDisplay>(d => d._moneyLabel = moneyLabel);
    }

    /// <summary>
    /// Turns an existing rectangle into the settings button of one bar. The handler is bound to the
    /// bar passed in, so that bar's script must already exist. The gear is a child added after the
    /// button's picture, so it draws on top of it.
    /// </summary>
    private static void GearButton(RectTransform rect, UiArt art, UITopBar bar)
    {
        PanelKit.Button(rect, art.Panel, Color.White, bar.OpenSettings);
        RectTransform gear = PanelKit.Centred("Gear", rect, 0f, 0f, 96f, 96f);
        PanelKit.Picture(gear, art.Gear, Color.White);
    }

    // ---- rank block: place and weekly score in race mode, best practice score in practice mode ----

    private static void BuildRank(Transform root, UiArt art, Parts parts)
    {
        RectTransform block = PanelKit.Box("RankBlock", root, 40f, 200f, 380f, 140f);
        // A direct child of the block, beside the "Rank" and "HighScore" panels and not inside
        // either, so hiding one of those panels leaves the press area working. The name is the
        // tutorial manager's constant and has to stay the same as the one used there.
        RectTransform hitbox = PanelKit.Fill(TutorialManager.RankHitboxName, block);
        RectTransform rank = PanelKit.Fill("Rank", block);
        PanelKit.Picture(rank, art.Panel, Color.White);
        RectTransform trophy = PanelKit.Box("RankTrophy", rank, 56f, 220f, 100f, 100f);
        PanelKit.Picture(trophy, art.TrophyGold, Color.White);
        RectTransform rankText = PanelKit.Box("RankLabel", rank, 170f, 212f, 240f, 64f);
        Label rankLabel = PanelKit.Text(rankText, "rank --", 46f, PanelKit.Gold, TextAnchor.MiddleLeft);
        RectTransform scoreText = PanelKit.Box("ScoreLabel", rank, 170f, 272f, 240f, 56f);
        Label scoreLabel = PanelKit.Text(scoreText, "0", 38f, Color.White, TextAnchor.MiddleLeft);

        // Covers the same rectangle as "Rank" above. UIPlayersRank receives both panels as
        // objects, one for each mode; with both active, this later one would draw over the other.
        RectTransform best = PanelKit.Fill("HighScore", block);
        PanelKit.Picture(best, art.Panel, Color.White);
        RectTransform bestTrophy = PanelKit.Box("BestStar", best, 56f, 220f, 100f, 100f);
        PanelKit.Picture(bestTrophy, art.TrophyGold, Color.White);
        RectTransform bestCaption = PanelKit.Box("BestCaption", best, 170f, 214f, 240f, 50f);
        PanelKit.Text(bestCaption, "best practice", 36f, PanelKit.Secondary, TextAnchor.MiddleLeft);
        RectTransform bestScore = PanelKit.Box("PracticeScoreLabel", best, 170f, 260f, 240f, 70f);
        Label practiceScore = PanelKit.Text(bestScore, "0", 60f, PanelKit.Gold, TextAnchor.MiddleLeft);

        // Added after both panels so that it can take their labels, and before the hitbox becomes
        // a button, since the press calls a method of this component.
        UIPlayersRank players = block.GameObject.AddComponent<UIPlayersRank>(r =>
        {
            r._gameSettings = parts.GameSettings;
            r._scoreLabel = scoreLabel;
            r._practiceScoreLabel = practiceScore;
            r._rankLabel = rankLabel;
            r._rank = rank.GameObject;
            r._highScore = best.GameObject;
        });

        // The whole block opens the leaderboard; the tutorial's hand points at its hitbox.
        PanelKit.Button(hitbox, (Sprite?)null, Color.Clear, players.OpenLeaderboards);
        block.GameObject.AddComponent<DisabledBeforeRankTutorial>();
    }

    /// <summary>
    /// The box spans x 340 to 740, which centres it on the 1080 wide layout. It starts empty, so
    /// nothing shows until UIManager, which gets the returned label, writes to it.
    /// </summary>
    private static Label BuildPointsCounter(Transform root)
    {
        RectTransform counter = PanelKit.Box(PointsCounterName, root, 340f, 200f, 400f, 150f);
        return PanelKit.Text(counter, string.Empty, 120f, Color.White, outline: true);
    }

    // ---- the character's speech display: icon, name plate and a bubble with three containers ----

    private static void BuildSpeechDisplay(Transform root, Parts parts)
    {
        UiArt art = parts.Art.Panels;
        // Spans y 1230 to 1560, ending exactly where the race launch button begins. The script
        // goes on this holder and gets the inner content as a separate object, so the content can
        // be switched off while the script's own object stays active.
        RectTransform holder = PanelKit.Box("ZorlunMessege", root, 0f, 1230f, 1080f, 330f);
        RectTransform content = PanelKit.Fill(SpeechDisplayName, holder);

        RectTransform icon = PanelKit.Box("ZorlunIcon", content, 40f, 1250f, 200f, 200f);
        // The character's painted icon carries its own ring.
        RectTransform face = PanelKit.Centred("ZorlunFace", icon, 0f, 0f, 200f, 200f);
        // Quibb's icon is only the picture the scene starts with. The Image is kept because
        // ZorlunMessege and SpeechIconFace both hold this same one, so a change made by either
        // shows in the other.
        Image faceImage = PanelKit.Picture(face, parts.Art.For(Identity.ZorlunType.Quibb).Icon, Color.White);

        RectTransform plate = PanelKit.Box("ZorlunNamePlate", content, 30f, 1460f, 220f, 70f);
        Image plateImage = PanelKit.Picture(plate, art.NamePlate, Color.White);
        Label nameLabel = PanelKit.Caption(plate, "ZorlunName", string.Empty, 36f, PanelKit.Gold);

        // Each container brings its own bubble, so between messages only the character's icon shows.
        RectTransform bubble = PanelKit.Box("SpeechBubble", content, 260f, 1240f, 780f, 290f);
        var containers = new List<ZorlunMessege.MessageContainer>(3);
        containers.Add(Container(bubble, art.SpeechBubble, "NormalMessage", ZorlunMessege.MessageType.Normal, 40f, PanelKit.Ink, TextAnchor.MiddleLeft));
        containers.Add(Container(bubble, art.SpeechBubble, "CountdownMessage", ZorlunMessege.MessageType.Countdown, 150f, PanelKit.Red, TextAnchor.MiddleCenter));
        containers.Add(Container(bubble, art.SpeechBubble, "TapMessage", ZorlunMessege.MessageType.Tap, 84f, PanelKit.Gold, TextAnchor.MiddleCenter));

        holder.GameObject.AddComponent<ZorlunMessege>(m =>
        {
            m._spaceShipList = parts.Ships;
            m._scoreSettings = parts.Score;
            m._messeges = DesignerSettings.Get<MessegeListSO>();
            m._content = content.GameObject;
            m._zorlunIcon = icon.GameObject;
            // Takes the plate's picture, despite its name; the label with the character's name
            // goes into _zorlunNameText.
            m._zorlunName = plateImage;
            m._image = faceImage;
            m._containers = containers;
            m._zorlunNameText = nameLabel;
        });
        holder.GameObject.AddComponent<SpeechIconFace>(f => f._face = faceImage);
    }

    /// <summary>
    /// Makes one message style: a bubble filling the shared rectangle, with a label inside it,
    /// returned as a record of type, object and label. Containers made for the same bubble overlap
    /// exactly, so two active at once would print over each other. Only the Tap style gets an
    /// outline.
    /// </summary>
    private static ZorlunMessege.MessageContainer Container(RectTransform bubble, NineSlice picture, string name, ZorlunMessege.MessageType type, float size, Color colour, TextAnchor alignment)
    {
        RectTransform container = PanelKit.Fill(name, bubble);
        PanelKit.Picture(container, picture, Color.White);
        Label label = PanelKit.Caption(container, $"{name}Text", string.Empty, size, colour, alignment, outline: type == ZorlunMessege.MessageType.Tap);
        // Keeps the text off the bubble's edge: 44 on the left, 36 on the right, 24 above and
        // below. In a bubble of 780 by 290 that leaves 700 by 242 for the text.
        label.RectTransform.OffsetMin = new Vector2(44f, 24f);
        label.RectTransform.OffsetMax = new Vector2(-36f, -24f);
        return new ZorlunMessege.MessageContainer(type, container.GameObject, label);
    }

    // ---- the menu's launch controls: launch button (race and practice), mode switch, upgrade ----

    private sealed class MenuControls
    {
        /// <summary>
        /// Parent of the launch buttons, the upgrade button and both mode switches, so switching it
        /// off hides them together.
        /// </summary>
        public required GameObject Container { get; init; }

        public required GameObject Upgrade { get; init; }

        public required GameObject PracticeMode { get; init; }

        public required GameObject RaceMode { get; init; }
    }

    // The launch button's rocket above its caption, both inside the round face (about 250 across).
    private const float LaunchIconY = 36f;
    /// <summary>
    /// The rocket is 116 high and centred at 36, so it reaches down to -22. The caption is 46 high
    /// and centred at -50, so it reaches up to -27. That leaves a gap of 5; changing either value
    /// or size can make them overlap.
    /// </summary>
    private const float LaunchCaptionY = -50f;
    private const float LaunchCaptionSize = 34f;

    /// <summary>
    /// Builds the launch, upgrade and mode controls under one container and returns the four
    /// objects UIManager needs. The mode switches are only captioned rectangles at this point;
    /// WireMenuControls makes them into buttons later.
    /// </summary>
    private static MenuControls BuildMenuControls(Transform root, UiArt art, Parts parts)
    {
        RectTransform container = PanelKit.Fill("MenuReady", root);

        // Race: the round button with the attempts under it, or the daily reset timer when none are left.
        RectTransform race = PanelKit.Box(LaunchButtonName, container, 380f, 1560f, 320f, 300f);
        RectTransform raceButton = PanelKit.Box("LaunchRocket", race, 400f, 1560f, 280f, 250f);
        RectTransform raceRound = PanelKit.Fill("Round", raceButton);
        // Starts with an empty handler because the button and its script need each other:
        // UILaunchButton takes the button as a field, and the button's click calls UILaunchButton.
        // The real handler is added once the script exists.
        Button launch = PanelKit.Button(raceRound, art.LaunchButton, Color.White, () => { });
        RectTransform raceRocket = PanelKit.Centred("RocketIcon", raceRound, 0f, LaunchIconY, 92f, 116f);
        PanelKit.Picture(raceRocket, art.RocketIcon, Color.White);
        RectTransform raceCaption = PanelKit.Centred("LaunchCaption", raceRound, 0f, LaunchCaptionY, 190f, 46f);
        PanelKit.Text(raceCaption, "LAUNCH", LaunchCaptionSize, Color.White, outline: true);
        // Starts at y 1800 while the button's box ends at 1810, so the counter overlaps its lower
        // edge by 10. Being made after the button, it draws in front.
        RectTransform attempts = PanelKit.Box("Attempts", race, 420f, 1800f, 240f, 60f);
        PanelKit.Picture(attempts, art.Panel, Color.White);
        Label attemptsLabel = PanelKit.Caption(attempts, "AttemptsLabel", "<color=#0341F5>1</color>/1", 40f, Color.White);
        attempts.GameObject.AddComponent<DisabledBeforeAttemptsTutorial>();
        RectTransform timer = PanelKit.Box("DayTimer", race, 360f, 1620f, 360f, 170f);
        PanelKit.Picture(timer, art.Panel, Color.White);
        RectTransform timerCaption = PanelKit.Box("DayTimerCaption", timer, 360f, 1630f, 360f, 60f);
        PanelKit.Text(timerCaption, "new launches in", 32f, PanelKit.Secondary);
        RectTransform timerValue = PanelKit.Box("DayTimerValue", timer, 360f, 1690f, 360f, 90f);
        Label timerLabel = PanelKit.Text(timerValue, "--", 50f, Color.White);
        // The timer lies across the button's face (y 1620 to 1790 against 1560 to 1810), so it
        // starts hidden and the scene opens with the button showing. UILaunchButton receives both
        // objects.
        timer.GameObject.SetActive(false);
        UILaunchButton raceLaunch = race.GameObject.AddComponent<UILaunchButton>(b =>
        {
            b._gameSettings = parts.GameSettings;
            b._timerContainer = timer.GameObject;
            b._launchRocketContainer = raceButton.GameObject;
            b.launchesContainer = attempts.GameObject;
            b._attempsLabel = attemptsLabel;
            b._timerLabel = timerLabel;
            b._button = launch;
        });
        launch.OnClick.AddListener(raceLaunch.OnLaunchButton);
        // Placed on the outer box, the parent of the button, the attempts counter and the timer,
        // so switching that one object off takes all three with it.
        race.GameObject.AddComponent<DisabledInPracticeMode>();

        // Practice: the same round button, launching at once.
        RectTransform practice = PanelKit.Box(PracticeLaunchButtonName, container, 400f, 1570f, 280f, 250f);
        // This script isn't given the button, so it can be added first and its handler passed
        // straight to PanelKit.Button, without the empty handler the race button needs.
        UILaunchButtonPractice practiceLaunch = practice.GameObject.AddComponent<UILaunchButtonPractice>();
        PanelKit.Button(practice, art.LaunchButton, Color.White, practiceLaunch.OnLaunchButton);
        RectTransform practiceRocket = PanelKit.Centred("RocketIcon", practice, 0f, LaunchIconY, 92f, 116f);
        PanelKit.Picture(practiceRocket, art.RocketIcon, Color.White);
        RectTransform practiceCaption = PanelKit.Centred("LaunchCaption", practice, 0f, LaunchCaptionY, 190f, 46f);
        PanelKit.Text(practiceCaption, "LAUNCH", LaunchCaptionSize, Color.White, outline: true);
        practice.GameObject.AddComponent<DisabledInRaceMode>();

        // Upgrade, right of the launch button: buys the next module from the shop.
        UIPurchaseButton upgrade = PurchaseButtonBuilder.Build(container, parts.Art.Panels, parts.Ships, parts.Balance, 760f, 1620f);
        upgrade.GameObject.AddComponent<DisabledBeforeFlightTutorial>();

        // Mode switches beside the rank block.
        RectTransform practiceMode = PanelKit.Box("PracticeModeButton", container, 780f, 220f, 260f, 100f);
        // Occupies the same rectangle as the practice switch, so one of the two has to be hidden
        // at any moment. That isn't done here; UIManager is given both objects.
        RectTransform raceMode = PanelKit.Box("RaceModeButton", container, 780f, 220f, 260f, 100f);
        PanelKit.Caption(practiceMode, "Text", "Practice", 42f, Color.White, outline: true);
        PanelKit.Caption(raceMode, "Text", "Race", 42f, Color.White, outline: true);
        return new MenuControls
        {
            Container = container.GameObject,
            Upgrade = upgrade.GameObject,
            PracticeMode = practiceMode.GameObject,
            RaceMode = raceMode.GameObject,
        };
    }

    // The mode switches call the menu, which is made after them; a parent's picture draws behind its caption.
    private static void WireMenuControls(MenuControls menu, UIManager manager, UiArt art)
    {
        // The cast holds because both switches were made with PanelKit.Box, which returns a
        // RectTransform; an object with a plain Transform would throw here.
        PanelKit.Button((RectTransform)menu.PracticeMode.Transform, art.PillGreen, Color.White, manager.SetPracticeMode);
        PanelKit.Button((RectTransform)menu.RaceMode.Transform, art.PillBlue, Color.White, manager.SetRaceMode);
    }

    // ---- the tutorial's lesson cards (shown by the tutorial manager) ----

    private static void BuildLessonOverlays(Transform root, UiArt art)
    {
        // The purchase and attempts cards span y 1040 to 1220, just above the speech display at
        // 1230. The ranking card starts at 360, just below the rank block, which ends at 340, so
        // it sits next to what it explains.
        LessonCard(root, art, "TutorialPurchase", 1040f, "Coins buy upgrades: every upgrade adds a module - one more ring, more points!")
            .AddComponent<UITutorialPurchase>();
        LessonCard(root, art, "TutorialAttempts", 1040f, "You have a few launches each day. The counter under the button shows which one is next.")
            .AddComponent<UITutorialAttempts>();
        LessonCard(root, art, "TutorialRanking", 360f, "Every week the best pilots race for the top. Tap your rank to see the leaderboard!")
            .AddComponent<UITutorialRanking>();
    }

    private static GameObject LessonCard(Transform root, UiArt art, string name, float yFromTop, string text)
    {
        RectTransform card = PanelKit.Box(name, root, 90f, yFromTop, 900f, 180f);
        PanelKit.Picture(card, art.Panel, Color.White);
        PanelKit.Caption(card, "Text", text, 40f, Color.White);
        // The card is already inactive when it is returned, so the caller adds the lesson's script
        // to an inactive object, and no card shows when the scene opens.
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    // ---- tap targets: three zones and the one target, on a canvas in front of the menu ----

    private static void BuildTapTargets(Parts parts)
    {
        Canvas canvas = PanelKit.Canvas("TapCanvas", TapCanvasOrder);
        int layer = Layers.NameToLayer(TapCircleLayer);
        RectTransform content = PanelKit.Fill("TapContent", canvas.Transform);
        var zones = new List<RectTransform>(TapZones.Length);
        for (int i = 0; i < TapZones.Length; i++)
        {
            (float x, float y, float w, float h) = TapZones[i];
            // The zones keep the order of TapZones, so index 0 is left, 1 centre and 2 right. They
            // are plain rectangles without pictures and belong to the canvas, not to "TapContent".
            zones.Add(PanelKit.Box($"TapZone {i}", canvas.Transform, x, y, w, h));
        }

        UiArt art = parts.Art.Panels;
        parts.TapManager = new GameObject("TapManager").AddComponent<TapManager>(t =>
        {
            t._useTimeBasedTaps = true;
            // A factory takes the place of a stored prefab: each call builds a new target under
            // the parent it is given, with the art and layer found once here.
            t._tapCirclePrefab = parent => TapTarget(parent, art, layer);
            t._rects = zones;
            t._content = content;
        });
    }

    /// <summary>The tap target: a halo, the outer ring and the inner ring, all on the target layer.</summary>
    public static GameObject TapTarget(Transform? parent, UiArt art, int layer)
    {
        var rect = new RectTransform();
        var target = new GameObject("TapCircle", rect) { Layer = layer };
        // Without a parent the target is left at the top level. With one, it keeps its local
        // values instead of its world position, so it takes on the canvas's scale.
        if (parent != null)
        {
            rect.SetParent(parent, worldPositionStays: false);
        }

        rect.SizeDelta = new Vector2(TargetSize, TargetSize);
        // Made before the rings so that it glows behind them. It is 260 * 1.18 = 306.8 across, so
        // about 23 shows beyond the outer ring on each side.
        RectTransform halo = PanelKit.Centred("Halo", rect, 0f, 0f, TargetSize * 1.18f, TargetSize * 1.18f, layer);
        PanelKit.Picture(halo, art.TapOuterRing, Color.FromHex("#FFC93C40"));
        // The ring is 260 across, so a centre at the left zone's edge, x 150, puts its left side
        // at 20. At the right zone's far edge, 640 + 290 = 930, its right side is at 1060 of 1080.
        // A larger TargetSize needs narrower zones.
        Image outer = Ring(rect, "OuterRing", art.TapOuterRing, TargetSize, Color.White, layer);
        Image inner = Ring(rect, "InnerRing", art.TapInnerRing, TargetSize * 0.64f, Color.White, layer);
        target.AddComponent<TapCircle>(c =>
        {
            c._mainCircleImage = outer;
            c._secondCircleImage = inner;
        });
        return target;
    }

    /// <summary>
    /// Makes one ring that can be drawn as an arc: a radial fill that starts at the top, runs
    /// clockwise and begins complete. Lowering FillAmount from 1 to 0 then takes the ring away bit
    /// by bit. The rings ask for touches, which the halo doesn't.
    /// </summary>
    private static Image Ring(RectTransform parent, string name, Sprite sprite, float size, Color colour, int layer)
    {
        RectTransform rect = PanelKit.Centred(name, parent, 0f, 0f, size, size, layer);
        Image image = PanelKit.Picture(rect, sprite, colour, touchable: true);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillClockwise = true;
        image.FillAmount = 1f;
        return image;
    }

    // ---- the explanation panel before the first flight's taps ----

    private static void BuildTutorialPanel(UiArt art)
    {
        Canvas canvas = PanelKit.Canvas("TutorialCanvas", TutorialCanvasOrder);
        RectTransform holder = PanelKit.Fill("TutorialPanel", canvas.Transform);
        RectTransform content = PanelKit.Fill(TutorialPanelContentName, holder);
        // This dark sheet fills the screen on the frontmost of the three canvases and accepts
        // touches, so while it is shown a tap beside the card lands on it and not on a ring or
        // menu button behind.
        PanelKit.Picture(content, PanelKit.White, Color.Black.WithAlpha(0.55f), touchable: true);
        RectTransform card = PanelKit.Box("TutorialCard", content, 90f, 560f, 900f, 820f);
        PanelKit.Picture(card, art.Panel, Color.White);
        RectTransform title = PanelKit.Box("TutorialTitle", card, 90f, 600f, 900f, 110f);
        PanelKit.Text(title, "How to fly", 72f, PanelKit.Gold, outline: true);
        RectTransform ring = PanelKit.Box("TutorialRing", card, 420f, 730f, 240f, 240f);
        PanelKit.Picture(ring, art.TapOuterRing, Color.White);
        // 154 of 240 is about 0.64, the share the inner ring has in the real tap target, so the
        // picture matches what the player will see. Change the two together.
        RectTransform innerRing = PanelKit.Centred("TutorialInnerRing", ring, 0f, 0f, 154f, 154f);
        PanelKit.Picture(innerRing, art.TapInnerRing, Color.White);
        RectTransform text = PanelKit.Box("TutorialText", card, 130f, 990f, 820f, 200f);
        PanelKit.Text(text, "Tap each ring before it closes. The longer you wait, the more points you get - but a ring that runs out, or a tap beside it, blows up the rocket!", 40f, Color.White);
        RectTransform close = PanelKit.Box(TutorialPanelCloseName, card, 310f, 1220f, 460f, 130f);
        // The script goes on the holder, which stays active, and controls the content below it. It
        // must exist before the close button is made, as that button calls its OnCloseButton.
        TutorialPanel panel = holder.GameObject.AddComponent<TutorialPanel>(p => p._content = content.GameObject);
        PanelKit.Button(close, art.PillGreen, Color.White, panel.OnCloseButton);
        PanelKit.Caption(close, "Text", "Got it!", 54f, Color.White, outline: true);
        content.GameObject.SetActive(false);
    }
}
