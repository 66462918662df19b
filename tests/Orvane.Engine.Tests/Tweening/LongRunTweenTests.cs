/*
 * Runs tweens for many frames and compares each value with one computed apart from the engine.
 * Build sets up a target for a named kind and returns two functions, one that starts the tween and
 * one that reads the value back on a common scale, so one theory can cover moves, turns, fades and
 * counts alike. The other tests disturb tweens in mid-round: they pause, kill, re-ease, destroy
 * targets or throw, and then check that neighbouring tweens keep their exact step. Time advances
 * by 0.1 s per Tick, which makes a one-second round ten frames long.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tweening;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.Tweening;

/// <summary>
/// Tweens over many frames and rounds: inside a round they take a shorter road than at its edges, and
/// every value, handle and control must come out the same either way.
/// </summary>
public sealed class LongRunTweenTests : TweenTest
{
    /// <summary>
    /// Each name must match a case in Build, which throws for one it doesn't know.
    /// </summary>
    public static TheoryData<string> Kinds =>
        ["world move", "local one-axis move", "anchored move", "turn", "scale", "fade", "colour", "float", "whole count", "vector2"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_follows_its_rounds_frame_by_frame(string kind)
    {
        const float from = 2f;
        const float to = 12f;
        var (start, read) = Build(kind, from, to);
        start().SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo);

        // Four rounds of 0.5 s end at frame 20; the last five frames check that the value then
        // stays put.
        for (var frame = 1; frame <= 25; frame++)
        {
            Tick();
            var time = MathF.Min(frame * Step, 2f);
            // At 2 s the division gives 4, which the cap turns back into the last round, 3. Frame
            // 7 is in round 1 at fraction 0.4, turned to 0.6, so 2 + 10 * 0.6 = 8. At a round's
            // edge a small error in the floor does no harm, because both neighbouring rounds meet
            // at the same value.
            var round = MathF.Min(MathF.Floor(time / 0.5f), 3f);
            var fraction = (time - (round * 0.5f)) / 0.5f;
            if (round % 2 == 1)
            {
                fraction = 1f - fraction;
            }

            var expected = from + ((to - from) * fraction);
            // A whole count reports integers only, so it is allowed half a number of rounding.
            var tolerance = kind == "whole count" ? 0.5f : 1e-3f;
            Assert.True(MathF.Abs(expected - read()) <= tolerance, $"{kind}, frame {frame}: expected {expected}, got {read()}");
        }

        // Four rounds back and forth end where they began: exactly, but for a turn read back as angles.
        Assert.True(MathF.Abs(from - read()) <= (kind == "turn" ? 1e-3f : 0f), $"{kind} ends at {read()}");
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void The_handle_sees_and_changes_a_tween_far_into_its_round()
    {
        var t = Make();
        var updates = 0;
        var tween = t.MoveXTo(10f, 4f).SetEase(Ease.Linear);
        Tick(15);
        Near(1.5f, tween.Elapsed);
        // 10 units in 4 s are 2.5 a second: 1.5 s give 3.75.
        Near(3.75f, t.Position.X);

        tween.Pause();
        Tick(5);
        Near(1.5f, tween.Elapsed);
        Near(3.75f, t.Position.X);

        tween.Play();
        // The callback is added in mid-round and must be called from the very next step on, five
        // times for five ticks.
        tween.OnUpdate(() => updates++);
        Tick(5);
        Near(5f, t.Position.X);
        Assert.Equal(5, updates);

        tween.SetEase(Ease.InQuad); // 2.1 s of 4 from here on: 10 * 0.525^2
        Tick();
        Near(2.75625f, t.Position.X);

        tween.SetLoops(2);
        Tick(29); // 5 s: one second into the second round
        Assert.True(tween.IsActive);
        // The new ease holds in the second round too: 1 s of 4 is 10 * 0.25^2 = 0.625.
        Near(0.625f, t.Position.X);

        // Complete jumps over what is left of both rounds to the end of the last one.
        Assert.True(tween.Complete());
        Assert.Equal(10f, t.Position.X);
    }

    [Theory]
    [InlineData(33, false, 0f)] // 3.3 rounds: the fourth, backwards, completes at the start
    [InlineData(23, false, 10f)]
    [InlineData(33, true, 10f)] // restarting rounds all end at the end
    public void An_endless_tween_keeps_count_of_its_rounds_for_its_handle(int frames, bool restart, float completedAt)
    {
        var t = Make();
        var tween = t.MoveXTo(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, restart ? LoopType.Restart : LoopType.Yoyo);
        Tick(frames);
        // A round is ten frames: 33 frames are three full rounds and 0.3 of the fourth. Back and
        // forth, the fourth runs backwards and stands at 10 - 3 = 7; restarting, it stands at 3.
        var round = frames / 10;
        var fraction = (frames % 10) / 10f;
        Near(!restart && round % 2 == 1 ? 10f - (10f * fraction) : 10f * fraction, t.Position.X);
        // Elapsed adds up all rounds played and doesn't start over with each one.
        Near(frames * Step, tween.Elapsed);

        // Round ends counted from here on, the rounds already played not among them.
        var ends = 0;
        tween.OnStepComplete(() => ends++);
        Tick(20);
        Assert.Equal(2, ends);

        // An endless tween has no last round, so Complete finishes the one in progress, which adds
        // the third round end to the two counted.
        Assert.True(tween.Complete());
        Assert.Equal(completedAt, t.Position.X);
        Assert.Equal(3, ends);
    }

    [Theory]
    [InlineData("world move")]
    [InlineData("local one-axis move")]
    [InlineData("anchored move")]
    [InlineData("turn")]
    [InlineData("scale")]
    [InlineData("fade")]
    [InlineData("colour")]
    public void A_tween_whose_target_is_destroyed_in_its_round_stops_where_it_was(string kind)
    {
        var (start, read) = Build(kind, 2f, 12f);
        var tween = start().SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Tick(12); // into the second round, going back
        var seen = read();

        // Destruction lands at the end of the frame that asks for it: that frame still steps the tween.
        GameObject.Destroy((GameObject.Find("Panel") ?? GameObject.Find("Thing"))!);
        Tick();
        // Rounds last 0.5 s, so 1.2 s is 0.2 s into a forward round, at 6, and the step of the
        // destroying frame takes it to 8.
        var last = read();
        Assert.NotEqual(seen, last);
        Tick(8);
        // The value can still be read after destruction and must stay as the last step left it.
        Assert.Equal(last, read());
        Assert.False(tween.IsActive);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_world_move_under_a_scaled_parent_keeps_to_the_world_line_in_every_frame()
    {
        var parent = Make("Parent");
        parent.Position = new Vector3(100f, 0f, 0f);
        parent.LocalScale = new Vector3(2f);
        var child = Make("Child", parent);
        child.Position = new Vector3(0f, 0f, 0f);
        // The parent's offset and scale make local values differ from world ones: world X 0 is
        // local -50, and 10 units up are only 5 locally. Stepping local values without that
        // conversion would leave the world line.
        child.MoveTo(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        for (var frame = 1; frame <= 15; frame++)
        {
            Tick();
            // Ten frames up, then back down: frame 15 is at (20 - 15) / 10 = 0.5.
            var fraction = frame <= 10 ? frame / 10f : (20 - frame) / 10f;
            Near(new Vector3(0f, 10f * fraction, 0f), child.Position, 1e-3f);
        }
    }

    [Fact]
    public void Tweens_after_a_removed_one_go_on_exactly()
    {
        var a = Make("A");
        var b = Make("B");
        var c = Make("C");
        var gone = new GameObject("Gone");
        a.MoveXTo(10f, 2f).SetEase(Ease.Linear);
        var bTween = b.MoveXTo(10f, 2f).SetEase(Ease.Linear);
        gone.Transform.MoveXTo(10f, 2f).SetEase(Ease.Linear);
        // The delayed tween is made after the two that will be removed, so a slip in the
        // bookkeeping would show here as a skipped or doubled step.
        c.MoveXTo(10f, 2f).SetEase(Ease.Linear).SetDelay(0.5f);
        Tick(6);

        bTween.Kill();
        GameObject.Destroy(gone);
        Tick(4);
        Near(5f, a.Position.X);
        Near(3f, b.Position.X);
        // Ten frames less the 0.5 s delay leave 0.5 s of 2, which is 2.5.
        Near(2.5f, c.Position.X);
        Assert.False(Tweens.IsTweening(gone.Transform));

        var d = Make("D");
        d.MoveXTo(10f, 1f).SetEase(Ease.Linear);
        Tick(5);
        Near(7.5f, a.Position.X);
        Near(5f, c.Position.X);
        Near(5f, d.Position.X);
        // Left running are a, c and d; the killed tween and the one with the destroyed target are
        // gone.
        Assert.Equal(3, Tweens.ActiveCount);
    }

    [Fact]
    public void Of_two_tweens_on_one_value_the_later_wins_and_the_earlier_takes_over_when_it_stops()
    {
        var t = Make();
        t.MoveXTo(10f, 2f).SetEase(Ease.Linear);
        var later = t.MoveXTo(-10f, 2f).SetEase(Ease.Linear);
        Tick(10);
        Near(-4.75f, t.Position.X); // from the 0.5 the earlier one wrote in the first frame, half way to -10

        // Kill by target stops both tweens on it and returns how many there were.
        Assert.Equal(2, Tweens.Kill(t));
        Assert.False(later.IsActive);
        t.Position = Vector3.Zero;
        var first = t.MoveXTo(20f, 2f).SetEase(Ease.Linear);
        var second = t.LocalMoveXTo(-20f, 2f).SetEase(Ease.Linear);
        Tick(5);
        // The first tween writes 1 in the first frame before the second reads its start, so the
        // second covers 21 units from 1 to -20. Without a parent, local and world X are the same
        // value, so the two really compete.
        Near(1f - (21f * 0.25f), t.Position.X); // the local move, started later, writes last

        // The first tween kept its own time while it was being overwritten, so after the kill it
        // shows where it would have been anyway.
        second.Kill();
        Tick();
        Assert.True(first.IsActive);
        Near(6f, t.Position.X); // 0.6 s of 2 from 0 towards 20
    }

    [Fact]
    public void A_part_far_into_its_round_answers_its_handle_and_its_sequence_plays_on()
    {
        var a = Make("A");
        var b = Make("B");
        var updates = 0;
        var part = a.MoveXTo(10f, 2f).SetEase(Ease.Linear).OnUpdate(() => updates++);
        // Append and Join make the two moves run side by side, so one can be killed while the
        // other keeps the sequence going.
        Sequence.Create().Append(part).Join(b.MoveXTo(10f, 2f).SetEase(Ease.Linear)).SetLoops(2);
        Tick(5);
        Near(2.5f, a.Position.X);
        Near(0.5f, part.Elapsed);
        Assert.Equal(5, updates);

        Assert.True(part.Kill());
        Tick(5);
        Near(2.5f, a.Position.X); // stopped where it was
        Near(5f, b.Position.X); // the rest plays on

        // 25 ticks in all are 2.5 s, and a round lasts 2 s.
        Tick(15); // half a second into the second round, which puts b back first
        Near(2.5f, b.Position.X);
        // A killed part is neither put back nor played again in the next round, and its update
        // callback stays silent as well.
        Near(2.5f, a.Position.X);
        Assert.Equal(5, updates);
    }

    [Fact]
    public void A_setter_that_breaks_late_in_a_round_stops_only_its_own_tween()
    {
        var before = Make("Before");
        var after = Make("After");
        var calls = 0;
        before.MoveXTo(10f, 1f).SetEase(Ease.Linear);
        Tween.To(() => 0f, _ =>
        {
            // The count goes up before the throw, so the breaking call is included; a total of 4
            // after six ticks shows that the setter is not called again.
            if (++calls == 4)
            {
                throw new InvalidOperationException("setter broke");
            }
        }, 1f, 1f);
        after.MoveXTo(10f, 1f).SetEase(Ease.Linear);

        Tick(6);
        Assert.Equal(4, calls);
        Assert.Single(Errors, e => e.Contains("setter broke"));
        // One tween was made before the broken one and one after it, so both sides of the failure
        // are checked.
        Near(6f, before.Position.X);
        Near(6f, after.Position.X); // the tween after the broken one kept its step that frame
        Assert.Equal(2, Tweens.ActiveCount);
    }

    [Fact]
    public void A_late_tween_stays_in_the_late_phase_for_its_whole_run()
    {
        var t = Make();
        var watcher = new GameObject("Watcher").AddComponent<PositionWatcher>();
        watcher.Watched = t;
        // The late phase must last for all the frames and not just the first; had the tween moved
        // before Update, the watcher would have seen 8.
        t.MoveXTo(10f, 1f).SetEase(Ease.Linear).SetUpdate(late: true);

        Tick(8);
        Near(7f, watcher.SeenInUpdate); // the frame's step comes after Update
        Near(8f, t.Position.X);
    }

    /// <summary>
    /// The start value is set here but the tween is made only when Start is called, which lets the
    /// caller chain its own ease and loops. Start and Read share the captured target or local
    /// variable, so Read sees what the tween writes.
    /// </summary>
    private static (Func<Tween> Start, Func<float> Read) Build(string kind, float from, float to)
    {
        var t = Make();
        switch (kind)
        {
            case "world move":
                t.Position = new Vector3(from, 1f, 3f);
                return (() => t.MoveTo(new Vector3(to, 1f, 3f), 0.5f), () => t.Position.X);
            case "local one-axis move":
                t.LocalPosition = new Vector3(7f, from, 0f);
                return (() => t.LocalMoveYTo(to, 0.5f), () => t.LocalPosition.Y);
            case "anchored move":
                // This kind needs a RectTransform of its own and leaves the plain object from
                // above unused.
                var rect = new RectTransform();
                _ = new GameObject("Panel", rect);
                rect.AnchoredPosition = new Vector2(from, 0f);
                return (() => rect.AnchoredMoveXTo(to, 0.5f), () => rect.AnchoredPosition.X);
            case "turn":
                t.LocalEulerAngles = new Vector3(0f, 0f, from);
                return (() => t.LocalRotateTo(to, 0.5f), () => t.LocalEulerAngles.Z);
            case "scale":
                t.LocalScale = new Vector3(from);
                return (() => t.ScaleTo(to, 0.5f), () => t.LocalScale.Y);
            case "fade":
                var faded = t.GameObject.AddComponent<SpriteRenderer>();
                // Dividing by 20 brings 2 to 12 into the colour range as 0.1 to 0.6, and the
                // reader multiplies it back.
                faded.Color = new Color(1f, 1f, 1f, from / 20f);
                return (() => faded.FadeTo(to / 20f, 0.5f), () => faded.Color.A * 20f);
            case "colour":
                var tinted = t.GameObject.AddComponent<SpriteRenderer>();
                tinted.Color = new Color(from / 20f, 0f, 0f, 1f);
                return (() => tinted.ColorTo(new Color(to / 20f, 0f, 0f, 1f), 0.5f), () => tinted.Color.R * 20f);
            case "float":
                var number = from;
                return (() => Tween.To(() => number, v => number = v, to, 0.5f), () => number);
            case "whole count":
                // Lies outside the counted range, so a count that never reports can't pass by
                // luck.
                var whole = -1;
                return (() => Tween.Count((int)from, (int)to, 0.5f, v => whole = v), () => whole);
            case "vector2":
                var point = new Vector2(0f, from);
                return (() => Tween.To(() => point, v => point = v, new Vector2(0f, to), 0.5f), () => point.Y);
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>
    /// Records what other components would see during Update. Watched must be set before the first
    /// tick, as Update reads it without a null check.
    /// </summary>
    private sealed class PositionWatcher : Component
    {
        public Transform? Watched { get; set; }

        public float SeenInUpdate { get; private set; }

        protected override void Update() => SeenInUpdate = Watched!.Position.X;
    }
}
