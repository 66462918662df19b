/*
 * Checks the life of a tween as seen through its handle: delay, start, updates, rounds, pausing,
 * completion and killing, then the reuse of its object from a pool. Tests step frames of a tenth
 * of a second and compare values, counters and a log of "frame:name" entries. Two small components
 * hook into Update and LateUpdate to show where the normal and late tween passes fall within a
 * frame. The rest covers callbacks that throw, kill or start tweens, engine resets, and memory use
 * once the pools are warm.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Tweening;

namespace Orvane.Engine.Tests.Tweening;

public sealed class TweenControlTests : TweenTest
{
    private readonly List<string> _log = new();

    private Action Note(string name) => () => _log.Add($"{Time.FrameCount}:{name}");

    /// <summary>
    /// Logs the milestones of a linear X move. Kill is logged after a normal completion too, so a
    /// finished tween leaves step, complete, kill in that order.
    /// </summary>
    private Tween Watched(Transform t, float to, float duration) =>
        t.MoveXTo(to, duration).SetEase(Ease.Linear)
            .OnStart(Note("start"))
            .OnStepComplete(Note("step"))
            .OnComplete(Note("complete"))
            .OnKill(Note("kill"));

    [Fact]
    public void Callbacks_run_in_order_and_the_delay_comes_before_the_start_values_are_read()
    {
        var t = Make();
        var updates = 0;
        // Frame 2 passes the delay by 0.05 seconds, and that rest counts: 4 + 6 * 0.05 / 0.3 = 5.
        // Frame 3 gives 7 and frame 5 ends the move. Updates run in frames 2 to 5 only, which
        // makes 4.
        var tween = Watched(t, 10f, 0.3f).SetDelay(0.15f).OnUpdate(() => updates++);
        t.Position = new Vector3(4, 0, 0);

        Tick();
        Assert.False(tween.IsStarted);
        Tick();
        Assert.Equal(["2:start"], _log);
        Near(5f, t.Position.X); // from 4, read when the delay ended, not when the tween was made
        Assert.True(tween.IsStarted);
        Tick();
        Near(7f, t.Position.X);
        Tick(2);
        Assert.Equal(["2:start", "5:step", "5:complete", "5:kill"], _log);
        Assert.Equal(4, updates);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_leaves_the_value_where_it_is_and_complete_jumps_to_the_end()
    {
        var a = Make("A");
        var b = Make("B");
        var killed = Watched(a, 10f, 1f);
        var completed = Watched(b, 10f, 1f);
        Tick(3);
        // Drops the two start entries, so the log holds only what the calls below cause, and all
        // of it in frame 3, without waiting for the next pass.
        _log.Clear();

        Assert.True(killed.Kill());
        Assert.True(completed.Complete());
        Assert.False(killed.Kill());
        Assert.False(completed.Complete());

        Near(3f, a.Position.X);
        Assert.Equal(10f, b.Position.X);
        Assert.Equal(["3:kill", "3:step", "3:complete", "3:kill"], _log);
    }

    [Fact]
    public void Killing_a_target_s_tweens_can_complete_them_and_leaves_other_targets_alone()
    {
        var a = Make("A");
        var b = Make("B");
        a.MoveXTo(10f, 1f);
        a.ScaleTo(3f, 1f).SetDelay(5f);
        b.MoveXTo(10f, 1f).SetEase(Ease.Linear);
        Tick(2);

        // The scale tween is still in its 5-second delay, yet it counts and jumps to its end value
        // as well.
        Assert.Equal(2, Tweens.Kill(a, complete: true));
        Assert.Equal(0, Tweens.Kill(a));
        Assert.Equal(new Vector3(10, 0, 0), a.Position);
        Assert.Equal(new Vector3(3f), a.LocalScale);
        Assert.True(Tweens.IsTweening(b));
        Tick(3);
        Near(5f, b.Position.X);

        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_stale_handle_never_touches_the_tween_that_reused_its_object()
    {
        var a = Make("A");
        var b = Make("B");
        var first = a.MoveXTo(1f, 0.1f);
        Tick(2); // finished, and back in the pool after the pass
        var pooled = Tweens.PooledCount;
        Assert.True(pooled >= 1);

        // Taking an object from the pool lowers its count by one. The two handles must differ all
        // the same, or the old one could control the new tween.
        var second = b.MoveXTo(10f, 1f).SetEase(Ease.Linear);
        Assert.Equal(pooled - 1, Tweens.PooledCount); // taken from the pool, not made anew
        Assert.NotEqual(first, second);

        Assert.False(first.IsActive);
        // On a stale handle, control calls do nothing and queries give false, null or 0, while
        // calls that configure the tween throw. Pause returns nothing to check, so its lack of
        // effect shows only in the second tween still playing below.
        Assert.False(first.Kill());
        Assert.False(first.Complete());
        first.Pause();
        Assert.Null(first.Target);
        Assert.Equal(0f, first.Duration);
        var error = Assert.Throws<InvalidOperationException>(() => first.OnComplete(() => { }));
        Assert.Contains("finished or was killed", error.Message);
        Assert.Throws<InvalidOperationException>(() => first.SetEase(Ease.InBack));

        Tick(5);
        Assert.True(second.IsPlaying);
        Assert.Same(b, second.Target);
        Near(5f, b.Position.X);

        Assert.False(default(Tween).IsActive);
        Assert.False(default(Tween).Kill());
        Assert.Throws<InvalidOperationException>(() => default(Sequence).AppendInterval(1f));
    }

    [Fact]
    public void Late_tweens_advance_after_late_update_and_normal_ones_before_it()
    {
        var normal = Make("Normal");
        var late = Make("Late");
        var watcher = new GameObject("Watcher").AddComponent<LateWatcher>();
        watcher.Watched = [normal, late];
        normal.MoveXTo(10f, 1f).SetEase(Ease.Linear);
        late.MoveXTo(10f, 1f).SetEase(Ease.Linear).SetUpdate(late: true);

        // LateUpdate sits between the two passes. In frame 2 the normal tween has already made its
        // second step, to 2, while the late one still stands at 1.
        Tick(2);
        Near(2f, watcher.Seen[0]);
        Near(1f, watcher.Seen[1]); // last frame's value: the late tween moves after LateUpdate
        Near(2f, late.Position.X);
    }

    [Fact]
    public void A_late_tween_started_in_update_reads_its_start_when_it_first_advances_that_frame()
    {
        var camera = Make("Camera");
        var starter = new GameObject("Starter").AddComponent<Starter>();
        starter.Begin = () =>
        {
            // Begin runs in Update, and the late pass of that frame is still to come, so the tween
            // makes its first step at once: 30 - 3 = 27. A start value read before this line would
            // miss the 30.
            camera.Position = new Vector3(0, 30, 0); // set just before the tween starts, in the same frame
            camera.MoveYTo(0f, 1f).SetEase(Ease.Linear).SetUpdate(late: true);
        };

        Tick();
        Near(27f, camera.Position.Y);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tween_quietly()
    {
        var go = new GameObject("Capsule");
        var tween = Watched(go.Transform, 10f, 1f);
        Tick(2);
        // Frame 3 still runs with the target alive and destroys it at its end, so the kill comes
        // in frame 4, without step or complete.
        GameObject.Destroy(go);
        Tick(20);

        Assert.False(tween.IsActive);
        Assert.Equal(["1:start", "4:kill"], _log);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_target_named_by_hand_stops_its_tween_when_destroyed()
    {
        var label = new GameObject("Label").AddComponent<Starter>();
        var shown = new List<string>();
        // This tween only feeds a list, so SetTarget is what ties its life to the label. Ten
        // letters in one second make one letter per frame.
        Tween.Type("abcdefghij", 1f, shown.Add).SetTarget(label).SetEase(Ease.Linear);
        Tick(2);
        GameObject.Destroy(label);
        Tick(10);
        Assert.Equal(["a", "ab", "abc"], shown); // the third frame ran before the end-of-frame destruction
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_goes_on_but_a_throwing_setter_stops_it()
    {
        var t = Make();
        var calls = 0;
        // The 0.25-second move takes three frames, so its callback logs three errors and the move
        // still reaches 1. The setter below throws once and its tween is stopped, which makes four
        // errors in all.
        t.MoveXTo(1f, 0.25f).OnUpdate(() => throw new InvalidOperationException("update broke"));
        Tween.To(() => 0f, _ =>
        {
            calls++;
            throw new InvalidOperationException("setter broke");
        }, 1f, 1f);

        Tick(5);
        Assert.Equal(1f, t.Position.X);
        Assert.Equal(1, calls);
        Assert.Equal(4, Errors.Count);
        Assert.Equal(3, Errors.Count(e => e.Contains("update broke")));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Rounds_restart_or_go_back_and_forth()
    {
        var restart = Make("Restart");
        var yoyo = Make("Yoyo");
        var rounds = 0;
        restart.MoveXTo(10f, 1f).SetEase(Ease.Linear).SetLoops(3).OnStepComplete(() => rounds++);
        yoyo.MoveXTo(10f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);

        // Both read 5 here, one in its second round and the other on its way back. Two frames
        // later they part, at 7 and 3.
        Tick(15);
        Near(5f, restart.Position.X);
        Near(5f, yoyo.Position.X);
        Tick(2);
        Near(7f, restart.Position.X);
        Near(3f, yoyo.Position.X);
        Tick(3);
        Assert.Equal(0f, yoyo.Position.X);
        Tick(10);
        Assert.Equal(10f, restart.Position.X);
        Assert.Equal(3, rounds);
    }

    [Fact]
    public void Endless_rounds_run_until_completed_and_then_end_their_round()
    {
        var t = Make();
        var tween = t.MoveXTo(10f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(Note("complete"));
        // Five full rounds and 0.2 of the sixth. Complete can't run to a last round here, so it
        // ends the current one at 10.
        Tick(52);
        Near(2f, t.Position.X);
        Assert.True(tween.IsActive);
        tween.Complete();
        Assert.Equal(10f, t.Position.X);
        Assert.Equal(["52:complete"], _log);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Delay(1f).SetLoops(0));
    }

    [Fact]
    public void A_paused_tween_holds_still()
    {
        var t = Make();
        var tween = t.MoveXTo(10f, 1f).SetEase(Ease.Linear);
        Tick(2);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        // Time spent paused isn't made up later: two frames before and three after give 5.
        Tick(5);
        Near(2f, t.Position.X);
        tween.Play();
        Tick(3);
        Near(5f, t.Position.X);
    }

    [Fact]
    public void Callbacks_may_kill_or_start_tweens_while_tweens_run()
    {
        var a = Make("A");
        var b = Make("B");
        var c = Make("C");
        var bTween = b.MoveXTo(10f, 1f).SetEase(Ease.Linear);
        // Runs inside the pass of frame 2. The other mover has already made its second step by
        // then, so it stays at 2, and the new tween has to wait for frame 3.
        a.MoveXTo(1f, 0.2f).OnComplete(() =>
        {
            bTween.Kill();
            c.MoveXTo(10f, 1f).SetEase(Ease.Linear).OnStart(Note("c starts"));
        });

        Tick(2);
        Near(2f, b.Position.X);
        Assert.Equal(0f, c.Position.X); // started during the pass: moves from the next one
        Tick();
        Near(1f, c.Position.X);
        Near(2f, b.Position.X);
        Assert.Equal(["3:c starts"], _log);
    }

    [Fact]
    public void A_tween_may_kill_itself_from_its_own_callbacks()
    {
        var t = Make();
        // The lambda captures this variable before the tween exists, so it needs a value first.
        // Callbacks run only in later frames, when the real handle is in place.
        Tween self = default;
        self = t.MoveXTo(10f, 1f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            if (t.Position.X >= 3f)
            {
                self.Kill();
            }
        }).OnKill(Note("kill")).OnComplete(Note("complete"));

        Tick(10);
        Near(3f, t.Position.X);
        Assert.Equal(["3:kill"], _log);
    }

    [Fact]
    public void Resetting_the_engine_forgets_every_tween_without_callbacks()
    {
        var t = Make();
        var tween = Watched(t, 10f, 1f);
        Tick();
        _log.Clear();
        // Unlike Kill, this drops the tween without running its kill callback, so the log must
        // stay empty.
        GameLoop.ResetForTests();

        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(_log);

        // And tweens work again afterwards: the frame hooks are back.
        var u = Make();
        u.MoveXTo(1f, 0.1f);
        Tick();
        Assert.Equal(1f, u.Position.X);
    }

    [Fact]
    public void Running_and_restarting_pooled_tweens_allocates_nothing_per_frame()
    {
        var movers = new Transform[20];
        for (var i = 0; i < movers.Length; i++)
        {
            movers[i] = Make("Mover");
        }

        var sprite = new GameObject("Sprite").AddComponent<Orvane.Engine.Rendering.SpriteRenderer>();
        var total = 0;
        // Created once, outside the measured code. A lambda written at the Count call could
        // allocate on each start and spoil the measurement.
        Action<int> onCount = n => total += n;

        void StartAll()
        {
            foreach (var m in movers)
            {
                m.MoveTo(new Vector3(5, 5, 0), 0.5f).SetLoops(2, LoopType.Yoyo);
            }

            sprite.FadeTo(0f, 0.5f);
            Tween.Count(0, 1000, 0.5f, onCount);
            Sequence.Create().Append(movers[0].ScaleTo(2f, 0.2f)).AppendInterval(0.1f).Join(movers[1].LocalRotateTo(90f, 0.3f));
        }

        StartAll();
        Tick(15); // pools and lists grow to size
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 3; round++)
        {
            // The longest tweens are the movers, with two rounds of 0.5 seconds, or ten frames.
            // Twelve frames let them finish and return to the pool, so the next round can reuse
            // them instead of making new ones.
            StartAll();
            Tick(12);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    private sealed class LateWatcher : Component
    {
        public Transform[] Watched { get; set; } = [];

        /// <summary>
        /// Holds two values, so Watched may have at most two entries; a third would index past the
        /// end.
        /// </summary>
        public float[] Seen { get; } = new float[2];

        protected override void LateUpdate()
        {
            for (var i = 0; i < Watched.Length; i++)
            {
                Seen[i] = Watched[i].Position.X;
            }
        }
    }

    private sealed class Starter : Component
    {
        public Action? Begin { get; set; }

        protected override void Update()
        {
            // Cleared after the call, so the action runs in one frame only and not in each Update.
            Begin?.Invoke();
            Begin = null;
        }
    }
}
