/*
 * Covers what parent and child links do to activity, destruction and lookups. Most tests build a
 * small tree with Child, put Recorders on it, change one object and read the resulting callbacks
 * from the shared call list. Activity changes send their callbacks at once, inside SetActive or
 * SetParent, whereas Destroy only queues work that the next Frame carries out. That is why the
 * destruction tests run a frame before they check the result, and the activity tests can check
 * straight away.
 */
using Orvane.Engine.Core;

namespace Orvane.Engine.Tests.Core;

public sealed class HierarchyTests : EngineTest
{
    /// <summary>
    /// Makes a bare child without a Recorder, so each test decides which objects show up in the
    /// call list, and when.
    /// </summary>
    private static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_tree_and_a_switched_off_child_stays_off()
    {
        var root = new GameObject("Root");
        var mid = Child("Mid", root);
        var leaf = Child("Leaf", mid);
        var off = Child("Off", root);
        // Switched off before its Recorder is added, so that Recorder has not had its Awake. It
        // comes only when the object is first activated at the end of the test, as "Off.Awake
        // Off.OnEnable".
        off.SetActive(false);
        foreach (var go in new[] { root, mid, leaf, off })
        {
            go.AddComponent<Recorder>();
        }

        Frame();
        TakeCalls();

        root.SetActive(false);
        Assert.Equal("Root.OnDisable Mid.OnDisable Leaf.OnDisable", TakeCalls());
        Assert.False(leaf.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and doesn't follow the parent, which is how the
        // tree knows what to turn back on later.
        Assert.True(leaf.ActiveSelf);

        root.SetActive(true);
        Assert.Equal("Root.OnEnable Mid.OnEnable Leaf.OnEnable", TakeCalls());
        Assert.False(off.ActiveInHierarchy);

        off.SetActive(true);
        Assert.Equal("Off.Awake Off.OnEnable", TakeCalls());
    }

    [Fact]
    public void Callbacks_see_the_whole_tree_in_its_new_state()
    {
        var root = new GameObject("Root");
        var leaf = Child("Leaf", root);
        bool? leafActiveDuringRootDisable = null;
        root.AddComponent<Recorder>();
        leaf.AddComponent<Recorder>();
        // Reads the leaf from within the root's OnDisable. It must already be inactive there, so
        // the state of the whole tree has to change before the first callback goes out.
        root.AddComponent<ProbeOnDisable>().Probe = () => leafActiveDuringRootDisable = leaf.ActiveInHierarchy;

        root.SetActive(false);

        // The value is nullable and null fails this assertion too, so the test can't pass when the
        // probe never ran.
        Assert.False(leafActiveDuringRootDisable);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_deactivates()
    {
        var inactive = new GameObject("Inactive");
        inactive.SetActive(false);
        var mover = new GameObject("Mover");
        mover.AddComponent<Recorder>();
        TakeCalls();

        mover.Transform.SetParent(inactive.Transform);
        Assert.False(mover.ActiveInHierarchy);
        Assert.Equal("Mover.OnDisable", TakeCalls());

        mover.Transform.SetParent(null);
        Assert.True(mover.ActiveInHierarchy);
        Assert.Equal("Mover.OnEnable", TakeCalls());
        // Losing its parent makes the object a root of its scene again.
        Assert.Contains(mover, mover.Scene.RootGameObjects);
    }

    [Fact]
    public void Destroying_a_parent_takes_the_children_disable_first_then_destroy()
    {
        var root = new GameObject("Root");
        var child = Child("Child", root);
        var grandChild = Child("GrandChild", child);
        foreach (var go in new[] { root, child, grandChild })
        {
            go.AddComponent<Recorder>();
        }

        Frame();
        TakeCalls();

        GameObject.Destroy(root);
        // Destroy has only been requested at this point, so the tree is still whole until the
        // frame ends.
        Assert.False(child.IsDestroyed);
        Frame();

        // Two passes, each parent first: the whole tree is disabled before the first OnDestroy, so
        // no OnDestroy sees a relative that is still enabled.
        Assert.Equal(
            "Root.OnDisable Child.OnDisable GrandChild.OnDisable Root.OnDestroy Child.OnDestroy GrandChild.OnDestroy",
            TakeCalls());
        Assert.True(grandChild.IsDestroyed);
        Assert.DoesNotContain(root, SceneManager.ActiveScene.RootGameObjects);
    }

    [Fact]
    public void Destroying_a_child_detaches_it_from_its_parent()
    {
        var root = new GameObject("Root");
        var a = Child("A", root);
        Child("B", root);
        GameObject.Destroy(a);
        // Both children still count until the frame ends, so code that loops over children while
        // destroying them sees a stable number.
        Assert.Equal(2, root.Transform.ChildCount);
        Frame();
        Assert.Equal(1, root.Transform.ChildCount);
        Assert.Equal("B", root.Transform.GetChild(0).Name);
    }

    [Fact]
    public void Destroy_requested_in_OnDestroy_happens_in_the_same_frame()
    {
        var other = new GameObject("Other");
        other.AddComponent<Recorder>();
        var first = new GameObject("First");
        // This request arrives while the loop is already destroying objects. The loop has to keep
        // going until the queue is empty, or Other would live on for another frame.
        first.AddComponent<Recorder>(r => r.OnDestroyed = _ => GameObject.Destroy(other));
        TakeCalls();

        GameObject.Destroy(first);
        Frame();

        Assert.True(other.IsDestroyed);
        // Only the end is compared, since Other also records its ordinary Start and update calls
        // earlier in the frame.
        Assert.EndsWith("First.OnDestroy Other.OnDisable Other.OnDestroy", TakeCalls());
    }

    [Fact]
    public void Component_lookups_follow_activity_unless_asked_to_include_inactive()
    {
        var root = new GameObject("Root");
        var hidden = Child("Hidden", root);
        hidden.SetActive(false);
        var deep = Child("Deep", hidden);
        var quiet = deep.AddComponent<QuietComponent>();
        var visible = Child("Visible", root).AddComponent<Recorder>();

        // Deep's own switch is on; it is its inactive parent that hides the component.
        Assert.Null(root.GetComponentInChildren<QuietComponent>());
        Assert.Same(quiet, root.GetComponentInChildren<QuietComponent>(includeInactive: true));
        Assert.Same(visible, root.GetComponentInChildren<Recorder>());
        Assert.Null(deep.GetComponentInParent<QuietComponent>());
        // The search upwards begins at the object itself: the component found here sits on Deep.
        Assert.Same(quiet, deep.GetComponentInParent<QuietComponent>(includeInactive: true));
        Assert.Same(root.Transform, root.GetComponent<Transform>());

        var found = new List<Component>();
        root.GetComponentsInChildren(found, includeInactive: true);
        // The order is depth first. The component two levels down under Hidden comes before the
        // one directly under the root that was added later.
        Assert.Equal([quiet, visible], found);
        // The same list is passed again and ends up with one entry, so the call replaces the old
        // contents instead of adding to them.
        root.GetComponentsInChildren(found, includeInactive: false);
        Assert.Equal([visible], found);
    }

    [Fact]
    public void Find_searches_active_objects_in_every_loaded_scene()
    {
        var keeper = new GameObject("Keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var root = new GameObject("Root");
        var hidden = Child("Target", root);
        hidden.SetActive(false);
        // Shares its name with the switched-off object above, which comes earlier in the tree, so
        // Find must pass over the inactive one and go on searching.
        var nested = Child("Target", Child("Branch", root));

        Assert.Same(nested, GameObject.Find("Target"));
        Assert.Same(keeper, GameObject.Find("Keeper"));
        Assert.Null(GameObject.Find("Nobody"));

        var quiet = hidden.AddComponent<QuietComponent>();
        Assert.Null(GameObject.FindFirstObjectByType<QuietComponent>());
        Assert.Same(quiet, GameObject.FindFirstObjectByType<QuietComponent>(includeInactive: true));

        keeper.AddComponent<QuietComponent>();
        var all = new List<QuietComponent>();
        GameObject.FindObjectsByType(all, includeInactive: true);
        Assert.Equal(2, all.Count);
        GameObject.FindObjectsByType(all);
        Assert.Single(all);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        var root = new GameObject("Root");
        var child = Child("Child", root);
        var error = Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(child.Transform));
        Assert.Contains("'Child'", error.Message);
        // A refused SetParent must leave the existing link as it was.
        Assert.Same(root.Transform, child.Transform.Parent);
    }

    [Fact]
    public void A_transform_belongs_to_one_object_only()
    {
        var go = new GameObject("First");
        var error = Assert.Throws<InvalidOperationException>(() => new GameObject("Second", go.Transform));
        Assert.Contains("'First'", error.Message);
    }

    private sealed class ProbeOnDisable : Component
    {
        /// <summary>
        /// Assigned after AddComponent returns, so it is null during Awake and OnEnable.
        /// </summary>
        public Action? Probe { get; set; }

        protected override void OnDisable() => Probe?.Invoke();
    }
}
