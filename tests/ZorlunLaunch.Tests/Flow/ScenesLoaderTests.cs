/*
 * Checks how ScenesLoader turns enum members into scene names and loads or unloads those scenes,
 * singly or as a list. The constructor registers small scenes that each hold one marker object,
 * and the tests step frames to see when a scene appears, when it goes and when callbacks run.
 * Loads finish in a later frame, so most tests check the state both before and after stepping.
 * Place adds the cases the game's own enum lacks: a missing description, an empty one and a scene
 * that was never registered.
 */
using System.ComponentModel;
using OrvaneGames.ScenesManagement;
using Orvane.Engine.Core;
using GameScenes = OrvaneGames.ScenesManagement.Scenes;

namespace ZorlunLaunch.Tests.Flow;

public sealed class ScenesLoaderTests : IDisposable
{
    private readonly EngineScope _scope = new();

    /// <summary>
    /// Must run before any load, since a name that is not registered is treated as unknown. Moon
    /// and Blank are left out of the list.
    /// </summary>
    public ScenesLoaderTests()
    {
        // Each scene holds one object named after it, so a test can see which scenes are up.
        foreach (string name in new[] { "spaceship", "Landing", "QRCode", "Hangar" })
        {
            SceneManager.Register(name, _ => new GameObject(name + " marker"));
        }
    }

    /// <summary>
    /// Shows that the loader accepts any enum, not just the game's own. Hangar is the one member
    /// here that can really be loaded.
    /// </summary>
    public enum Place
    {
        [Description("Hangar")]
        Hangar,
        /// <summary>
        /// Has no description and no registered scene, so it serves both the naming test and the
        /// unknown-scene tests.
        /// </summary>
        Moon,
        [Description("")]
        Blank,
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The spaceship row is the telling one: its lower-case name differs from the member name, so
    /// it can come only from the description.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Spaceship, "spaceship")]
    [InlineData(GameScenes.Landing, "Landing")]
    [InlineData(GameScenes.QRCode, "QRCode")]
    public void Scene_names_come_from_the_descriptions(GameScenes scene, string expected) =>
        Assert.Equal(expected, ScenesLoader.GetSceneNameFromEnum(scene));

    /// <summary>
    /// Moon has no attribute and Blank has an empty one; both fall back to the member's name, so an
    /// empty text never becomes a scene name.
    /// </summary>
    [Theory]
    [InlineData(Place.Hangar, "Hangar")]
    [InlineData(Place.Moon, "Moon")]
    [InlineData(Place.Blank, "Blank")]
    public void A_member_without_description_text_names_itself(Place place, string expected) =>
        Assert.Equal(expected, ScenesLoader.GetSceneNameFromEnum(place));

    [Fact]
    public void A_single_load_completes_in_a_later_frame_and_replaces_the_loaded_scenes()
    {
        _scope.Host.LoadScene("QRCode");
        var heard = new List<GameScenes>();

        SceneLoadOperation? operation = ScenesLoader.LoadScene(GameScenes.Landing, heard.Add);

        Assert.NotNull(operation);
        // The callback must not run inside LoadScene; it is heard after the next frame, when the
        // scene is up.
        Assert.Empty(heard);
        _scope.Host.RunFrame();
        Assert.Equal([GameScenes.Landing], heard);
        Assert.Equal("Landing", EngineScope.ActiveSceneName);
        Assert.True(ScenesLoader.SceneIsLoaded(GameScenes.Landing));
        Assert.False(ScenesLoader.SceneIsLoaded(GameScenes.QRCode));
        // The marker is gone too, so the old scene's objects were removed and not just its loaded
        // flag.
        Assert.Null(GameObject.Find("QRCode marker"));
    }

    [Fact]
    public void An_additive_load_keeps_the_scenes_already_loaded()
    {
        _scope.Host.LoadScene("QRCode");

        ScenesLoader.LoadScene(GameScenes.Landing, loadSceneMode: LoadSceneMode.Additive);
        _scope.Host.RunFrame();

        Assert.True(ScenesLoader.SceneIsLoaded(GameScenes.QRCode));
        Assert.True(ScenesLoader.SceneIsLoaded(GameScenes.Landing));
        // An additive load does not change the active scene; the new marker still belongs to
        // Landing, as the next check shows.
        Assert.Equal("QRCode", EngineScope.ActiveSceneName);
        Assert.Same(ScenesLoader.GetScene(GameScenes.Landing), GameObject.Find("Landing marker")!.Scene);
    }

