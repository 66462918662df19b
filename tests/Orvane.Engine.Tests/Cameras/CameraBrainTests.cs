/*
 * Checks how a CameraBrain chooses among virtual cameras and moves the real camera to the chosen
 * one, by a cut or a timed blend. Tests place views with View, change their priority, activity or
 * follow target, and advance the game with Frame or Frames from the base class. A change takes
 * effect at the next frame, so results are read after stepping. The frame that notices a switch
 * shows the blend at progress 0, which is why a one-second blend is halfway after five frames of
 * 0.125 s and complete after nine. Following, damping and the hold without a live camera are
 * covered too.
 */
using System.Numerics;
using Orvane.Engine.Cameras;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tests.Rendering;
using Orvane.Engine.Tweening;

namespace Orvane.Engine.Tests.Cameras;

public sealed class CameraBrainTests : RenderingTest
{
    // An exact binary step keeps blend times free of rounding.
    private const float Step = 0.125f;

    private readonly Camera _camera;
    private readonly CameraBrain _brain;

    /// <summary>
    /// xUnit makes a new instance for each test case, so no test sees another's camera or brain.
    /// The brain drives the camera on its own game object.
    /// </summary>
    public CameraBrainTests()
    {
        _camera = MakeCamera();
        _brain = _camera.GameObject.AddComponent<CameraBrain>();
    }

