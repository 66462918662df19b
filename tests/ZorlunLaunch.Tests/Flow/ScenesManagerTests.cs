/*
 * Checks the scene flow from the splash through the main scene to the landing and back, by driving
 * the engine host frame by frame. The constructor registers the game's scenes; the tests then load
 * one, post an event or let time pass, and look at the active scene. An event handler only queues
 * a load, so a frame has to run before the new scene can be checked.
 */
using OrvaneGames.ScenesManagement;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Scenes;

namespace ZorlunLaunch.Tests.Flow;

public sealed class ScenesManagerTests : IDisposable
{
    private readonly EngineScope _scope = new();

    /// <summary>
    /// The field initializer has already created the scope when this body runs, so the scenes are
    /// registered with the engine scope in place.
    /// </summary>
    public ScenesManagerTests() => GameBoot.RegisterScenes();

    public void Dispose() => _scope.Dispose();

    private static List<ScenesManager> LiveManagers()
    {
        var found = new List<ScenesManager>();
        GameObject.FindObjectsByType(found, includeInactive: true);
        return found;
    }

    [Fact]
    public void The_first_manager_survives_scene_changes_and_a_later_copy_destroys_itself()
    {
        _scope.Host.LoadScene("spaceship");
        ScenesManager first = Assert.Single(LiveManagers());

        _scope.Host.LoadScene("spaceship");

        Assert.Same(first, Assert.Single(LiveManagers()));
        // Living in the persistent scene is what keeps the manager out of the unloading that the
        // second load causes.
        Assert.Same(SceneManager.PersistentScene, first.GameObject.Scene);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void One_return_to_menu_loads_the_main_scene_once_after_the_main_scene_was_loaded_again()
    {
        _scope.Host.LoadScene("spaceship");
        _scope.Host.LoadScene("spaceship");

        OrvaneEventBus.Post(new ReturnToMenuEvent());

        // The active scene is already "spaceship", so its name alone cannot prove a load. The
        // count can: a second manager still listening would queue a second one.
        Assert.Equal(1, SceneManager.PendingLoadCount);
        _scope.Host.RunFrame();
        Assert.Equal("spaceship", EngineScope.ActiveSceneName);
    }

    [Theory]
    [InlineData(true, "Landing")]
    [InlineData(false, "spaceship")]
    public void Only_a_successful_flight_goes_to_the_landing(bool success, string sceneAfter)
    {
        _scope.Host.LoadScene("spaceship");

        OrvaneEventBus.Post(new FlightEndedEvent(success, 120, []));
        _scope.Host.RunFrame();

        Assert.Equal(sceneAfter, EngineScope.ActiveSceneName);
    }

    [Fact]
    public void Return_to_menu_from_the_landing_reloads_the_main_scene_afresh()
    {
        _scope.Host.LoadScene("spaceship");
        GameObject firstController = GameObject.Find("MainSceneController")!;
        OrvaneEventBus.Post(new FlightEndedEvent(true, 10, []));
        _scope.Host.RunFrame();

        OrvaneEventBus.Post(new ReturnToMenuEvent());
        _scope.Host.RunFrame();

        Assert.Equal("spaceship", EngineScope.ActiveSceneName);
        // The scene name is the same before and after, so a destroyed old controller plus a
        // findable new one show a real reload.
        Assert.True(firstController.IsDestroyed);
        Assert.NotNull(GameObject.Find("MainSceneController"));
    }

    [Fact]
    public void The_splash_stays_three_seconds_then_opens_the_main_scene()
    {
        _scope.Host.LoadScene(SplashScene.Name);
        double opened = Time.TimeSinceStartAsDouble;

        _scope.Host.RunSeconds(2.9);
        Assert.Equal(SplashScene.Name, EngineScope.ActiveSceneName);

        _scope.Host.RunUntil(() => EngineScope.ActiveSceneName == "spaceship", maxFrames: 30);
        double shown = Time.TimeSinceStartAsDouble - opened;
        // The switch may come up to three clock steps after the third second, since timer and
        // queued load both advance by whole frames.
        Assert.InRange(shown, 3.0, 3.0 + (3 * _scope.Host.Clock.Step));
    }

    [Fact]
    public void A_splash_given_less_time_leaves_sooner()
    {
        SceneManager.Register("quick splash", _ =>
            new GameObject("splash").AddComponent<SplashscreenController>(c => c.SecondsToSwitchScene = 0.5f));

        _scope.Host.LoadScene("quick splash");
        int frames = _scope.Host.RunUntil(() => EngineScope.ActiveSceneName == "spaceship", maxFrames: 120);

        // Half a second in 30 frames corresponds to a step of 1/60 s; up to three more frames are
        // allowed for the switch.
        Assert.InRange(frames, 30, 33);
        Assert.Equal(3f, new GameObject("fresh").AddComponent<SplashscreenController>().SecondsToSwitchScene);
    }
}