    [Fact]
    public void An_unknown_scene_loads_nothing_calls_nothing_and_says_which_scene()
    {
        var heard = new List<Place>();

        SceneLoadOperation? operation = ScenesLoader.LoadScene(Place.Moon, heard.Add);
        // Several frames are run so that a late callback would have had time to show itself.
        _scope.Host.RunFrames(3);

        Assert.Null(operation);
        Assert.Equal(0, SceneManager.PendingLoadCount);
        Assert.Empty(heard);
        // The error names both the scene looked for and the enum member it came from, which helps
        // when a description differs from its member.
        Assert.Contains(_scope.Errors, e => e.Contains("'Moon'") && e.Contains("Place.Moon"));
    }

    [Fact]
    public void Loading_an_empty_list_reports_all_loaded_at_once_and_loads_nothing()
    {
        int all = 0;

        // The completion callback runs inside the call, with no frame needed. The per-scene
        // callback throws, so a single use of it would fail the test.
        ScenesLoader.LoadScenes(new List<GameScenes>(), () => all++, _ => throw new InvalidOperationException("nothing to load"));

        Assert.Equal(1, all);
        Assert.Equal(0, SceneManager.PendingLoadCount);
    }

    [Fact]
    public void A_list_loads_one_scene_at_a_time_beside_the_others_in_order()
    {
        _scope.Host.LoadScene("spaceship");
        var order = new List<string>();
        var scenes = new List<GameScenes> { GameScenes.Landing, GameScenes.QRCode };

        ScenesLoader.LoadScenes(scenes, () => order.Add("all"), s => order.Add(s.ToString()));
        scenes.Clear(); // the loader works on its own copy

        // One load is pending although two scenes were asked for: the next starts when the one
        // before has finished. That gives Landing in the first frame, then QRCode and "all" in the
        // second.
        Assert.Equal(1, SceneManager.PendingLoadCount);
        _scope.Host.RunFrame();
        Assert.Equal(["Landing"], order);
        Assert.False(ScenesLoader.SceneIsLoaded(GameScenes.QRCode));
        _scope.Host.RunFrame();
        Assert.Equal(["Landing", "QRCode", "all"], order);
        Assert.True(ScenesLoader.SceneIsLoaded(GameScenes.Spaceship));
        Assert.True(ScenesLoader.SceneIsLoaded(GameScenes.Landing));
    }

    [Fact]
    public void A_list_stops_at_an_unknown_scene()
    {
        var order = new List<string>();

        // Moon ends the list, so the second Hangar is not loaded and "all" is not reported. A
        // caller waiting for the completion callback will not hear from a list that failed.
        ScenesLoader.LoadScenes([Place.Hangar, Place.Moon, Place.Hangar], () => order.Add("all"), s => order.Add(s.ToString()));
        _scope.Host.RunFrames(4);

        Assert.Equal(["Hangar"], order);
        Assert.Single(_scope.Errors, e => e.Contains("'Moon'"));
    }

