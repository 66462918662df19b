/*
 * Checks how scenes are registered, loaded and replaced. The constructor registers three scenes,
 * each building one root object with a Recorder, so the call log shows when a root is created, run
 * and destroyed. A request through LoadScene or QueueLoad only enters a queue; the next Frame
 * tears down old scenes in Single mode, runs the build, raises SceneLoaded and goes on to Start
 * and Update. Tests therefore ask, run a frame, then compare the log, the active scene and the
 * scene count.
 */
using Orvane.Engine.Core;

namespace Orvane.Engine.Tests.Core;

public sealed class SceneTests : EngineTest
{
    /// <summary>
    /// A name can be registered once, and the test runner makes a new instance for each test, so
    /// this relies on the engine reset having cleared earlier registrations.
    /// </summary>
    public SceneTests()
    {
        SceneManager.Register("menu", _ => new GameObject("MenuRoot").AddComponent<Recorder>());
        SceneManager.Register("flight", _ => new GameObject("FlightRoot").AddComponent<Recorder>());
        SceneManager.Register("overlay", _ => new GameObject("OverlayRoot").AddComponent<Recorder>());
    }

    [Theory]
    [InlineData(LoadSceneMode.Single)]
    [InlineData(LoadSceneMode.Additive)]
    public void A_load_completes_in_the_next_frame_before_start(LoadSceneMode mode)
    {
        var completed = 0;
        var operation = SceneManager.LoadScene("menu", mode);
        operation.Completed += _ => completed++;

        // Until the frame runs, nothing has been built: the operation is open and the root cannot
        // be found.
        Assert.False(operation.IsDone);
        Assert.Null(GameObject.Find("MenuRoot"));

        Frame();

        Assert.True(operation.IsDone);
        Assert.Equal(1, completed);
        Assert.Equal("menu", operation.Scene!.Name);
        Assert.True(operation.Scene.IsLoaded);
        Assert.Equal("MenuRoot.Awake MenuRoot.OnEnable MenuRoot.Start MenuRoot.Update MenuRoot.LateUpdate", TakeCalls());

        operation.Completed += _ => completed++; // late subscriber is told at once
        Assert.Equal(2, completed);
    }

