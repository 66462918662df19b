/*
 * Checks what outlives a scene load: top objects marked with KeepOnUnload, and the component and
 * child lists that destroyed objects leave behind. The constructor registers a "panels" scene,
 * whose build either restores the panel held in _kept or makes a new one, and a "plain" scene used
 * to push it out. Tests switch between them through Load and read the shared call log. An object
 * passes through three states: marked by a build, kept once a Single load unloads its scene, and
 * back in use after Restore.
 */
using Orvane.Engine.Core;

namespace Orvane.Engine.Tests.Core;

/// <summary>What a scene load hands on to the next scene: kept top objects, and the lists of destroyed objects.</summary>
public sealed class SceneReuseTests : EngineTest
{
    /// <summary>
    /// Outlives the scenes because the test holds it, not the engine; the build reads it to choose
    /// between restoring and creating.
    /// </summary>
    private GameObject? _kept;
    private int _builds;

    public SceneReuseTests()
    {
        // The "panels" scene keeps its panel between loads, as the game's scenes keep theirs.
        SceneManager.Register("panels", _ =>
        {
            _builds++;
            // The reference alone is not enough: a panel whose mark was cancelled is destroyed but
            // still referenced here. IsKept tells the two apart.
            if (_kept != null && SceneManager.IsKept(_kept))
            {
                SceneManager.Restore(_kept);
                // Restore puts the panel back in a scene but the unload had switched it off, so it
                // must be activated here to get OnEnable.
                _kept.SetActive(true);
            }
            else
            {
                _kept = new GameObject("Panel");
                _kept.AddComponent<Recorder>();
                var content = new GameObject("PanelContent");
                content.Transform.SetParent(_kept.Transform);
                content.AddComponent<Recorder>();
            }

            // Renewed in each build, since a mark is used up by one unload. The callback is empty
            // because the panel has nothing to move out first.
            SceneManager.KeepOnUnload(_kept, _ => { });
            new GameObject("Other").AddComponent<Recorder>();
        });
        SceneManager.Register("plain", _ => new GameObject("Plain").AddComponent<Recorder>());
    }

    /// <summary>
    /// A load completes in the frame after it is asked for, so the frame run here means the scene
    /// is built and has had its first update on return.
    /// </summary>
    private void Load(string scene, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneManager.LoadScene(scene, mode);
        Frame();
    }

