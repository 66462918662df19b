/*
 * Checks the rule that one component of a type holds a static slot while later copies remove
 * themselves. The nested Service calls SingleInstance.Claim in Awake and Release in OnDestroy,
 * both on its static Instance field, and counts its callbacks. Tests create services directly or
 * through two scenes that each build one, then compare the slot and the counters.
 */
using Orvane.Engine.Core;

namespace Orvane.Engine.Tests.Core;

public sealed class SingleInstanceTests : EngineTest
{
    public SingleInstanceTests()
    {
        // Static fields carry over from one test to the next, so they are cleared before any
        // Service is made; a leftover instance could turn a test's first service into a copy.
        Service.Instance = null;
        Service.CopiesDestroyed = 0;
        SceneManager.Register("menu", _ => new GameObject("Service").AddComponent<Service>());
        SceneManager.Register("flight", _ => new GameObject("Service").AddComponent<Service>());
    }

    [Fact]
    public void The_first_instance_survives_scene_loads_and_later_copies_destroy_themselves()
    {
        SceneManager.LoadScene("menu");
        Frame();
        var first = Service.Instance!;
        Assert.Equal(1, first.Starts);

        SceneManager.LoadScene("flight");
        Frame();
        SceneManager.LoadScene("menu");
        Frame();

        Assert.Same(first, Service.Instance);
        Assert.False(first.IsDestroyed);
        // One update for each of the three frames, so the instance was not interrupted by either
        // scene change.
        Assert.Equal(3, first.Updates);
        var services = new List<Service>();
        // Inactive objects are included so that a copy merely switched off, not destroyed, would
        // still be found.
        GameObject.FindObjectsByType(services, includeInactive: true);
        Assert.Equal([first], services);
        Assert.Equal(2, Service.CopiesDestroyed);
    }

    [Fact]
    public void A_copy_gets_no_enable_start_or_update()
    {
        var first = new GameObject("A").AddComponent<Service>();
        var copy = new GameObject("B").AddComponent<Service>();
        Frame();

        Assert.Same(first, Service.Instance);
        Assert.Equal((0, 0, 0), (copy.Enables, copy.Starts, copy.Updates));
        Assert.True(copy.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_instance_frees_the_slot()
    {
        var first = new GameObject("A").AddComponent<Service>();
        GameObject.Destroy(first.GameObject);
        Frame();
        Assert.Null(Service.Instance); // released in OnDestroy

        var second = new GameObject("B").AddComponent<Service>();
        Assert.Same(second, Service.Instance);
    }

    [Fact]
    public void A_doomed_instance_gives_way_to_a_new_claimant_in_the_same_frame()
    {
        var first = new GameObject("A").AddComponent<Service>();
        GameObject.Destroy(first.GameObject);
        // The first service is marked but not yet destroyed and still sits in the slot; Claim must
        // treat it as gone.
        var second = new GameObject("B").AddComponent<Service>();
        Assert.Same(second, Service.Instance);
        Frame();
        // The first one's OnDestroy ran in that frame and called Release. The slot still holds the
        // second, so Release clears it only for the component that holds it.
        Assert.Same(second, Service.Instance);
        Assert.False(second.IsDestroyed);
    }

    private sealed class Service : Component
    {
        /// <summary>
        /// A field and not a property, because Claim and Release take it by ref.
        /// </summary>
        public static Service? Instance;
        public static int CopiesDestroyed;

        /// <summary>
        /// Remembers that the claim failed, so OnDestroy counts copies and not the holder of the
        /// slot.
        /// </summary>
        private bool _isCopy;

        public int Enables { get; private set; }

        public int Starts { get; private set; }

        public int Updates { get; private set; }

        protected override void Awake()
        {
            if (!SingleInstance.Claim(this, ref Instance))
            {
                _isCopy = true;
            }
        }

        protected override void OnEnable() => Enables++;

        protected override void Start() => Starts++;

        protected override void Update() => Updates++;

        protected override void OnDestroy()
        {
            if (_isCopy)
            {
                CopiesDestroyed++;
            }

            SingleInstance.Release(this, ref Instance);
        }
    }
}
