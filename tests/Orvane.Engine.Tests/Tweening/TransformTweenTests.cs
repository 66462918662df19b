/*
 * Checks the tweens that drive a transform: moves in world and local space, single axes,
 * rotations, scales and anchored positions. Each test sets a start state, creates the tween, steps
 * frames of known length and compares the result with a value worked out by hand. Intermediate
 * values are mostly compared with a tolerance, while many end values must match exactly. Angles
 * mostly go through a helper of their own, since the same direction can be written as different
 * numbers.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Tweening;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.Tweening;

public sealed class TransformTweenTests : TweenTest
{
    [Fact]
    public void A_move_follows_its_ease_frame_by_frame_and_lands_exactly()
    {
        var t = Make();
        t.Position = new Vector3(1, 2, 3);
        t.MoveTo(new Vector3(11, 22, 3), 1f).SetEase(Ease.Linear);

        Tick();
        Near(new Vector3(2, 4, 3), t.Position);
        Tick(4);
        Near(new Vector3(6, 12, 3), t.Position);
        Tick(5);
        Assert.Equal(new Vector3(11, 22, 3), t.Position);
        Tick();
        Assert.Equal(new Vector3(11, 22, 3), t.Position);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Without_an_ease_a_tween_uses_the_default_one()
    {
        var t = Make();
        t.MoveXTo(100f, 1f);
        // Half way, the curve gives 1 - 0.5 * 0.5 = 0.75 of the distance, where a linear one would
        // give 50.
        Tick(5);
        Near(75f, t.Position.X, 1e-3f); // out-quad half way
    }

    [Fact]
    public void World_moves_reach_the_world_point_under_a_moving_parent_and_local_moves_ignore_the_parent()
    {
        var parent = Make("Parent");
        // The offset and scale make the two spaces differ. Local (0, 10, 0) lies at world (100,
        // 20, 0), while world (0, 10, 0) needs local (-50, 5, 0), so mixing them up can't pass.
        parent.Position = new Vector3(100, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var world = Make("World", parent);
        var local = Make("Local", parent);

        world.MoveTo(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        local.LocalMoveTo(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Tick(10);

        Near(new Vector3(0, 10, 0), world.Position);
        Near(new Vector3(0, 10, 0), local.LocalPosition);
        Near(new Vector3(100, 20, 0), local.Position);
    }

    [Fact]
    public void One_axis_moves_leave_the_other_axes_to_others()
    {
        // Three tweens share one target. If one wrote back a whole remembered position, it would
        // undo the steps of the other two.
        var t = Make();
        t.MoveXTo(10f, 1f).SetEase(Ease.Linear);
        t.MoveYTo(-10f, 0.5f).SetEase(Ease.Linear);
        t.LocalMoveZTo(4f, 1f).SetEase(Ease.Linear);

        Tick(5);
        Near(new Vector3(5, -10, 2), t.Position);
        Tick(5);
        Near(new Vector3(10, -10, 4), t.Position);
    }

    [Fact]
    public void A_relative_move_goes_by_the_offset_from_where_it_starts()
    {
        var t = Make();
        t.Position = new Vector3(3, 0, 0);
        // The start is read when the delay ends, so X goes from 5 to 3. Read at creation, it would
        // end at 1.
        t.MoveXTo(-2f, 1f).SetRelative().SetDelay(0.5f);
        t.Position = new Vector3(5, 0, 0); // moved before the delay is over: the tween starts from here
        Tick(15);
        Near(new Vector3(3, 0, 0), t.Position);
    }

    /// <summary>
    /// Rows give start, end, mode and the angles after a quarter and a half. Shortest turns 350 to
    /// 10 by +20, so 355 and then 360, which is 0. Beyond360 takes the plain difference of -340, so
    /// 350 - 85 = 265 and 350 - 170 = 180. The half turn is a tie and goes up.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Shortest, 355f, 0f)]
    [InlineData(10f, 350f, RotateMode.Shortest, 5f, 0f)]
    [InlineData(350f, 10f, RotateMode.Beyond360, 265f, 180f)]
    [InlineData(0f, 180f, RotateMode.Shortest, 45f, 90f)]
    [InlineData(0f, 720f, RotateMode.Beyond360, 180f, 0f)]
    [InlineData(90f, 90f, RotateMode.Shortest, 90f, 90f)]
    public void Rotations_turn_the_chosen_way(float from, float to, RotateMode mode, float atQuarter, float atHalf)
    {
        var t = Make();
        t.LocalEulerAngles = new Vector3(0, 0, from);
        t.LocalRotateTo(to, 1f, mode).SetEase(Ease.Linear);

        Frame(0.25f);
        Angle(atQuarter, t.LocalEulerAngles.Z, 1e-2f);
        Frame(0.25f);
        Angle(atHalf, t.LocalEulerAngles.Z, 1e-2f);
        Frame(0.5f);
        Angle(to, t.LocalEulerAngles.Z, 1e-3f);
    }

    [Fact]
    public void Rotations_off_the_screen_plane_turn_every_angle()
    {
        var t = Make();
        t.LocalRotateTo(new Vector3(0, 90, 30), 1f).SetEase(Ease.Linear);
        Tick(5);
        Near(new Vector3(0, 45, 15), t.LocalEulerAngles, 1e-2f);
        Tick(5);
        Near(new Vector3(0, 90, 30), t.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void A_relative_rotation_turns_by_the_given_angles()
    {
        var t = Make();
        t.LocalEulerAngles = new Vector3(0, 0, 30);
        // The -90 is an amount, not a target angle: 30 - 45 = -15 reads as 345, and 30 - 90 = -60
        // as 300.
        t.LocalRotateTo(-90f, 1f).SetRelative().SetEase(Ease.Linear);
        Tick(5);
        Angle(345f, t.LocalEulerAngles.Z, 1e-2f);
        Tick(5);
        Angle(300f, t.LocalEulerAngles.Z, 1e-2f);
    }

    [Fact]
    public void Scales_uniformly_or_per_axis()
    {
        var t = Make();
        t.ScaleTo(0f, 1f).SetEase(Ease.Linear);
        Tick(5);
        Near(new Vector3(0.5f), t.LocalScale);
        Tick(5);
        Assert.Equal(Vector3.Zero, t.LocalScale);

        t.ScaleTo(new Vector3(2, 4, 1), 0.5f).SetEase(Ease.Linear);
        Tick(5);
        Assert.Equal(new Vector3(2, 4, 1), t.LocalScale);
    }

    [Fact]
    public void Anchored_moves_drive_an_interface_element()
    {
        var rect = new RectTransform();
        _ = new GameObject("Panel", rect);
        rect.AnchoredPosition = new Vector2(0, 100);
        rect.AnchoredMoveTo(new Vector2(50, -100), 1f).SetEase(Ease.Linear);
        // Waits until the first move is long over, then starts from its end at X 50. Y must stay
        // at -100, as this tween drives X only.
        rect.AnchoredMoveXTo(0f, 1f).SetDelay(2f);

        Tick(5);
        Assert.Equal(new Vector2(25, 0), rect.AnchoredPosition);
        Tick(5);
        Assert.Equal(new Vector2(50, -100), rect.AnchoredPosition);
        Tick(20);
        Assert.Equal(new Vector2(0, -100), rect.AnchoredPosition);
        Assert.False(Tweens.IsTweening(rect));
    }

    [Fact]
    public void Zero_duration_lands_on_the_first_step()
    {
        var t = Make();
        var completed = 0;
        t.MoveXTo(5f, 0f).OnComplete(() => completed++);
        // Even with no duration, creating the tween changes nothing; the value lands in the next
        // frame.
        Assert.Equal(0f, t.Position.X);
        Tick();
        Assert.Equal(5f, t.Position.X);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_durations_are_refused_and_start_nothing(float duration)
    {
        // NaN compares false with every number, so a plain check for less than zero would let it
        // through. The refusals must also leave no tween registered.
        var t = Make();
        Assert.Throws<ArgumentOutOfRangeException>(() => t.MoveTo(Vector3.One, duration));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.MoveTo(new Vector3(float.NaN, 0, 0), 1f));
        Assert.Throws<ArgumentNullException>(() => ((Transform)null!).MoveTo(Vector3.One, 1f));
        Assert.Equal(0, Tweens.ActiveCount);
        Tick();
        Assert.Equal(Vector3.Zero, t.Position);
    }

    private static void Angle(float expected, float actual, float tolerance)
    {
        // Wraps the difference into -180 to 180, so 359.995 against 0 counts as 0.005. The 540 is
        // needed because % keeps the sign of its left side: it makes the sum positive and adds the
        // half turn that is taken off again.
        var difference = MathF.Abs(((actual - expected) % 360f + 540f) % 360f - 180f);
        Assert.True(difference <= tolerance, $"expected {expected} degrees, got {actual}");
    }
}