    [Fact]
    public void A_kept_object_is_switched_off_at_its_turn_waits_unseen_and_comes_back_in_the_next_build()
    {
        Load("panels");
        GameObject panel = _kept!;
        TakeCalls();

        Load("plain");

        // Switched off where it stands among the top objects, and never destroyed.
        Assert.Equal(
            "Panel.OnDisable PanelContent.OnDisable Other.OnDisable Other.OnDestroy Plain.Awake Plain.OnEnable Plain.Start Plain.Update Plain.LateUpdate",
            TakeCalls());
        Assert.True(SceneManager.IsKept(panel));
        Assert.False(panel.IsDestroyed);
        Assert.False(panel.ActiveSelf);
        Assert.Null(GameObject.Find("Panel"));
        Assert.Null(GameObject.Find("PanelContent"));
        // Runs extra frames to show that the waiting panel gets no updates, not just that the
        // lookups miss it.
        Frames(3);
        Assert.DoesNotContain("Panel.Update", TakeCalls());

        Load("panels");

        Assert.Same(panel, _kept);
        Assert.Same(SceneManager.ActiveScene, panel.Scene);
        Assert.Same(SceneManager.ActiveScene, panel.Transform.GetChild(0).GameObject.Scene);
        // The build has just marked the panel again, yet IsKept is false: it reports an object
        // waiting outside the scenes, not one that is marked.
        Assert.False(SceneManager.IsKept(panel));
        Assert.Same(panel.Transform.GetChild(0).GameObject, GameObject.Find("PanelContent"));
        // The old scene is torn down before the new build runs, and the panel goes straight to
        // OnEnable with no second Awake.
        Assert.StartsWith("Plain.OnDisable Plain.OnDestroy Panel.OnEnable PanelContent.OnEnable Other.Awake", TakeCalls());
        Assert.DoesNotContain(Calls, c => c.StartsWith("Panel", StringComparison.Ordinal) && c.EndsWith("Awake", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mark_holds_for_one_unload_and_can_be_taken_back()
    {
        Load("panels");
        GameObject first = _kept!;
        SceneManager.CancelKeep(first);
        Load("plain");
        Assert.True(first.IsDestroyed);

        // Marked again by its build, kept once; a build that does not mark it lets it go with the next load.
        _kept = null;
        Load("panels");
        GameObject second = _kept!;
        Load("plain");
        Assert.True(SceneManager.IsKept(second));
        // Restored by the test, not by a build, so nothing marks it again. It joins the current
        // scene as an ordinary object and is destroyed by the next Single load.
        SceneManager.Restore(second);
        second.SetActive(true);
        Load("plain");
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void What_the_keeper_moves_out_goes_down_with_the_scene_and_an_additive_load_keeps_nothing()
    {
        Load("panels");
        GameObject panel = _kept!;
        GameObject content = panel.Transform.GetChild(0).GameObject;
        // The callback gets the object at unload and detaches its child, which makes the child a
        // top object of the outgoing scene with no mark of its own.
        SceneManager.KeepOnUnload(panel, p => p.Transform.GetChild(0).SetParent(null));

        // An additive load unloads nothing, so the mark is not used up and still works for the
        // Single load that follows.
        Load("plain", LoadSceneMode.Additive);
        Assert.False(SceneManager.IsKept(panel));

        Load("plain");
        Assert.True(SceneManager.IsKept(panel));
        Assert.True(content.IsDestroyed);
        Assert.Equal(0, panel.Transform.ChildCount);
    }

    [Fact]
    public void Only_a_top_object_that_is_alive_can_be_kept_and_only_a_kept_one_restored()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);

        Assert.Throws<ArgumentException>(() => SceneManager.KeepOnUnload(child, _ => { }));
        Assert.Throws<ArgumentException>(() => SceneManager.Restore(parent));
    }

    [Fact]
    public void Objects_made_after_a_destroyed_tree_list_only_their_own_components_and_children()
    {
        var old = new GameObject("Old");
        old.AddComponent<Recorder>();
        old.AddComponent<Recorder>();
        var oldChild = new GameObject("OldChild");
        oldChild.Transform.SetParent(old.Transform);
        oldChild.AddComponent<Recorder>();
        GameObject.Destroy(old);
        Frame();

        // The new objects take the lists the old ones left.
        var made = new List<GameObject>();
        // Makes more objects than were destroyed, so both handed-on lists and further ones are
        // covered. A list passed on without being emptied would show up as a second component or a
        // stray child.
        for (var i = 0; i < 4; i++)
        {
            var go = new GameObject($"New{i}");
            go.AddComponent<Recorder>();
            made.Add(go);
        }

        var parent = new GameObject("NewParent");
        made[0].Transform.SetParent(parent.Transform);

        foreach (GameObject go in made)
        {
            Assert.Equal(go, Assert.Single(go.Components).GameObject);
            Assert.Equal(0, go.Transform.ChildCount);
        }

        Assert.Same(made[0].Transform, parent.Transform.GetChild(0));
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Empty(parent.Components);

        // The destroyed ones keep nothing that now belongs to others.
        Assert.Empty(old.Components);
        Assert.Empty(oldChild.Components);
        Assert.Null(old.GetComponent<Recorder>());
        Assert.Equal(0, old.Transform.ChildCount);
        Assert.Throws<InvalidOperationException>(() => old.AddComponent<Recorder>());
    }
}
