using OrvaneGames.SaveSystem;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Core.State;
using ZorlunLaunch.Foundation.Analytics;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Scenes.Characters;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.Testing;
using ZorlunLaunch.UI.Views;
using Button = Orvane.Engine.UI.Button;
using ZorlunLaunch.Tests.Support;

namespace ZorlunLaunch.Tests.Session;

/// <summary>
/// The whole game headless in practice mode, on placeholder art, in a fresh data folder, played as a
/// returning player (introduction seen, first flight done), with the analytics manager running and the
/// records of the session, shop and progression kept in order. Dispose puts the engine back.
/// </summary>
public sealed class PracticeSceneGame : IDisposable
{
    private const string LandingSceneName = "Landing";
    private const string MainSceneName = "spaceship";

    private readonly bool _consoleOutput;
    private int _lastTouched = -1;

    public PracticeSceneGame(int seed = 7)
    {
        _consoleOutput = Log.ConsoleOutput;
        Log.ConsoleOutput = false;
        ResetEngine();
        DataDir = Path.Combine(Path.GetTempPath(), "zorlun-session-" + Guid.NewGuid().ToString("N"));
        DataFolder.Configure(DataDir);
        Preferences.Reload();
        Preferences.SetInt("InitTextShown", 1);
        Preferences.SetInt("FlightTutorialCompleted", 1);
        MainSceneArt.UseForTests(MainSceneArt.Placeholder());
        Log.LineWritten += Capture;
        Posts = new GamePosts();
        Game = HeadlessGame.Start(["--data-dir", DataDir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--practice"]);
        Analytics = new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
    }

    public HeadlessGame Game { get; }

    public GamePosts Posts { get; }

    public AnalyticsManager Analytics { get; }

    public string DataDir { get; }

    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public IEnumerable<string> Errors
    {
        get
        {
            lock (Lines)
            {
                return Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
            }
        }
    }

    public static PlayerController Player => HeadlessGame.Find<PlayerController>() ?? throw new InvalidOperationException("No player controller in the scene.");

    /// <summary>Modules standing on the pad.</summary>
    public static int RocketModules => Player.SpaceShip?.AttachedModules ?? 0;

    /// <summary>Runs until the camera has arrived at the rocket in the menu for the <paramref name="times"/>-th time.</summary>
    public void RunToMenu(int times = 1, int maxFrames = 4000) =>
        Game.RunUntil(() => Posts.Count<CameraCenteredOnPlayerEvent>() >= times, maxFrames, "the camera arriving at the rocket");

    public void RunUntilPosted<T>(int count = 1, int maxFrames = 6000) =>
        Game.RunUntil(() => Posts.Count<T>() >= count, maxFrames, $"{typeof(T).Name} being posted");

    /// <summary>Waits for the analytics check on its worker, then runs the frame that writes what waited.</summary>
    public void WaitForAnalytics()
    {
        Assert.True(Analytics.Check!.Wait(TimeSpan.FromSeconds(10)), "the analytics check finishing");
        Assert.True(Analytics.ReadyToUse);
        Game.RunFrame();
    }

    /// <summary>Waits for the practice launch button to be usable and presses it.</summary>
    public void PressLaunch(int maxFrames = 6000)
    {
        Game.RunUntil(
            () => GameObject.Find(MainSceneBuilder.PracticeLaunchButtonName)?.GetComponent<Button>()?.IsUsable == true,
            maxFrames,
            "the launch button being shown");
        _lastTouched = -1;
        var button = (RectTransform)GameObject.Find(MainSceneBuilder.PracticeLaunchButtonName)!.Transform;
        Game.Tap(button.GetWorldBounds().Center);
    }

    /// <summary>Touches the next target once its window has passed <paramref name="quality"/>.</summary>
    public void TouchNextTarget(float quality, int maxFrames = 3000)
    {
        var taps = HeadlessGame.Find<TapManager>()!;
        Game.RunUntil(() => taps.TimerTapIndex > _lastTouched && taps.CurrentCircle!.CanUse && taps.CurrentCircle.IsShown, maxFrames, "the next target being shown");
        Game.RunFrame();
        var target = taps.CurrentCircle!;
        Game.RunUntil(() => target.MainFillPercent >= quality, maxFrames, $"the target's window passing {quality}");
        _lastTouched = taps.TimerTapIndex;
        Game.Tap(((RectTransform)target.Transform).GetWorldBounds().Center);
    }

    /// <summary>
    /// After a successful flight: waits for the landing scene, ends the landing there with the given
    /// score (standing in for the player's steering), and goes back to the menu.
    /// </summary>
    public void LandAndReturn(int score, float quality)
    {
        Game.RunUntilScene(LandingSceneName);
        OrvaneEventBus.Post(new LandingCompletedEvent(score, quality));
        ReturnToMenu();
    }

    /// <summary>What the score panel's menu button does, then waits for the main scene.</summary>
    public void ReturnToMenu()
    {
        var centred = Posts.Count<CameraCenteredOnPlayerEvent>();
        OrvaneEventBus.Post(new ReturnToMenuEvent());
        Game.RunUntilScene(MainSceneName);
        RunToMenu(centred + 1);
        Game.RunFrames(2);
    }

    public void Dispose()
    {
        Posts.Dispose();
        Log.LineWritten -= Capture;
        Log.CloseFile();
        ResetEngine();
        RenderPipeline.Device = null;
        RenderPipeline.DefaultFont = null;
        Label.DefaultFont = null;
        MainSceneArt.UseForTests(null);
        DataFolder.Configure(null);
        Preferences.Reload();
        Log.ConsoleOutput = _consoleOutput;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void ResetEngine()
    {
        ProcessState.Reset();
    }

    private void Capture(LogLevel level, string text)
    {
        lock (Lines)
        {
            Lines.Add((level, text));
        }
    }
}
