/*
 * Exercises coroutines end to end: what a yielded value waits for, which phase of the frame
 * resumes it, and what stops it. The constructor makes one object named Host, and the tests start
 * local iterator methods on it, step the engine with Frame or Frames, then check the Coroutine
 * handle or the shared call log. Log entries made through Note carry the frame number, so an
 * expected text such as "b@1" fixes both order and time. Host writes its own "Host.Update" lines
 * to the same log, so tests that care about routine entries alone filter them out.
 */
using System.Collections;
using Orvane.Engine.Core;

namespace Orvane.Engine.Tests.Core;

public sealed class RoutineTests : EngineTest
{
    private readonly RoutineHost _host;

    public RoutineTests()
    {
        // In the constructor, not a field initialiser: those would run before the engine reset.
        _host = new GameObject("Host").AddComponent<RoutineHost>();
    }

    /// <summary>
    /// Stamps the entry with the current frame count, which is 0 until the first frame has run. A
    /// routine's first step runs inside StartCoroutine, so a note made there before any frame reads
    /// "a@0".
    /// </summary>
    private static void Note(string what) => Calls.Add($"{what}@{Time.FrameCount}");

    [Fact]
    public void Yield_null_resumes_once_per_frame_after_update()
    {
        // The body runs up to its first yield during this call, which is why "a@0" stands before
        // the first Host.Update.
        _host.StartCoroutine(EveryFrame());
        Frames(2);
        Assert.Equal("a@0 Host.Update b@1 Host.Update c@2", TakeCalls());

        static IEnumerator EveryFrame()
        {
            Note("a");
            yield return null;
            Note("b");
            yield return null;
            Note("c");
        }
    }

