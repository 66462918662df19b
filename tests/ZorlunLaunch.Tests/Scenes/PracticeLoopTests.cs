/*
 * Plays the practice mode end to end in a headless MainSceneGame and checks both what is on screen
 * and what is kept afterwards. A test builds its game with ReturningPlayer, calls RunToMenu, and
 * then uses the private helpers in the order a game takes: FlyPerfectly, then LandAndReturn or
 * ReturnFromScorePanel. The helpers advance frames until a post, a usable button or a scene
 * appears, and fail after a frame limit. Results are read from static members such as ShopManager
 * and ProgressionManager, which belong to the game now running, so values to compare are copied to
 * locals before the next step.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;
using ZorlunLaunch.Scenes;
using ZorlunLaunch.Scenes.Landing;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.Settings;
using ZorlunLaunch.Testing;
using ZorlunLaunch.UI.Panels;
using Button = Orvane.Engine.UI.Button;

namespace ZorlunLaunch.Tests.Scenes;

/// <summary>
/// The practice loop as a player plays it, headless: menu, flight, landing, score panel, and back to
/// the menu, with what the game keeps between flights and between runs.
/// </summary>
public sealed class PracticeLoopTests
{
    /// <summary>
    /// Preference keys, stored as 1 so that the introduction text and the flight tutorial count as
    /// already done.
    /// </summary>
    private const string InitTextShown = "InitTextShown";
    private const string FlightTutorialCompleted = "FlightTutorialCompleted";

    /// <summary>
    /// The flags are written in beforeStart because they must be in place before the game starts.
    /// The restart test hands the same dataDir to two games in turn, which is how saved data passes
    /// from one to the other.
    /// </summary>
    private static MainSceneGame ReturningPlayer(string? dataDir = null, int seed = 7) => new(seed: seed, dataDir: dataDir, beforeStart: () =>
    {
        Preferences.SetInt(InitTextShown, 1);
        Preferences.SetInt(FlightTutorialCompleted, 1);
    });

    /// <summary>
    /// Searched again on each read, so after a return to the menu it gives the rocket now in the
    /// scene, not the one from before the reload.
    /// </summary>
    private static SpaceShip Rocket => GameObject.FindFirstObjectByType<SpaceShip>() ?? throw new InvalidOperationException("No rocket in the scene.");

    // Every target of the rocket touched late in its window, up to the climb to the landing point.
    private static void FlyPerfectly(MainSceneGame scene)
    {
        // Counted before the launch, so that the wait at the end is met by this flight's own end
        // and not by one already recorded.
        int from = scene.Posts.Count<FlightEndedEvent>();
        scene.PressLaunch();
        // One touch for each module: those unlocked at the start plus the parts purchased since.
        // With one part purchased the loop runs once more than for the starting rocket; a touch
        // too few would let a target expire.
        int targets = DesignerSettings.Get<BalanceSettings>().PartsUnlockedOnStart + ShopManager.PartsPurchased;
        for (int i = 0; i < targets; i++)
        {
            // 0.9 touches the target when nine tenths of its window have passed.
            scene.TouchNextTarget(0.9f);
        }

        scene.Game.RunUntil(() => scene.Posts.Count<FlightEndedEvent>() > from, 6000, "the flight ending");
    }

    // The score panel's counting plays out, then its return button is pressed and the menu comes back.
    private static void WaitForReturnButton(MainSceneGame scene) =>
        scene.Game.RunUntil(
            () => GameObject.Find(ScorePanelBuilder.ReturnButtonName)?.GetComponent<Button>()?.IsUsable == true,
            6000,
            "the score panel's return button");

    /// <summary>
    /// Takes the position in the post list before the tap, because the camera already arrived once
    /// when the menu first opened, and that older post would otherwise end the wait at once. The
    /// three extra frames let the new menu run before callers read its labels and rocket.
    /// </summary>
    private static void ReturnFromScorePanel(MainSceneGame scene)
    {
        WaitForReturnButton(scene);
        int from = scene.Posts.All.Count;
        scene.TapElement(ScorePanelBuilder.ReturnButtonName);
        scene.RunUntilPosted<CameraCenteredOnPlayerEvent>(from);
        scene.Game.RunFrames(3);
    }

    /// <summary>
    /// Lets the landing play out with no finger down. The wait asks for more than zero ended games,
    /// so it suits the first game of a scene; the explosion test keeps its own count for its second
    /// game.
    /// </summary>
    private static void LandAndReturn(MainSceneGame scene)
    {
        scene.Game.RunUntilScene("Landing");
        scene.Game.RunUntil(() => scene.Posts.Count<GameEndedEvent>() > 0, 6000, "the landing's game end");
        ReturnFromScorePanel(scene);
    }

    /// <summary>
    /// Switches from practice to race and back. No Zorlun id is stored, so the race menu has to
    /// show the code screen, whose practice button is the way back.
    /// </summary>
    [Fact]
    public void The_practice_menus_race_button_opens_a_race_menu_that_asks_for_a_zorlun_and_offers_practice_back()
    {
        using MainSceneGame scene = ReturningPlayer();
        scene.RunToMenu();
        // The camera reaching the rocket does not yet mean that the menu takes input, so the
        // launch button is awaited separately.
        scene.Game.RunUntil(() => GameObject.Find(MainSceneBuilder.PracticeLaunchButtonName)?.GetComponent<Button>()?.IsUsable == true, 6000, "the menu");
        Assert.Single(scene.Game.ActiveLabelTexts(), t => t == "Race");
        Assert.False(HeadlessGame.IsShown(PracticeModeButton));

        ZorlunLaunch.UI.UIManager menu = HeadlessGame.Find<ZorlunLaunch.UI.UIManager>()!;
        Assert.NotNull(menu._upgradeButton.GetComponent<ZorlunLaunch.UI.UIPurchaseButton>());
        Assert.NotNull(GameObject.Find(PanelsBuilder.CanvasName));
        Assert.NotNull(GameObject.Find(PanelsBuilder.PopupCanvasName));

        // Race mode without a Zorlun yet: a new menu asks for the Zorlun's code, and offers practice instead.
        SwitchMode(scene, RaceModeButton);
        Assert.False(SessionManager.IsPracticeMode);
        Assert.True(HeadlessGame.IsShown(QRCodeScreenBuilder.ContentName));
        Assert.False(HeadlessGame.IsShown(RaceModeButton));

        SwitchMode(scene, QRCodeScreenBuilder.PracticeButtonName);
        Assert.True(SessionManager.IsPracticeMode);
        Assert.False(HeadlessGame.IsShown(QRCodeScreenBuilder.ContentName));
        // The button that began the round trip has to become usable again, which shows that the
        // second reload ended in a working practice menu.
        scene.Game.RunUntil(() => GameObject.Find(RaceModeButton)?.GetComponent<Button>()?.IsUsable == true, 6000, "the practice menu's race button");
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// Checks that the panel is hidden before the tap, so that its being shown afterwards can only
    /// come from the gear.
    /// </summary>
    [Fact]
    public void The_top_bars_gear_opens_the_settings_panel()
    {
        using MainSceneGame scene = ReturningPlayer();
        scene.RunToMenu();
        Assert.False(HeadlessGame.IsShown(SettingsPanelBuilder.ContentName));

        scene.TapElement("SettingsButton");
        scene.Game.RunFrames(2);

        Assert.True(HeadlessGame.IsShown(SettingsPanelBuilder.ContentName));
    }

    private const string RaceModeButton = "RaceModeButton";
    private const string PracticeModeButton = "PracticeModeButton";

    // A mode button starts over from a freshly loaded menu.
    private static void SwitchMode(MainSceneGame scene, string button)
    {
        // The old controller is kept to detect the reload: both menus are in the scene "spaceship"
        // and use the same object name, so only the old object being destroyed while another is
        // found proves that a new menu was loaded.
        GameObject before = GameObject.Find("MainSceneController")!;
        scene.Game.RunUntil(() => GameObject.Find(button)?.GetComponent<Button>()?.IsUsable == true, 6000, $"{button} being usable");
        scene.TapElement(button);
        scene.Game.RunUntil(() => before.IsDestroyed && GameObject.Find("MainSceneController") != null, 600, "a new menu");
        Assert.Equal("spaceship", HeadlessGame.ActiveSceneName);
        scene.Game.RunFrames(2);
    }

    /// <summary>
    /// Follows one successful game through descent, score panel and return, where the landing
    /// itself brings the extra module without any purchase button being pressed.
    /// </summary>
    [Fact]
    public void A_landed_flight_shows_the_score_panel_and_the_menu_brings_a_rocket_one_module_taller()
    {
        using MainSceneGame scene = ReturningPlayer();
        scene.RunToMenu();
        // Module count and height are copied now, since the return to the menu replaces this
        // rocket.
        int modules = Rocket.ModulesCount;
        float height = Rocket.GetSpaceShipBounds().Size.Y;

        FlyPerfectly(scene);
        Assert.True(scene.Posts.Of<FlightEndedEvent>().Single().Success);
        scene.Game.RunUntilScene("Landing");

        // Mid-descent the steering halves take a finger: the right half starts the right thruster.
        scene.Game.RunUntil(() => GameObject.FindFirstObjectByType<ZorlunLaunch.Game.Landing.LandingController>()?.StartedLanding == true, 600, "the descent");
        // The touch point comes from the element's own bounds: centred across, and a fifth of the
        // height in from its Y edge. With Y at 0 and a height of 1000 that is 200.
        Rect right = ((RectTransform)GameObject.Find(LandingSceneBuilder.RightTouchName)!.Transform).GetWorldBounds();
        var thumb = new Vector2(right.Center.X, right.Y + (right.Height * 0.2f));
        var capsule = GameObject.FindFirstObjectByType<ZorlunLaunch.Game.Landing.ShipLandingModule>()!;
        // Down and up carry the same finger number, so the release ends this very touch. Frames
        // run after each of them because the capsule takes in input as frames advance.
        HeadlessGame.FingerDown(thumb, finger: 3);
        scene.Game.RunFrames(4);
        Assert.True(capsule.TouchingRight);
        Assert.Equal(1, capsule.LastTouchSide);
        HeadlessGame.FingerUp(thumb, finger: 3);
        scene.Game.RunFrame();
        Assert.False(capsule.TouchingRight);

        scene.Game.RunUntil(() => scene.Posts.Count<GameEndedEvent>() > 0, 6000, "the landing's game end");
        GameEndedEvent end = scene.Posts.Of<GameEndedEvent>().Single();
        Assert.True(end.FlySuccess);
        Assert.True(end.MoneyEarned > 0);
        Assert.True(HeadlessGame.IsShown(ScorePanelBuilder.ContentName));

        // The panel counts up to the total and the coins earned.
        string total = (end.FlyScore + end.LandingScore).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string coins = end.MoneyEarned.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Checked before another frame runs: the total must not be on screen yet, or the wait
        // below would not prove that the panel counts up to it.
        Assert.DoesNotContain(total, scene.Game.ActiveLabelTexts());
        // The pattern captures the labels once per check, so total and coins must both appear in
        // the same frame.
        scene.Game.RunUntil(() => scene.Game.ActiveLabelTexts() is var shown && shown.Contains(total) && shown.Contains(coins), 600, "the score panel counting up");

        ReturnFromScorePanel(scene);
        Assert.Equal("spaceship", HeadlessGame.ActiveSceneName);
        Assert.Equal(1, ShopManager.PartsPurchased);
        Assert.Contains(ZorlunLaunch.UI.UIPracticeStageBanner.StageUnlockedText, scene.Game.ActiveLabelTexts());
        Assert.Equal(modules + 1, Rocket.ModulesCount);
        Assert.True(Rocket.GetSpaceShipBounds().Size.Y > height);
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// Lands once first, so that there is a purchased part for the explosion to take away.
    /// </summary>
    [Fact]
    public void An_explosion_ends_the_game_on_the_score_panel_and_the_menu_brings_back_the_starting_rocket()
    {
        using MainSceneGame scene = ReturningPlayer();
        scene.RunToMenu();
        int modules = Rocket.ModulesCount;
        FlyPerfectly(scene);
        LandAndReturn(scene);
        Assert.Equal(modules + 1, Rocket.ModulesCount);

        // The first target is left to run out.
        int ended = scene.Posts.Count<GameEndedEvent>();
        scene.PressLaunch();
        scene.RunUntilPosted<TapExpiredEvent>();
        scene.Game.RunUntil(() => scene.Posts.Count<GameEndedEvent>() > ended, 6000, "the game ending after the blast");
        Assert.False(scene.Posts.Of<GameEndedEvent>().Last().FlySuccess);
        // A failed flight loads no landing scene; the score panel opens over the flight scene
        // itself.
        Assert.Equal("spaceship", HeadlessGame.ActiveSceneName);

        ReturnFromScorePanel(scene);
        Assert.Equal(0, ShopManager.PartsPurchased);
        Assert.Equal(modules, Rocket.ModulesCount);
        Assert.Contains(ZorlunLaunch.UI.UIPracticeStageBanner.StagesLostText, scene.Game.ActiveLabelTexts());
    }

    /// <summary>
    /// Runs two games one after the other on one data directory and compares what the second loads
    /// with what the first left behind.
    /// </summary>
    [Fact]
    public void The_volume_set_in_the_settings_panel_and_the_best_practice_score_survive_a_restart()
    {
        // The Guid gives each run a directory of its own, so no earlier run's saved data can be
        // read by mistake.
        string dataDir = Path.Combine(Path.GetTempPath(), "zorlun-loop-" + Guid.NewGuid().ToString("N"));
        try
        {
            float volume;
            int best;
            // The block form disposes the first game before the second starts on the same
            // directory.
            using (MainSceneGame first = ReturningPlayer(dataDir))
            {
                first.RunToMenu();
                first.TapElement("SettingsButton");
                first.Game.RunFrames(30);
                Assert.True(HeadlessGame.IsShown(SettingsPanelBuilder.ContentName));

                // A touch a quarter of the way along the music track.
                var track = (RectTransform)GameObject.Find(SettingsPanelBuilder.MusicSliderName)!.Transform;
                Rect bounds = track.GetWorldBounds();
                // A quarter along the track: with X at 100 and a width of 400 the tap lands at
                // 200.
                first.Game.Tap(new Vector2(bounds.X + (bounds.Width * 0.25f), bounds.Center.Y));
                first.Game.RunFrames(2);
                volume = GameSettings.Instance.MusicVolume;
                // The range allows 0.1 either way around 0.25. The value actually reached, not
                // 0.25, is what the second game must restore.
                Assert.InRange(volume, 0.15f, 0.35f);
                first.TapElement(SettingsPanelBuilder.DoneButtonName);
                first.Game.RunFrames(30);

                FlyPerfectly(first);
                LandAndReturn(first);
                GameEndedEvent end = first.Posts.Of<GameEndedEvent>().Single();
                best = end.FlyScore + end.LandingScore;
                // This is the first game on a fresh directory, so its total is also the best
                // score.
                Assert.Equal(best, ProgressionManager.PracticeScore);
            }

            using MainSceneGame second = ReturningPlayer(dataDir);
            second.RunToMenu();
            Assert.Equal(volume, GameSettings.Instance.MusicVolume, 3);
            Assert.Equal(best, ProgressionManager.PracticeScore);
            Assert.Equal(1, ShopManager.PartsPurchased);
            second.Game.RunFrames(10);
            Assert.Contains(best.ToString(System.Globalization.CultureInfo.InvariantCulture), second.Game.ActiveLabelTexts());

            second.TapElement("SettingsButton");
            second.Game.RunFrames(30);
            Slider music = GameObject.Find(SettingsPanelBuilder.MusicSliderName)!.GetComponent<Slider>()!;
            // Compares the slider as well as the setting, so that the panel is known to open on
            // the restored value.
            Assert.Equal(volume, music.Value, 3);
        }
        finally
        {
            try
            {
                // An IOException is swallowed so that a file still held open neither fails a
                // passed test nor hides the assertion that failed.
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
