/*
 * Plays the whole game without a window, from command-line arguments through the splash to the
 * main scene, and checks what is shown, drawn and posted on the way. HeadlessGame starts the game,
 * steps frames and sends keys and taps, while the tests look up live objects and drawn texts
 * between steps. Time moves on just when a test runs frames, so waits are given in frames or game
 * seconds. The game's static state is reset around each test, and a last group checks the splash
 * pictures pixel by pixel.
 */
using OrvaneGames.SaveSystem;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Scenes;
using ZorlunLaunch.Testing;

namespace ZorlunLaunch.Tests.Flow;

public sealed class HeadlessGameTests : IDisposable
{
    /// <summary>
    /// Gives each test a clean engine and is read for the captured log lines; the frames themselves
    /// are run through HeadlessGame.
    /// </summary>
    private readonly EngineScope _scope = new();
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "zorlun-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessGameTests()
    {
        Preferences.Reload();
        SavesManager.ResetForTests();
    }

    /// <summary>
    /// The log file and the game's hold on the data folder are let go before the folder is deleted;
    /// a folder that is missing or still in use is left without failing the test.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        _scope.Dispose();
        GameBoot.ResetForTests();
        DataFolder.Configure(null);
        Preferences.Reload();
        SavesManager.ResetForTests();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void In_the_running_game_the_debug_consoles_score_curve_view_answers_a_touch_on_its_slider()
    {
        HeadlessGame game = HeadlessGame.Start(["--data-dir", _dataDir, "--seed", "3", "--practice"]);
        game.RunUntilScene("spaceship", maxFrames: 400);
        game.RunFrames(30);

        game.PressKey(Orvane.Engine.Input.Key.Backquote);
        game.PressKey(Orvane.Engine.Input.Key.F8);
        var view = HeadlessGame.Find<ZorlunLaunch.UI.DebugConsole.ExpoTest>()!;
        var track = (Orvane.Engine.UI.RectTransform)GameObject.Find(ZorlunLaunch.UI.DebugConsole.ExpoTest.SliderName)!.Transform;
        Orvane.Engine.Rendering.Rect bounds = track.GetWorldBounds();
        // Taps at 95% of the track's width, halfway up. The position comes from the laid-out
        // bounds, so the test survives a change of layout.
        game.Tap(new System.Numerics.Vector2(bounds.X + (bounds.Width * 0.95f), bounds.Center.Y));
        game.RunFrames(2);

        // The range leaves room for the way the slider maps a touch to a value. The label is then
        // checked against the value really reached, with the view's score of 100 and power of 10.
        Assert.InRange(view._slider!.Value, 0.85f, 1f);
        Assert.Equal(ZorlunLaunch.UI.DebugConsole.ExpoTest.CurveValue(100, view._slider.Value, 10f).ToString(System.Globalization.CultureInfo.InvariantCulture), view._valueText!.Text);
        Assert.True(game.ShowsText(view._valueText.Text));
    }

    [Fact]
    public void The_game_opens_on_the_splash_title_and_reaches_the_main_scene_after_three_seconds()
    {
        HeadlessGame game = HeadlessGame.Start(["--data-dir", _dataDir, "--seed", "3"]);

        game.RunFrame();
        Assert.Equal(SplashScene.Name, HeadlessGame.ActiveSceneName);
        Assert.Contains(SplashScene.Title, game.ActiveWorldTexts());
        game.RunSeconds(1.5);
        Assert.True(game.ShowsText(SplashScene.Title));
        // A lower bound and not an exact count, so the art may gain details without breaking the
        // test.
        Assert.True(game.Device.QuadCount > 60, $"sky, stars, planet and rocket drawn, got {game.Device.QuadCount} quads");

        game.RunUntilScene("spaceship", maxFrames: 120);
        // The tenth of a second above 3.0 allows for the frames the scene change itself takes.
        Assert.InRange(Time.TimeSinceStartAsDouble, 3.0, 3.1);
        Assert.False(HeadlessGame.IsShown("Title"));
        Assert.True(HeadlessGame.IsShown("MainSceneController"));
    }

    [Fact]
    public void The_title_pops_in_and_the_rocket_lifts_off_while_the_splash_shows()
    {
        HeadlessGame game = HeadlessGame.Start(["--data-dir", _dataDir]);
        game.RunFrame();
        Transform title = GameObject.Find("Title")!.Transform;
        Transform rocket = GameObject.Find("Rocket")!.Transform;
        float restY = rocket.Position.Y;
        // The title starts at scale zero, so it is present but invisible in the first frame.
        Assert.Equal(0f, title.LocalScale.X);

        // Stops 0.1 seconds short of lift-off: the rocket must not have moved at all, while the
        // title has already grown to full size.
        game.RunSeconds(SplashIntro.LiftOffDelay - 0.1);
        Assert.Equal(restY, rocket.Position.Y);
        Assert.Equal(1f, title.LocalScale.X, 3);

        // Together with the 0.1 seconds held back before, this stops about 0.4 seconds before the
        // climb ends, so the rocket is well up but the splash is still the active scene.
        game.RunSeconds(SplashIntro.LiftOffDuration - 0.3);
        Assert.True(rocket.Position.Y > restY + 2f, "the rocket has climbed");
        Assert.True(rocket.Position.Y < 0f, "the rocket stays under the title and its subtitle");
        Assert.True(rocket.LocalScale.X < 0.7f, "the rocket dwindles into the distance");
        Assert.Equal(SplashScene.Name, HeadlessGame.ActiveSceneName);
    }