    [Theory]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(0f, 1f / 60f, 1)] // never in the frame it was asked
    [InlineData(-1f, 1f / 60f, 1)]
    public void Wait_for_seconds_resumes_in_the_first_frame_at_or_past_the_time(float seconds, float step, int frame)
    {
        // Runs one frame fewer than expected and checks the routine still waits, then one more and
        // checks it is done, so resuming too early fails as surely as too late. With 0.25 s and
        // steps of 0.1 s the game time goes 0.1, 0.2, 0.3, and frame 3 is the first at or past the
        // wait. For an expected frame of 1 the first run has zero frames.
        var routine = _host.StartCoroutine(Wait(new WaitForSeconds(seconds)));
        Frames(frame - 1, step);
        Assert.False(routine.IsDone);
        Frame(step);
        Assert.True(routine.IsDone);
        Assert.Equal($"done@{frame}", Calls.Last());

        static IEnumerator Wait(WaitForSeconds wait)
        {
            yield return wait;
            Note("done");
        }
    }

    [Fact]
    public void Realtime_waits_follow_the_clock_not_the_frame_steps()
    {
        var clock = new ManualClock();
        Time.Clock = clock;
        var routine = _host.StartCoroutine(Wait());
        Frames(10, 1f); // ten game seconds, no clock time
        Assert.False(routine.IsDone);
        // Moves the clock by exactly the waited half second; reaching the time is enough, it need
        // not be passed.
        clock.Advance(0.5);
        Frame();
        Assert.True(routine.IsDone);

        static IEnumerator Wait()
        {
            yield return new WaitForSecondsRealtime(0.5f);
        }
    }

    [Fact]
    public void One_cached_wait_serves_routines_that_started_at_different_times()
    {
        // Both routines yield this same object, so the due time has to belong to the routine and
        // not to the wait. The first starts at 0 s and is due at 0.1 s, frame 2; the second starts
        // after frame 3, at 0.15 s, and is due at 0.25 s, frame 5.
        var wait = new WaitForSeconds(0.1f);
        _host.StartCoroutine(Wait("first"));
        Frames(3, 0.05f);
        _host.StartCoroutine(Wait("second"));
        Frames(3, 0.05f);

        Assert.Equal(["first@2", "second@5"], Calls.Where(c => !c.StartsWith("Host", StringComparison.Ordinal)));

        IEnumerator Wait(string name)
        {
            yield return wait;
            Note(name);
        }
    }

    [Fact]
    public void End_of_frame_comes_after_rendering_and_before_destruction()
    {
        GameLoop.Render += () => Note("render");
        _host.OnUpdate = () =>
        {
            // Starts the routine from inside the first frame's Update, so its first wait for the
            // end falls in the same frame as the render and the destruction it is compared with.
            if (Time.FrameCount == 1)
            {
                _host.StartCoroutine(AtTheEnd());
            }
        };
        var doomed = new GameObject("Doomed");
        doomed.AddComponent<Recorder>(r => r.OnDestroyed = _ => Note("destroyed"));
        // Destroy only marks the object; its OnDestroy runs at the end of the next frame, which
        // gives the "destroyed@1" entry.
        GameObject.Destroy(doomed);
        // Throws away what Doomed logged while it was being set up, so the log starts with frame
        // 1.
        TakeCalls();

        Frames(2);

        Assert.Equal(
            "Host.Update render@1 end@1 destroyed@1 Host.Update render@2 again@2",
            string.Join(" ", Calls.Where(c => !c.StartsWith("Doomed", StringComparison.Ordinal))));

        static IEnumerator AtTheEnd()
        {
            yield return WaitForEndOfFrame.Instance;
            Note("end");
            yield return WaitForEndOfFrame.Instance; // asked during the end phase: the next frame's end
            Note("again");
        }
    }

    [Fact]
    public void Wait_until_and_wait_while_check_after_update()
    {
        var ready = false;
        var busy = true;
        _host.OnUpdate = () =>
        {
            // The flags change inside Host's Update, and the routine sees the change in that same
            // frame because conditions are tested after the updates. Testing them earlier would
            // give "ready@4" and "idle@6".
            if (Time.FrameCount == 3)
            {
                ready = true;
            }

            if (Time.FrameCount == 5)
            {
                busy = false;
            }
        };
        _host.StartCoroutine(Conditions());
        Frames(6);

        Assert.Equal(["ready@3", "idle@5"], Calls.Where(c => !c.StartsWith("Host", StringComparison.Ordinal)));

        IEnumerator Conditions()
        {
            yield return new WaitUntil(() => ready);
            Note("ready");
            yield return new WaitWhile(() => busy);
            Note("idle");
        }
    }

    [Fact]
    public void A_condition_already_met_goes_on_at_once()
    {
        // No frame is run here: both conditions already hold, so the routine passes both yields
        // and ends inside StartCoroutine.
        var routine = _host.StartCoroutine(Immediately());
        Assert.True(routine.IsDone);

        static IEnumerator Immediately()
        {
            yield return new WaitUntil(() => true);
            yield return new WaitWhile(() => false);
        }
    }

    [Fact]
    public void A_nested_enumerator_runs_to_its_end_before_the_outer_one_goes_on()
    {
        _host.StartCoroutine(Outer());
        Frames(3);
        // A frame passes only at a yielded null; entering a nested enumerator and returning from
        // it cost none. That is why the second "inner", "innerinner" and "back" all fall in frame
        // 1.
        Assert.Equal(
            ["outer@0", "inner@0", "inner@1", "innerinner@1", "back@1", "outer-end@2"],
            Calls.Where(c => !c.StartsWith("Host", StringComparison.Ordinal)));

        static IEnumerator Outer()
        {
            Note("outer");
            yield return Inner();
            Note("back");
            yield return null;
            Note("outer-end");
        }

        static IEnumerator Inner()
        {
            Note("inner");
            yield return null;
            Note("inner");
            yield return InnerInner();
        }

        static IEnumerator InnerInner()
        {
            Note("innerinner");
            yield break;
        }
    }

    [Fact]
    public void Waiting_for_a_routine_resumes_in_the_frame_it_finishes()
    {
        var other = new GameObject("Other").AddComponent<RoutineHost>();
        _host.StartCoroutine(Parent());
        Frames(4);
        Assert.Equal(["child-done@2", "parent-done@2"], Calls.Where(c => !c.StartsWith("Host", StringComparison.Ordinal) && !c.StartsWith("Other", StringComparison.Ordinal)));

        IEnumerator Parent()
        {
            // The child runs on another component, yet its end in frame 2 releases the parent in
            // that same frame, with no extra frame of delay.
            yield return other.StartCoroutine(Child());
            Note("parent-done");
        }

        static IEnumerator Child()
        {
            yield return null;
            yield return null;
            Note("child-done");
        }
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_its_waiter_goes_on()
    {
        var child = _host.StartCoroutine(Forever("child"));
        var parent = _host.StartCoroutine(WaitFor(child));
        var sibling = _host.StartCoroutine(Forever("sibling"));
        Frame();

        _host.StopCoroutine(child);
        Assert.True(child.IsDone);
        Assert.True(child.WasStopped);
        Assert.False(parent.IsDone); // the waiter notices at its own next step, not inside the stop
        Frame();

        Assert.True(parent.IsDone);
        Assert.False(sibling.IsDone);
        // The count drops to one because the stopped child and the parent that waited for it have
        // both left the running set.
        Assert.Equal(1, GameLoop.RunningRoutineCount); // only the sibling still runs

        static IEnumerator WaitFor(Coroutine routine)
        {
            yield return routine;
        }
    }

    [Fact]
    public void Stop_all_stops_only_the_components_own_routines()
    {
        var other = new GameObject("Other").AddComponent<RoutineHost>();
        var mine = _host.StartCoroutine(Forever("mine"));
        var theirs = other.StartCoroutine(Forever("theirs"));
        // Stopping a routine through a component that did not start it has no effect, so ownership
        // counts even when the caller holds the handle.
        _host.StopCoroutine(theirs); // not mine to stop
        Assert.False(theirs.IsDone);

        _host.StopAllCoroutines();

        Assert.True(mine.IsDone);
        Assert.False(theirs.IsDone);
    }

    [Fact]
    public void A_routine_can_stop_itself()
    {
        Coroutine? self = null;
        self = _host.StartCoroutine(StopMe());
        Frames(2);
        Assert.True(self.IsDone);
        Assert.Contains("after-stop@1", Calls);
        Assert.DoesNotContain("never@2", Calls);

        IEnumerator StopMe()
        {
            // This yield is needed: the first step runs inside StartCoroutine, before its result
            // has been assigned to self. Without it the routine would try to stop a null handle.
            yield return null;
            _host.StopCoroutine(self);
            Note("after-stop"); // runs to the next yield, then never again
            yield return null;
            Note("never");
        }
    }

    [Fact]
    public void Deactivation_and_destruction_stop_routines_but_disabling_does_not()
    {
        var keeps = _host.StartCoroutine(Forever("a"));
        // Disabling the component stops its Update but not its routines; those depend on the
        // object being active.
        _host.Enabled = false;
        Frame();
        Assert.False(keeps.IsDone);

        _host.GameObject.SetActive(false);
        Assert.True(keeps.WasStopped);

        // The object must be active again before the next start, as a start on an inactive object
        // is refused. The component itself is still disabled, and the routine starts all the same.
        _host.GameObject.SetActive(true);
        var doomed = _host.StartCoroutine(Forever("b"));
        GameObject.Destroy(_host.GameObject);
        // Destruction is deferred, so the routine lives on until the frame that carries it out.
        Assert.False(doomed.IsDone);
        Frame();
        Assert.True(doomed.WasStopped);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_logged_and_returns_a_finished_routine()
    {
        _host.GameObject.SetActive(false);
        var routine = _host.StartCoroutine(Forever("x"));
        Assert.True(routine.IsDone);
        Assert.Contains(Errors, e => e.Contains("'Host' is inactive"));
        // Forever notes its name in its first step, so an empty log proves that the body was not
        // entered at all.
        Assert.Empty(Calls);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends()
    {
        var routine = _host.StartCoroutine(Throws());
        var survivor = _host.StartCoroutine(Forever("survivor"));
        Frames(2);

        Assert.True(routine.IsDone);
        // Ending by an exception sets IsDone but not WasStopped, which keeps a fault distinct from
        // a deliberate stop. The fault comes in frame 1, and the survivor still runs after it.
        Assert.False(routine.WasStopped);
        Assert.False(survivor.IsDone);
        Assert.Contains(Errors, e => e.Contains("routine fault"));

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine fault");
        }
    }

    /// <summary>
    /// Notes its name once at the start and once per frame, and has no end of its own, so a handle
    /// to it that reports IsDone was ended from outside.
    /// </summary>
    private static IEnumerator Forever(string name)
    {
        while (true)
        {
            Note(name);
            yield return null;
        }
    }

    /// <summary>
    /// Logs its Update and nothing else, so creating it in the constructor leaves the log empty and
    /// expected texts stay short. OnUpdate lets a test act in the update phase, ahead of the
    /// routines resumed in that frame.
    /// </summary>
    private sealed class RoutineHost : Component
    {
        public Action? OnUpdate { get; set; }

        protected override void Update()
        {
            Calls.Add($"{Name}.Update");
            OnUpdate?.Invoke();
        }
    }
}
