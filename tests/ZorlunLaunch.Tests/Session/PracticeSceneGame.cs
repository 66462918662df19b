using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation.Analytics;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Tests.Scenes;
using ZorlunLaunch.Testing;

namespace ZorlunLaunch.Tests.Session;

/// <summary>
/// The whole game (the scene tests' <see cref="MainSceneGame"/>) in practice mode, played as a returning
/// player (introduction seen, first flight done), with the analytics manager running and the records of
/// the session, shop and progression kept in order.
/// </summary>
public sealed class PracticeSceneGame : IDisposable
{
    private const string LandingSceneName = "Landing";
    private const string MainSceneName = "spaceship";

    private readonly MainSceneGame _scene;
    private GamePosts? _posts;

    public PracticeSceneGame(int seed = 7)
    {
        _scene = new MainSceneGame(practice: true, seed: seed, beforeStart: () =>
        {
            Preferences.SetInt("InitTextShown", 1);
            Preferences.SetInt("FlightTutorialCompleted", 1);
            _posts = new GamePosts();
        });
        Analytics = new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
    }

    public HeadlessGame Game => _scene.Game;

    public GamePosts Posts => _posts!;

    public AnalyticsManager Analytics { get; }

    public string DataDir => _scene.DataDir;

    public List<(LogLevel Level, string Text)> Lines => _scene.Lines;

    public IEnumerable<string> Errors => _scene.Errors;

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
    public void PressLaunch(int maxFrames = 6000) => _scene.PressLaunch(maxFrames);

    /// <summary>Touches the next target once its window has passed <paramref name="quality"/>.</summary>
    public void TouchNextTarget(float quality, int maxFrames = 3000) => _scene.TouchNextTarget(quality, maxFrames: maxFrames);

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
        _posts?.Dispose();
        _scene.Dispose();
    }
}