    [Fact]
    public void A_scripted_backquote_opens_the_debug_console_with_the_start_up_lines()
    {
        BuildInfo.IsDebugBuild = true;
        HeadlessGame game = HeadlessGame.Start(["--data-dir", _dataDir, "--seed", "3"]);
        game.RunFrame();
        // Makes sure the line is not on screen beforehand, so finding it later proves that the
        // console shows lines logged before it was opened.
        Assert.False(game.ShowsText("random seed 3"));

        game.PressKey(Key.Backquote);

        Assert.Contains(game.DrawnTexts(), t => t.Contains("random seed 3"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Practice_from_the_command_line_is_asked_for_once_when_the_main_scene_first_opens(bool practice, int expected)
    {
        var probe = new PracticeProbe();
        string[] args = practice ? ["--data-dir", _dataDir, "--practice"] : ["--data-dir", _dataDir];
        HeadlessGame game = HeadlessGame.Start(args);
        // The probe joins the bus before the main scene opens, so it cannot miss a request made at
        // that moment.
        OrvaneEventBus.Register(probe);
        if (!practice)
        {
            // A race player with a character: without one the game would switch to practice itself.
            Orvane.Engine.Platform.Preferences.SetString("ZorlunId", "Quibb #24");
        }

        game.RunUntilScene("spaceship", maxFrames: 400);
        game.RunFrame();
        // Returning to the menu must not ask for practice again: the count stays at 1 with the
        // option and at 0 without it.
        OrvaneEventBus.Post(new ReturnToMenuEvent());
        game.RunFrames(3);

        Assert.Equal(expected, probe.Heard.Count);
        Assert.All(probe.Heard, e => Assert.True(e.PracticeModeStatus));
    }

    [Fact]
    public void A_first_start_without_a_character_opens_the_scanner_screen_over_the_menu()
    {
        // Clears shared state that another test may have left, so that the game really starts
        // without a character.
        ZorlunLaunch.Core.State.SharedState.ResetForTests();
        var probe = new PracticeProbe();
        HeadlessGame game = HeadlessGame.Start(["--data-dir", _dataDir]);
        OrvaneEventBus.Register(probe);

        game.RunUntilScene("spaceship", maxFrames: 400);
        game.RunFrames(10);

        Assert.Empty(probe.Heard);
        Assert.False(ZorlunLaunch.Net.SessionManager.IsPracticeMode);
        Assert.True(HeadlessGame.IsShown(QRCodeScreenBuilder.ContentName));
        Assert.True(HeadlessGame.IsShown(QRCodeScreenBuilder.HintName));
        Assert.Contains("Scan your Zorlun", game.DrawnTexts());
    }

    [Fact]
    public void The_headless_run_stops_after_the_frames_asked_for()
    {
        // The frame limit is the second argument. The count is checked exactly, and 240 frames are
        // enough to leave the splash for the main scene.
        int exitCode = HeadlessGame.Run(["--data-dir", _dataDir, "--headless", "--frames", "240"], 240);

        Assert.Equal(0, exitCode);
        Assert.Equal(240, Time.FrameCount);
        Assert.Equal("spaceship", HeadlessGame.ActiveSceneName);
        Assert.Contains(_scope.Ordinary, l => l.StartsWith("Headless run finished after 240 frames"));
    }

    [Fact]
    public void The_splash_art_is_drawn_once_into_one_atlas_with_visible_pictures()
    {
        SplashArt art = SplashArt.Shared;

        Assert.Same(art, SplashArt.Shared);
        // Sharing one texture proves that the pictures sit in one atlas. Two distinct opaque
        // colours are the least that tells a picture from an empty or plainly filled area.
        foreach (Sprite sprite in new[] { art.Sky, art.Glow, art.Star, art.Sparkle, art.Planet, art.Rocket, art.Flame })
        {
            Assert.Same(art.Atlas.Texture, sprite.Texture);
            Assert.True(DistinctOpaqueColours(art.Atlas.Texture, sprite.Rect) >= 2, $"{sprite.Name} has a picture");
        }
    }

    /// <summary>
    /// Counts the different colours among the nearly opaque pixels of one sprite; an area with none
    /// gives 0.
    /// </summary>
    private static int DistinctOpaqueColours(Texture2D texture, Rect rect)
    {
        var colours = new HashSet<Color32>();
        // Sprite rectangles are measured from the bottom of the texture and GetPixel rows from the
        // top, so the rectangle is flipped. In a texture 100 high, a rectangle with Y 10 and
        // height 20 covers rows 70 to 89.
        int top = texture.Height - (int)(rect.Y + rect.Height);
        for (int y = top; y < top + (int)rect.Height; y++)
        {
            for (int x = (int)rect.X; x < (int)(rect.X + rect.Width); x++)
            {
                Color32 c = texture.GetPixel(x, y);
                // Faint and half-transparent pixels are left out, since soft edges would add many
                // blended shades to the count.
                if (c.A > 200)
                {
                    colours.Add(c);
                }
            }
        }

        return colours.Count;
    }

    /// <summary>
    /// Listens on the event bus and keeps each practice request in order of arrival, so tests can
    /// check both the number and the content.
    /// </summary>
    public sealed class PracticeProbe
    {
        public List<SetPracticeModeEvent> Heard { get; } = new();

        [Subscribe]
        public void OnSetPracticeModeEvent(SetPracticeModeEvent e) => Heard.Add(e);
    }
}
