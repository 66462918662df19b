/*
 * Pins down what one GameLoop.Tick does: the order of its phases, the order of hooks within a
 * phase, how time moves, and what ResetForTests clears. Components, hooks and coroutines all
 * append to the shared Calls list, and TakeCalls turns it into one string that is compared with
 * the expected sequence. The base class resets the engine around each test, so frame counts start
 * at 0 and hooks left on the loop don't leak into the next test.
 */
using System.Collections;
using Orvane.Engine.Core;

namespace Orvane.Engine.Tests.Core;

public sealed class GameLoopTests : EngineTest
{
    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        Recorder? actor = null;
        SceneManager.Register("stage", _ =>
        {
            actor = new GameObject("Actor").AddComponent<Recorder>();
            // StartCoroutine runs the routine at once up to its first real wait, which is why
            // "routine-start" lands between Actor.Start and Actor.Update.
            actor.OnStart = self => self.StartCoroutine(Steps());
        });
        SceneManager.LoadScene("stage");
        GameLoop.PreUpdate += () => Calls.Add("pre");
        GameLoop.PostUpdate += () => Calls.Add("post");
        GameLoop.PostLateUpdate += () =>
        {
            Calls.Add("postLate");
            // The destroy is only queued here, in the second frame. Render and the end-of-frame
            // part of the routine still run before OnDisable and OnDestroy.
            if (Time.FrameCount == 2)
            {
                GameObject.Destroy(actor!.GameObject);
            }
        };
        GameLoop.Render += () => Calls.Add("render");

        Frame();
        Assert.Equal(
            "Actor.Awake Actor.OnEnable pre Actor.Start routine-start Actor.Update post Actor.LateUpdate postLate render",
            TakeCalls());

        Frame();
        Assert.Equal(
            "pre Actor.Update post routine-frame Actor.LateUpdate postLate render routine-end Actor.OnDisable Actor.OnDestroy",
            TakeCalls());

        static IEnumerator Steps()
        {
            Calls.Add("routine-start");
            yield return new WaitUntil(static () => true); // met at once: goes on
            // Resumes in the next frame, after the PostUpdate hooks and before LateUpdate.
            yield return null;
            Calls.Add("routine-frame");
            yield return WaitForEndOfFrame.Instance;
            Calls.Add("routine-end");
        }
    }

    [Fact]
    public void Hooks_run_by_order_then_by_when_they_were_added_and_faults_are_contained()
    {
        GameLoop.AddHook(FramePhase.PostLateUpdate, () => Calls.Add("camera"), order: 100);
        GameLoop.PostLateUpdate += () => Calls.Add("late-tweens");
        // Runs between "late-tweens" and "camera", so the camera entry proves that hooks after a
        // throwing one still get their turn.
        GameLoop.AddHook(FramePhase.PostLateUpdate, () => throw new InvalidOperationException("hook fault"));
        GameLoop.AddHook(FramePhase.PostLateUpdate, () => Calls.Add("first"), order: -5);

        Frame();

        Assert.Equal("first late-tweens camera", TakeCalls());
        Assert.Contains(Errors, e => e.Contains("hook fault"));
    }

    [Fact]
    public void A_hook_removed_while_its_phase_runs_stops_from_the_next_frame()
    {
        // Declared ahead of its value because the first lambda captures it. It is assigned before
        // any frame runs, so the lambda never sees null.
        Action? second = null;
        Action first = () =>
        {
            Calls.Add("first");
            GameLoop.PreUpdate -= second!;
        };
        second = () => Calls.Add("second");
        GameLoop.PreUpdate += first;
        GameLoop.PreUpdate += second;

        // Frame one gives "first second" although the second hook has already been removed; frame
        // two gives "first" alone. Removing it again in frame two has to be harmless.
        Frames(2);

        Assert.Equal("first second first", TakeCalls());
    }

    [Fact]
    public void Time_follows_the_frames()
    {
        Assert.Equal(60, Time.TargetFrameRate);
        Frame(0.25f);
        Frame(0.5f);
        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(0.5f, Time.DeltaTime);
        Assert.Equal(0.75f, Time.TimeSinceStart, 5);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_step_is_refused_and_nothing_moves(float step)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GameLoop.Tick(step));
        Assert.Equal(0, Time.FrameCount);
    }

    [Fact]
    public void Ticking_from_inside_a_frame_is_refused()
    {
        Exception? caught = null;
        // The exception is recorded inside the hook because the loop contains hook faults, so it
        // would not reach the test by itself.
        GameLoop.PreUpdate += () => caught = Record.Exception(() => GameLoop.Tick(0.1f));
        Frame();
        Assert.IsType<InvalidOperationException>(caught);
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void Ticking_from_the_clock_steps_by_the_time_it_moved_up_to_the_limit()
    {
        var clock = new ManualClock();
        Time.Clock = clock;
        // These 5 seconds pass before the first tick, which only takes a baseline. They are
        // missing from DeltaTime but present in RealtimeSinceStartup: 5 + 0.02 + 10 = 15.02. The
        // limit on a step doesn't shorten real time either.
        clock.Advance(5);
        GameLoop.Tick();
        Assert.Equal(0f, Time.DeltaTime); // first reading of this clock
        clock.Advance(0.02);
        GameLoop.Tick();
        Assert.Equal(0.02f, Time.DeltaTime, 5);
        clock.Advance(10);
        GameLoop.Tick();
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime);
        Assert.Equal(15.02f, Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void Reset_destroys_everything_and_forgets_scenes_time_and_hooks()
    {
        var resets = 0;
        GameLoop.AfterReset += CountReset;
        try
        {
            SceneManager.Register("stage", _ => { });
            var kept = new GameObject("Kept");
            kept.AddComponent<Recorder>();
            // Surviving scene loads must not let an object survive a reset.
            GameObject.DontDestroyOnLoad(kept);
            GameLoop.PreUpdate += () => Calls.Add("pre");
            Time.TargetFrameRate = 30;
            Frame();
            TakeCalls();

            GameLoop.ResetForTests();

            Assert.Equal("Kept.OnDisable Kept.OnDestroy", TakeCalls());
            Assert.True(kept.IsDestroyed);
            Assert.False(SceneManager.IsRegistered("stage"));
            Assert.Equal((0, 60), (Time.FrameCount, Time.TargetFrameRate));
            Assert.Equal(1, resets);
            Frame();
            Assert.Empty(Calls);
        }
        finally
        {
            // ResetForTests raises this event, and Dispose calls it again after the test, so the
            // handler is taken off even when an assertion fails.
            GameLoop.AfterReset -= CountReset;
        }

        void CountReset() => resets++;
    }
}
