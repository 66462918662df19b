/*
 * Fixes the order of component callbacks from Awake to OnDestroy. The Scenarios table pairs a
 * script with the exact text it must record, and Callbacks_come_in_order runs each pair; the
 * remaining tests cover points that a call list can't show. Recorder writes each callback to one
 * static list, which Mark also writes to and TakeCalls empties. Awake and OnEnable run inside
 * AddComponent or SetActive, Start waits for the next start phase, and destruction waits for the
 * end of the frame.
 */
using Orvane.Engine.Core;

namespace Orvane.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// Writes into the same list as the callbacks, so the expected text shows which step caused
    /// which call.
    /// </summary>
    private static void Mark() => Recorder.Calls.Add("|");

    /// <summary>
    /// The activity is set before the component is added. With active false, AddComponent therefore
    /// returns a component whose Awake has not run yet.
    /// </summary>
    private static Recorder AddRecorder(string name, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        return go.AddComponent<Recorder>();
    }

    // Each script acts on a fresh engine; "|" marks the gaps between steps.
    public static TheoryData<string, Action, string> Scenarios => new()
    {
        {
            "added to an active object",
            () =>
            {
                AddRecorder("A");
                Mark();
                Frame();
                Mark();
                Frame();
            },
            "A.Awake A.OnEnable | A.Start A.Update A.LateUpdate | A.Update A.LateUpdate"
        },
        {
            "added to an inactive object, activated later",
            () =>
            {
                var a = AddRecorder("A", active: false);
                Frame();
                Mark();
                a.GameObject.SetActive(true);
                Mark();
                Frame();
            },
            "| A.Awake A.OnEnable | A.Start A.Update A.LateUpdate"
        },
        {
            "disabled before its first frame: Start waits until enabled",
            () =>
            {
                var a = AddRecorder("A");
                // OnDisable comes at once, and the frame that follows records nothing because
                // Start is held back along with the updates.
                a.Enabled = false;
                Frame();
                Mark();
                a.Enabled = true;
                Frame();
            },
            "A.Awake A.OnEnable A.OnDisable | A.OnEnable A.Start A.Update A.LateUpdate"
        },
        {
            "object deactivated and activated again: no second Awake or Start",
            () =>
            {
                var a = AddRecorder("A");
                Frame();
                Mark();
                a.GameObject.SetActive(false);
                // Leaves no trace in the expected text: an inactive object gets no frame calls.
                Frame();
                Mark();
                a.GameObject.SetActive(true);
                Frame();
            },
            "A.Awake A.OnEnable A.Start A.Update A.LateUpdate | A.OnDisable | A.OnEnable A.Update A.LateUpdate"
        },
        {
            "destroyed: no more frame calls, OnDisable then OnDestroy at the end of the frame",
            () =>
            {
                var a = AddRecorder("A");
                Frame();
                Mark();
                GameObject.Destroy(a.GameObject);
                // The component gets no Update or LateUpdate here, only OnDisable and OnDestroy.
                // The last Frame then adds nothing, so the expected text ends in "|".
                Frame();
                Mark();
                Frame();
            },
            "A.Awake A.OnEnable A.Start A.Update A.LateUpdate | A.OnDisable A.OnDestroy |"
        },
        {
            "never active, then destroyed: no callback at all",
            () =>
            {
                var a = AddRecorder("A", active: false);
                // Awake never ran, so OnDestroy is left out as well: the two come as a pair.
                GameObject.Destroy(a.GameObject);
                Frame();
            },
            ""
        },
        {
            "destroys its own object in Awake: no OnEnable, Start or Update",
            () =>
            {
                var go = new GameObject("A");
                // The handler is passed to AddComponent because Awake runs inside that call, and
                // setting it on the returned component would be too late. OnDisable is missing
                // from the expected text since the component was never enabled.
                go.AddComponent<Recorder>(r => r.OnAwake = self => GameObject.Destroy(self.GameObject));
                Mark();
                Frame();
            },
            "A.Awake | A.OnDestroy"
        },
        {
            "added during another's Update: starts in the next frame's start phase",
            () =>
            {
                var added = false;
                var a = AddRecorder("A");
                a.OnUpdate = _ =>
                {
                    // OnUpdate runs in both frames, so without this flag the second one would add
                    // another B.
                    if (!added)
                    {
                        added = true;
                        // B gets Awake and OnEnable on the spot but sits out the rest of this
                        // frame, LateUpdate included, so that its Start comes before its first
                        // update.
                        new GameObject("B").AddComponent<Recorder>();
                    }
                };
                Frame();
                Mark();
                Frame();
            },
            "A.Awake A.OnEnable A.Start A.Update B.Awake B.OnEnable A.LateUpdate | B.Start A.Update B.Update A.LateUpdate B.LateUpdate"
        },
        {
            "added during another's Start: started in the same phase, before any Update",
            () =>
            {
                var go = new GameObject("A");
                // The start phase goes on until nobody is waiting, so B, which A's Start creates,
                // still gets its Start and a full set of updates in this frame.
                go.AddComponent<Recorder>(r => r.OnStart = _ => new GameObject("B").AddComponent<Recorder>());
                Frame();
            },
            "A.Awake A.OnEnable A.Start B.Awake B.OnEnable B.Start A.Update B.Update A.LateUpdate B.LateUpdate"
        },
        {
            "disabled during the frame by an earlier Update: skipped from then on",
            () =>
            {
                // Added before A, so it updates first and can switch A off before A's turn. A then
                // loses both Update and LateUpdate in that same frame.
                var b = AddRecorder("B");
                var a = AddRecorder("A");
                Frame();
                Mark();
                b.OnUpdate = _ => a.Enabled = false;
                Frame();
            },
            "B.Awake B.OnEnable A.Awake A.OnEnable B.Start A.Start B.Update A.Update B.LateUpdate A.LateUpdate | B.Update A.OnDisable B.LateUpdate"
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Callbacks_come_in_order(string scenario, Action script, string expected)
    {
        // The text only names the case in the test results; the discard marks the parameter as
        // unused on purpose.
        _ = scenario;
        script();
        Assert.Equal(expected, TakeCalls());
    }

    [Fact]
    public void Configure_callback_runs_before_awake()
    {
        var go = new GameObject("A");
        string? seenInAwake = null;
        go.AddComponent<Recorder>(r => r.OnAwake = self => seenInAwake = self.Name);
        Assert.Equal("A", seenInAwake);
        Assert.Equal("A.Awake A.OnEnable", TakeCalls());
    }

    [Fact]
    public void Only_components_that_override_update_get_per_frame_calls()
    {
        var go = new GameObject("A");
        go.AddComponent<QuietComponent>();
        go.AddComponent<Recorder>();
        Frame();
        // Two components are present but only Recorder counts, so QuietComponent costs the loop
        // nothing per frame.
        Assert.Equal(1, GameLoop.UpdatingComponentCount);
        Assert.Equal(1, GameLoop.LateUpdatingComponentCount);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        var go = new GameObject("A");
        var faulty = go.AddComponent<FaultyComponent>();
        go.AddComponent<Recorder>();
        Frames(2);

        Assert.Equal(2, faulty.Updates);
        Assert.Contains("A.Update A.LateUpdate A.Update A.LateUpdate", TakeCalls());
        // One fault from Awake and one from Update in each of the two frames. A component that
        // throws keeps its place in the loop and is called again in the next frame.
        Assert.Equal(3, Errors.Count);
        Assert.Contains("awake fault", Errors[0]);
        Assert.Contains("update fault", Errors[2]);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        var go = new GameObject("A");
        var quiet = go.AddComponent<QuietComponent>();
        var recorder = go.AddComponent<Recorder>();
        Frame();
        TakeCalls();

        GameObject.Destroy(recorder);
        Assert.Same(recorder, go.GetComponent<Recorder>()); // deferred: still there until the frame ends
        Frame();

        Assert.Equal("A.OnDisable A.OnDestroy", TakeCalls());
        Assert.True(recorder.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Null(go.GetComponent<Recorder>());
        // Components lists what was added, without the transform, even though GetComponent can
        // find that.
        Assert.Equal([quiet], go.Components);
    }

    [Fact]
    public void Component_of_a_destroyed_object_reports_destroyed_only_after_the_frame()
    {
        var recorder = new GameObject("A").AddComponent<Recorder>();
        GameObject.Destroy(recorder.GameObject);
        // IsDestroyed reports the finished destruction, not the request, so code later in the same
        // frame can still use the object.
        Assert.False(recorder.IsDestroyed);
        Assert.False(recorder.GameObject.IsDestroyed);
        Frame();
        Assert.True(recorder.IsDestroyed);
        Assert.True(recorder.GameObject.IsDestroyed);
        Assert.False(recorder.IsActiveAndEnabled);
    }

    [Fact]
    public void Adding_to_a_destroyed_object_fails_clearly()
    {
        var go = new GameObject("Gone");
        GameObject.Destroy(go);
        Frame();
        var error = Assert.Throws<InvalidOperationException>(() => go.AddComponent<Recorder>());
        Assert.Contains("'Gone'", error.Message);
    }

    [Fact]
    public void Pause_and_focus_reach_awake_components_on_active_objects()
    {
        new GameObject("A").AddComponent<Recorder>();
        AddRecorder("Off", active: false);
        TakeCalls();

        // No Frame runs in this test: the callbacks go out inside the call and need a finished
        // Awake but not a Start. The inactive object never had its Awake, so it stays silent.
        GameLoop.SetApplicationPaused(true);
        GameLoop.SetApplicationPaused(true); // no change, no second call
        GameLoop.SetApplicationFocused(false);
        GameLoop.SetApplicationPaused(false);

        Assert.Equal("A.Pause(True) A.Focus(False) A.Pause(False)", TakeCalls());
    }
}