    [Fact]
    public void The_highest_priority_wins_and_the_most_recently_activated_among_equals()
    {
        // Cutting lets the camera's position show the winner in the same frame.
        _brain.DefaultBlend = CameraBlendDefinition.Cut;
        var a = View("A", new Vector3(1f, 0f, -10f), priority: 10);
        var b = View("B", new Vector3(2f, 0f, -10f), priority: 20);
        var c = View("C", new Vector3(3f, 0f, -10f), priority: 10);

        Frame(Step);
        Assert.Same(b, _brain.ActiveCamera);
        Assert.Equal(2f, _camera.Transform.Position.X);

        // A and C now tie at 10, and C wins because it was activated later.
        b.Enabled = false;
        Frame(Step);
        Assert.Same(c, _brain.ActiveCamera);

        // Switching A off and on makes it the most recently activated, which reverses the tie.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Frame(Step);
        Assert.Same(a, _brain.ActiveCamera);

        // Prioritize puts C ahead of its equals without switching it off and on.
        c.Prioritize();
        Frame(Step);
        Assert.Same(c, _brain.ActiveCamera);

        // Priority is compared before recency, so 11 beats C even though C was prioritized last.
        a.Priority = 11;
        Frame(Step);
        Assert.Same(a, _brain.ActiveCamera);
        Assert.Equal(1f, _camera.Transform.Position.X);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutBack)]
    public void A_blend_moves_position_and_size_along_its_ease_frame_by_frame(Ease ease)
    {
        _brain.DefaultBlend = new CameraBlendDefinition(1f, ease);
        var from = new CameraState(new Vector3(0f, 0f, -10f), 4f);
        var to = new CameraState(new Vector3(8f, -4f, -10f), 8f);
        var a = View("A", from.Position, orthographicSize: from.OrthographicSize);
        // B starts inactive despite its higher priority, so that A is live first and there is
        // something to blend from.
        var b = View("B", to.Position, orthographicSize: to.OrthographicSize, priority: 20, active: false);
        var switches = new List<string>();
        // The first activation has no previous camera, so its entry is just ">A".
        _brain.CameraActivated += (next, previous) => switches.Add($"{previous?.Name}>{next.Name}");

        // The first camera is cut to.
        Frame(Step);
        AssertState(from);
        Assert.False(_brain.IsBlending);

        b.GameObject.SetActive(true);
        for (var k = 0; k <= 8; k++)
        {
            Frame(Step);
            // k counts steps since the switch: k = 0 still shows A, k = 4 is progress 0.5, and k =
            // 8 lands on B. Progress is linear in time, and the ease shapes only the weight.
            var expected = CameraState.Lerp(from, to, Easing.Evaluate(ease, k / 8f));
            AssertState(expected);
            // At k = 8 the blend has ended and ActiveBlend is already null, so its details can be
            // read only before that.
            if (k < 8)
            {
                var blend = Assert.IsType<CameraBlend>(_brain.ActiveBlend);
                Assert.Equal(k / 8f, blend.Progress, 5);
                Assert.Equal(Easing.Evaluate(ease, k / 8f), blend.Weight, 5);
                Assert.Same(a, blend.From);
                Assert.Same(b, blend.To);
            }
        }

        Assert.False(_brain.IsBlending);
        Assert.Null(_brain.ActiveBlend);
        Assert.Same(b, _brain.ActiveCamera);
        Assert.Equal(new[] { ">A", "A>B" }, switches);
    }

    [Fact]
    public void A_blend_time_of_zero_cuts_whether_default_or_custom()
    {
        _brain.DefaultBlend = new CameraBlendDefinition(1f);
        _brain.CustomBlends.Add(new CameraBlendRule("A", "B", CameraBlendDefinition.Cut));
        _brain.CustomBlends.Add(new CameraBlendRule("B", "A", new CameraBlendDefinition(0.5f, Ease.Linear)));
        var a = View("A", new Vector3(0f, 0f, -10f));
        var b = View("B", new Vector3(8f, 0f, -10f), priority: 20, active: false);
        Frame(Step);

        b.GameObject.SetActive(true);
        Frame(Step);
        Assert.False(_brain.IsBlending);
        Assert.Equal(8f, _camera.Transform.Position.X);

        b.GameObject.SetActive(false);
        // The first frame starts the half-second blend at progress 0. The second reaches 0.125 /
        // 0.5 = 0.25, a quarter of the way from 8 to 0, which is 6.
        Frame(Step);
        Frame(Step);
        Assert.True(_brain.IsBlending);
        Assert.Same(a, _brain.ActiveCamera);
        Assert.Equal(6f, _camera.Transform.Position.X, 4);
    }

    // The exact pair wins, then any-to-this, then this-to-any, then any-to-any, then the default (9 s).
    [Theory]
    [InlineData("A", "B", 1f)]
    [InlineData("B", "C", 2f)]
    [InlineData("B", "A", 3f)]
    [InlineData("A", "D", 4f)]
    [InlineData("", "C", 2f)]
    [InlineData("", "D", 4f)]
    public void Custom_blends_are_looked_up_by_name_with_wildcards(string from, string to, float seconds)
    {
        _brain.DefaultBlend = new CameraBlendDefinition(9f);
        // The rules are not listed in order of precedence: this wildcard comes before the exact A
        // to B rule, yet must lose to it. B to C fits both the rule for C and the one from B, and
        // the rule for C wins with 2 s.
        _brain.CustomBlends.Add(new CameraBlendRule(CameraBlendRule.Any, "B", new CameraBlendDefinition(7f)));
        _brain.CustomBlends.Add(new CameraBlendRule(CameraBlendRule.Any, CameraBlendRule.Any, new CameraBlendDefinition(4f)));
        _brain.CustomBlends.Add(new CameraBlendRule("B", CameraBlendRule.Any, new CameraBlendDefinition(3f)));
        _brain.CustomBlends.Add(new CameraBlendRule(CameraBlendRule.Any, "C", new CameraBlendDefinition(2f)));
        _brain.CustomBlends.Add(new CameraBlendRule("A", "B", new CameraBlendDefinition(1f)));

        Assert.Equal(seconds, _brain.LookupBlend(from, to).Time);

        // Index 1 is the any-to-any rule. Without it nothing fits A to D, so the default of 9 s
        // applies.
        _brain.CustomBlends.RemoveAt(1);
        var withoutCatchAll = _brain.LookupBlend("A", "D").Time;
        Assert.Equal(9f, withoutCatchAll);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_blend_time_that_is_not_zero_or_more_seconds_is_refused(float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new CameraBlendDefinition(seconds));
    }

    [Fact]
    public void A_change_mid_blend_blends_on_from_where_the_view_stands()
    {
        _brain.DefaultBlend = new CameraBlendDefinition(1f, Ease.Linear);
        View("A", new Vector3(0f, 0f, -10f), orthographicSize: 4f);
        var b = View("B", new Vector3(8f, 0f, -10f), orthographicSize: 8f, priority: 20, active: false);
        var c = View("C", new Vector3(0f, 8f, -10f), orthographicSize: 2f, priority: 30, active: false);
        Frame(Step);
        b.GameObject.SetActive(true);
        // One frame starts the blend and four more take it to 0.5, halfway between A and B in both
        // position and size.
        Frames(5, Step);
        AssertState(new CameraState(new Vector3(4f, 0f, -10f), 6f));

        c.GameObject.SetActive(true);
        // The switch to C must not jump: its first frame repeats the view as it stood. From is
        // null because the new blend starts from that captured view and not from a camera.
        Frame(Step);
        AssertState(new CameraState(new Vector3(4f, 0f, -10f), 6f));
        var blend = Assert.IsType<CameraBlend>(_brain.ActiveBlend);
        Assert.Null(blend.From);
        Assert.Same(c, blend.To);

        // Four steps reach the midpoint between the captured (4, 0) at size 6 and C's (0, 8) at
        // size 2, which is (2, 4) at size 4.
        Frames(4, Step);
        AssertState(new CameraState(new Vector3(2f, 4f, -10f), 4f));
        Frames(4, Step);
        AssertState(new CameraState(new Vector3(0f, 8f, -10f), 2f));
        Assert.False(_brain.IsBlending);
    }

    [Fact]
    public void A_camera_switched_off_mid_blend_keeps_following_until_the_blend_ends()
    {
        _brain.DefaultBlend = new CameraBlendDefinition(1f, Ease.Linear);
        var rocket = new GameObject("rocket").Transform;
        var pad = View("pad", Vector3.Zero);
        pad.Follow = rocket;
        pad.FollowOffset = new Vector3(0f, 0f, -10f);
        var wide = View("wide", new Vector3(0f, 0f, -10f), priority: 20, active: false);
        Frame(Step);

        // The game switches views by turning the old one off and the new one on.
        pad.GameObject.SetActive(false);
        wide.GameObject.SetActive(true);
        Frame(Step);
        // The target moves only after the switch, so pad can reach x = 4 only if it still follows
        // while inactive. At progress 0.5 the camera lies between 4 and wide's 0; a frozen pad
        // would leave it at 0.
        rocket.Position = new Vector3(4f, 0f, 0f);
        Frames(4, Step);

        Assert.Equal(new Vector3(4f, 0f, -10f), pad.Transform.Position);
        Assert.Equal(2f, _camera.Transform.Position.X, 4);
    }

    [Fact]
    public void The_body_keeps_the_follow_offset_and_the_brain_runs_after_late_tweens()
    {
        var rocket = new GameObject("rocket").Transform;
        var view = View("ship", Vector3.Zero);
        view.Follow = rocket;
        view.FollowOffset = new Vector3(0f, -2.5f, -10f);
        var height = 0f;
        void Lift()
        {
            height += 1f;
            rocket.Position = new Vector3(0.5f, height, 0f);
        }

        // Lift moves the target late in the frame. If the views or the brain ran before it,
        // positions would lag one frame behind: y would be -2.5 after the first frame and not
        // -1.5.
        GameLoop.AddHook(FramePhase.PostLateUpdate, Lift, 0);
        try
        {
            for (var frame = 1; frame <= 3; frame++)
            {
                Frame(Step);
                var expected = new Vector3(0.5f, frame - 2.5f, -10f);
                Assert.Equal(expected, view.Transform.Position);
                Assert.Equal(expected, _camera.Transform.Position);
            }
        }
        finally
        {
            // GameLoop is static, so the hook is removed even when an assertion fails; otherwise
            // Lift could go on running outside this test.
            GameLoop.RemoveHook(FramePhase.PostLateUpdate, Lift);
        }
    }

    [Fact]
    public void Damping_closes_nearly_all_of_a_gap_in_the_damping_time_after_snapping_on_activation()
    {
        var rocket = new GameObject("rocket").Transform;
        rocket.Position = new Vector3(0f, 50f, 0f);
        var view = View("ship", new Vector3(0f, -100f, -10f));
        view.Follow = rocket;
        view.FollowOffset = new Vector3(0f, 0f, -10f);
        view.FollowDamping = 1f;

        // On its first frame the view jumps the 150 units to its target despite the damping, so a
        // new camera does not sweep in from where it was placed.
        Frame(Step);
        Assert.Equal(50f, view.Transform.Position.Y);

        rocket.Position = new Vector3(0f, 60f, 0f);
        // The remaining gap is 10 × 0.01^(t / damping): after 0.5 s it is 1, giving 59, and after
        // 1 s it is 0.1, giving 59.9.
        Frames(4, Step);
        // Halfway through the damping time a tenth of the gap is left; at its end, a hundredth.
        Assert.Equal(59f, view.Transform.Position.Y, 3);
        Frames(4, Step);
        Assert.Equal(59.9f, view.Transform.Position.Y, 3);
        Assert.Equal(view.Transform.Position, _camera.Transform.Position);

        Assert.Throws<ArgumentOutOfRangeException>(() => view.FollowDamping = -1f);
    }

    [Fact]
    public void Without_a_usable_follow_target_or_body_the_view_stays_where_it_stands()
    {
        var rocket = new GameObject("rocket");
        var noBody = View("fixed", new Vector3(3f, 3f, -10f));
        noBody.Follow = rocket.Transform;
        // A follow target alone does not move a view; with the offset body off it keeps its own
        // position.
        noBody.HasFollowOffsetBody = false;
        var lost = View("lost", new Vector3(-3f, 3f, -10f));
        lost.Follow = rocket.Transform;
        lost.FollowOffset = new Vector3(1f, 0f, -10f);

        rocket.Transform.Position = new Vector3(0f, 10f, 0f);
        Frame(Step);
        Assert.Equal(new Vector3(3f, 3f, -10f), noBody.Transform.Position);
        Assert.Equal(new Vector3(1f, 10f, -10f), lost.Transform.Position);

        // Once its target is destroyed, the view holds the last place it followed to and does not
        // fall back to where it was created.
        GameObject.Destroy(rocket);
        Frame(Step);
        Frame(Step);
        Assert.Equal(new Vector3(1f, 10f, -10f), lost.Transform.Position);
        Assert.Empty(Errors);
    }

    [Fact]
    public void With_no_live_camera_the_view_holds_and_the_next_camera_blends_from_it()
    {
        _brain.DefaultBlend = new CameraBlendDefinition(1f, Ease.Linear);
        var a = View("A", new Vector3(4f, 4f, -10f), orthographicSize: 3f);
        Frame(Step);
        a.Enabled = false;
        Frames(3, Step);
        Assert.Null(_brain.ActiveCamera);
        AssertState(new CameraState(new Vector3(4f, 4f, -10f), 3f));

        View("B", new Vector3(-4f, 4f, -10f), orthographicSize: 5f);
        // The new camera blends in from the held view, unlike the very first one, which is cut to.
        // Five frames reach the midpoint: x from 4 to -4 gives 0, and size from 3 to 5 gives 4.
        Frames(5, Step);

        AssertState(new CameraState(new Vector3(0f, 4f, -10f), 4f));
    }

    [Fact]
    public void A_disabled_brain_leaves_the_camera_alone()
    {
        var view = View("A", new Vector3(1f, 1f, -10f));
        Frame(Step);
        _brain.Enabled = false;
        // Moving the view after the brain is disabled shows that nothing else copies it to the
        // camera.
        view.Transform.Position = new Vector3(9f, 9f, -10f);

        Frames(2, Step);

        Assert.Equal(new Vector3(1f, 1f, -10f), _camera.Transform.Position);
    }

    [Fact]
    public void A_steady_blend_with_follow_and_shake_allocates_nothing()
    {
        // 100 s outlasts the roughly 9 s simulated below, so the measured frames all fall inside
        // the blend.
        _brain.DefaultBlend = new CameraBlendDefinition(100f);
        var rocket = new GameObject("rocket").Transform;
        var pad = View("pad", Vector3.Zero);
        pad.Follow = rocket;
        pad.FollowDamping = 0.5f;
        var fly = View("fly", Vector3.Zero, priority: 20, active: false);
        fly.Follow = rocket;
        fly.Noise = new CameraNoise(3) { AmplitudeGain = 2f };
        Frames(2, Step);
        fly.GameObject.SetActive(true);
        // These frames run the blend, follow and noise paths before measuring, so one-time
        // allocations are not counted.
        Frames(10, Step);

        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            rocket.Position = new Vector3(0f, i, 0f);
            Frame(Step);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(_brain.IsBlending);
    }

    /// <summary>
    /// Compares the camera with the expected state loosely enough for float blending, and with the
    /// brain's OutputState much more tightly, since the brain is meant to report what it applied.
    /// </summary>
    private void AssertState(CameraState expected)
    {
        AssertNear(expected.Position, _camera.Transform.Position, 1e-4f);
        Assert.Equal(expected.OrthographicSize, _camera.OrthographicSize, 4);
        AssertNear(_camera.Transform.Position, _brain.OutputState.Position, 1e-6f);
    }

    /// <summary>
    /// The active flag is set before the component is added, so an inactive view has not counted as
    /// activated. Views created active are activated in call order, which decides ties at the
    /// default priority of 10.
    /// </summary>
    private static VirtualCamera View(string name, Vector3 position, float orthographicSize = 5f, int priority = 10, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        go.Transform.Position = position;
        var view = go.AddComponent<VirtualCamera>();
        view.OrthographicSize = orthographicSize;
        view.Priority = priority;
        return view;
    }
}