    [Fact]
    public void Single_load_replaces_the_scenes_and_keeps_persistent_objects()
    {
        SceneManager.LoadScene("menu");
        Frame();
        // Taken before the load that replaces it, so the test can later ask the old scene itself
        // whether it is still loaded.
        var menu = SceneManager.ActiveScene;
        var keeper = new GameObject("Keeper");
        var keeperChild = new GameObject("KeeperChild");
        keeperChild.Transform.SetParent(keeper.Transform);
        keeper.AddComponent<Recorder>();
        GameObject.DontDestroyOnLoad(keeperChild); // the whole tree goes with its top object
        // Gives the Single load two scenes to remove, which shows that it clears additive ones as
        // well as the active one.
        SceneManager.LoadScene("overlay", LoadSceneMode.Additive);
        Frame();
        TakeCalls();

        SceneManager.LoadScene("flight");
        Frame();

        Assert.Equal(
            "MenuRoot.OnDisable MenuRoot.OnDestroy OverlayRoot.OnDisable OverlayRoot.OnDestroy "
            + "FlightRoot.Awake FlightRoot.OnEnable FlightRoot.Start Keeper.Update FlightRoot.Update Keeper.LateUpdate FlightRoot.LateUpdate",
            TakeCalls());
        Assert.False(menu.IsLoaded);
        Assert.Equal("flight", SceneManager.ActiveScene.Name);
        // The persistent scene holds Keeper at this point but is not part of the count.
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Same(SceneManager.PersistentScene, keeperChild.Scene);
        Assert.False(keeper.IsDestroyed);
        Assert.Null(GameObject.Find("MenuRoot"));
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_puts_built_objects_in_the_new_scene()
    {
        SceneManager.LoadScene("menu");
        Frame();
        var operation = SceneManager.LoadScene("overlay", LoadSceneMode.Additive);
        Frame();

        Assert.Equal("menu", SceneManager.ActiveScene.Name);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Same(operation.Scene, GameObject.Find("OverlayRoot")!.Scene);
        // The additive scene takes just the objects made by its own build; an object made later
        // goes to the active scene, here still "menu".
        Assert.Same(SceneManager.ActiveScene, new GameObject("Later").Scene);
    }

    [Fact]
    public void Loaded_event_comes_after_the_build_and_before_start()
    {
        var seen = new List<string>();
        // TakeCalls runs inside the handler, so the text holds what was logged up to the event:
        // Awake and OnEnable are there, Start is not.
        SceneManager.SceneLoaded += (scene, mode) => seen.Add($"{scene.Name} {mode} {TakeCalls()}");
        SceneManager.LoadScene("menu");
        Frame();

        Assert.Equal(["menu Single MenuRoot.Awake MenuRoot.OnEnable"], seen);
    }

    [Fact]
    public void A_load_asked_for_while_loading_completes_one_frame_later()
    {
        // The build itself asks for the next load. That request waits for the following frame, so
        // "splash" is active for one whole frame first.
        SceneManager.Register("splash", _ => SceneManager.LoadScene("menu"));
        SceneManager.LoadScene("splash");
        Frame();
        Assert.Equal("splash", SceneManager.ActiveScene.Name);
        Frame();
        Assert.Equal("menu", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Unknown_scene_names_the_scene()
    {
        var error = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Landing"));
        Assert.StartsWith("Unknown scene 'Landing'", error.Message);
        // The name is checked when the load is asked for, before anything is queued, so a wrong
        // name fails at the caller and leaves no pending load.
        Assert.Equal(0, SceneManager.PendingLoadCount);
    }

    [Fact]
    public void Queued_loads_each_load_their_own_scene_in_their_own_mode()
    {
        var seen = new List<string>();
        SceneManager.SceneLoaded += (scene, mode) => seen.Add($"{scene.Name} {mode}");

        // Its build queues the next load while its own is still being completed.
        SceneManager.Register("splash", _ => SceneManager.QueueLoad("menu"));
        SceneManager.QueueLoad("splash");
        Frame();
        Frame();
        // Two loads queued together both complete in the one frame below, in the order asked:
        // "flight" replaces the old scene, then "overlay" is added to it.
        SceneManager.QueueLoad("flight");
        SceneManager.QueueLoad("overlay", LoadSceneMode.Additive);
        Frame();
        SceneManager.QueueLoad("menu");
        Frame();

        Assert.Equal(["splash Single", "menu Single", "flight Single", "overlay Additive", "menu Single"], seen);
        Assert.Equal("menu", SceneManager.ActiveScene.Name);
        // The last Single load removed both "flight" and "overlay", so one scene is left from five
        // loads.
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(0, SceneManager.PendingLoadCount);
    }

    [Fact]
    public void A_queued_load_of_an_unknown_scene_names_the_scene_and_queues_nothing()
    {
        var error = Assert.Throws<ArgumentException>(() => SceneManager.QueueLoad("Landing"));
        Assert.StartsWith("Unknown scene 'Landing'", error.Message);
        Assert.Equal(0, SceneManager.PendingLoadCount);
    }

    [Fact]
    public void A_scene_name_is_registered_once()
    {
        var error = Assert.Throws<InvalidOperationException>(() => SceneManager.Register("menu", _ => { }));
        Assert.Contains("'menu'", error.Message);
    }

    [Fact]
    public void A_failing_build_is_logged_and_the_scene_still_loads()
    {
        SceneManager.Register("broken", _ =>
        {
            new GameObject("BeforeFault");
            throw new InvalidOperationException("build fault");
        });
        var operation = SceneManager.LoadScene("broken");
        Frame();

        Assert.True(operation.IsDone);
        // Objects made before the exception stay in the scene; a failed build is not rolled back,
        // and its operation still completes.
        Assert.NotNull(GameObject.Find("BeforeFault"));
        Assert.Contains(Errors, e => e.Contains("build fault"));
    }

    [Fact]
    public void A_routine_can_wait_for_a_load()
    {
        var host = new GameObject("Host").AddComponent<Recorder>();
        var done = false;
        // The routine asks for the load during this call, so the single frame below both completes
        // the load and resumes the routine.
        host.StartCoroutine(LoadAndFlag());
        Frame();
        Assert.True(done);

        System.Collections.IEnumerator LoadAndFlag()
        {
            // Additive on purpose of the test's host: a Single load tears down the objects of the
            // scenes it replaces, and destroying a host stops its routines.
            yield return SceneManager.LoadScene("overlay", LoadSceneMode.Additive);
            done = true;
        }
    }
}