    [Fact]
    public void Unloading_a_scene_that_is_not_loaded_says_so_and_still_calls_back()
    {
        _scope.Host.LoadScene("spaceship");
        var heard = new List<GameScenes>();

        ScenesLoader.UnloadScene(GameScenes.Landing, heard.Add);

        // The callback has already run when UnloadScene returns, without a frame, so code waiting
        // for the scene to be gone is not left hanging. The log line is ordinary because this is
        // no error.
        Assert.Equal([GameScenes.Landing], heard);
        Assert.Contains("Scene Landing is not loaded", _scope.Ordinary);
        Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void Unloading_a_loaded_scene_takes_its_objects_down_before_calling_back()
    {
        _scope.Host.LoadScene("spaceship");
        ScenesLoader.LoadScene(GameScenes.Landing, loadSceneMode: LoadSceneMode.Additive);
        _scope.Host.RunFrame();
        GameObject marker = GameObject.Find("Landing marker")!;
        var heard = new List<GameScenes>();

        ScenesLoader.UnloadScene(GameScenes.Landing, heard.Add);

        // The scene stops counting as loaded at once, but the callback waits for a later frame, by
        // which time the marker is destroyed.
        Assert.Empty(heard);
        Assert.False(ScenesLoader.SceneIsLoaded(GameScenes.Landing));
        _scope.Host.RunUntil(() => heard.Count > 0, maxFrames: 3);
        Assert.True(marker.IsDestroyed);
        Assert.Equal([GameScenes.Landing], heard);
        Assert.True(ScenesLoader.SceneIsLoaded(GameScenes.Spaceship));
        Assert.Equal("spaceship", EngineScope.ActiveSceneName);
    }

    [Fact]
    public void A_scene_unloaded_while_active_hands_new_objects_to_another_loaded_scene()
    {
        _scope.Host.LoadScene("spaceship");
        ScenesLoader.LoadScene(GameScenes.Landing, loadSceneMode: LoadSceneMode.Additive);
        _scope.Host.RunFrame();

        ScenesLoader.UnloadScene(GameScenes.Spaceship);
        // Created before another frame runs, so the active scene has to move to Landing during the
        // unload call itself.
        var later = new GameObject("made after the unload");

        Assert.Same(ScenesLoader.GetScene(GameScenes.Landing), later.Scene);
    }

    [Fact]
    public void Unloading_an_unknown_scene_does_nothing_and_calls_nothing()
    {
        var heard = new List<Place>();

        // Unlike a known scene that is not loaded, an unknown one gives an error and no callback.
        ScenesLoader.UnloadScene(Place.Moon, heard.Add);
        _scope.Host.RunFrames(2);

        Assert.Empty(heard);
        Assert.Contains(_scope.Errors, e => e.Contains("'Moon'"));
    }

    [Fact]
    public void A_list_unloads_in_order_then_reports_all_unloaded()
    {
        _scope.Host.LoadScene("spaceship");
        ScenesLoader.LoadScenes([GameScenes.Landing, GameScenes.QRCode]);
        // One frame for each of the two additive loads, as the list loads them one after another.
        _scope.Host.RunFrames(2);
        int all = 0;

        ScenesLoader.UnloadScenes([GameScenes.QRCode, GameScenes.Landing], () => all++);
        // The first unload begins within the call, while Landing stays loaded until its turn
        // comes.
        Assert.False(ScenesLoader.SceneIsLoaded(GameScenes.QRCode));
        Assert.True(ScenesLoader.SceneIsLoaded(GameScenes.Landing));

        // Stepping ends as soon as the completion callback is heard; six frames is the limit, not
        // the expected number.
        _scope.Host.RunUntil(() => all > 0, maxFrames: 6);
        Assert.False(ScenesLoader.SceneIsLoaded(GameScenes.Landing));
        Assert.True(ScenesLoader.SceneIsLoaded(GameScenes.Spaceship));
        Assert.Equal(1, all);
    }

    [Fact]
    public void A_scene_loaded_again_after_an_unload_counts_as_loaded()
    {
        _scope.Host.LoadScene("spaceship");
        ScenesLoader.LoadScene(GameScenes.Landing, loadSceneMode: LoadSceneMode.Additive);
        _scope.Host.RunFrame();
        bool unloaded = false;
        ScenesLoader.UnloadScene(GameScenes.Landing, _ => unloaded = true);
        // The unload must be finished before the scene is loaded again, so the test waits for its
        // callback.
        _scope.Host.RunUntil(() => unloaded, maxFrames: 3);

        ScenesLoader.LoadScene(GameScenes.Landing, loadSceneMode: LoadSceneMode.Additive);
        _scope.Host.RunFrame();

        Scene? landing = ScenesLoader.GetScene(GameScenes.Landing);
        Assert.NotNull(landing);
        // Exactly one root object: the marker of the second load, with nothing left over from the
        // first.
        Assert.Equal(1, landing.RootCount);
    }
}
