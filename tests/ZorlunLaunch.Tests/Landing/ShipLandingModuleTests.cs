/*
 * Drives the capsule without the landing controller, by posting touch events on the bus and
 * running host frames, then reads its angle, velocity and flames. LandingScope supplies the fresh
 * engine and bus, and NewCapsule builds the capsule with no parent. A test runs one frame first so
 * that the capsule has started, and calls StartLanding before it expects steering. A posted touch
 * acts at once, while turning and the velocity limit come with the frame, so the order of posts
 * and frames decides the numbers.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Scenes.Landing;
using ZorlunLaunch.Settings;
using Util = OrvaneGames.Utilities.Utilities;

namespace ZorlunLaunch.Tests.Landing;

public sealed class ShipLandingModuleTests
{
    private static ShipLandingModule NewCapsule(LandingSettings? settings = null) =>
        LandingCapsule.Build(null, ZorlunType.Quibb, LandingStage.Art, settings ?? new LandingSettings()).GetComponent<ShipLandingModule>()!;

    private static float Tilt(ShipLandingModule capsule) => Util.DeltaAngle(0f, capsule.LocalAngle);

    // The seed that makes a new capsule drift to the given side.
    private static void SeedFor(int side)
    {
        // Tries seeds from 1 up, with no upper bound, until the first draw of one falls on the
        // wanted side: above 0.5 means -1, anything else 1.
        for (int seed = 1; ; seed++)
        {
            GameRandom.InitState(seed);
            if ((GameRandom.Value > 0.5f ? -1 : 1) == side)
            {
                // The check used up a draw, so the seed is set again to give the capsule that same
                // first value. Nothing else may draw before the capsule does.
                GameRandom.InitState(seed);
                return;
            }
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void Left_alone_the_capsule_tilts_ever_more_slowly_toward_its_random_side_and_never_past_the_limit(int side)
    {
        using var scope = new LandingScope();
        SeedFor(side);
        ShipLandingModule capsule = NewCapsule();
        scope.Host.RunFrame();
        Assert.Equal(side, capsule.LastTouchSide);
        capsule.StartLanding();

        float previous = 0f;
        float previousStep = float.MaxValue;
        for (int frame = 0; frame < 1200; frame++)
        {
            scope.Host.RunFrame();
            // Multiplying by the side makes both directions count upward, so one set of bounds
            // serves -1 and 1.
            float tilt = Tilt(capsule) * side;
            Assert.InRange(tilt, previous, 45f);
            Assert.InRange(MathF.Abs(capsule.AngularVelocity), 0f, 100f);
            float step = tilt - previous;
            // Earlier steps may grow, because the velocity still gains 0.5 a frame. Near the limit
            // the shrinking way left outweighs that: at 40 degrees only 5/45 of the speed turns
            // the capsule.
            if (tilt > 40f)
            {
                // Near the limit every frame turns it less than the one before.
                Assert.True(step <= previousStep + 1e-4f, $"frame {frame}: turned {step} after {previousStep}");
            }

            previousStep = step;
            previous = tilt;
        }

        Assert.InRange(previous, 44f, 45f);
        Assert.False(capsule._leftFlame!.ActiveSelf);
        Assert.False(capsule._rightFlame!.ActiveSelf);
    }

    [Fact]
    public void A_touch_pushes_at_once_a_held_touch_every_frame_and_the_last_side_keeps_drifting()
    {
        using var scope = new LandingScope();
        SeedFor(-1);
        ShipLandingModule capsule = NewCapsule();
        scope.Host.RunFrame();
        capsule.StartLanding();

        var velocities = new List<float>();
        OrvaneEventBus.Post(default(LandingStartRightTouchEvent));
        velocities.Add(capsule.AngularVelocity);
        Assert.True(capsule._rightFlame!.ActiveSelf);
        Assert.Equal(1, capsule.LastTouchSide);
        scope.Host.RunFrame();
        velocities.Add(capsule.AngularVelocity);
        scope.Host.RunFrame();
        velocities.Add(capsule.AngularVelocity);
        OrvaneEventBus.Post(default(LandingEndRightTouchEvent));
        Assert.False(capsule._rightFlame.ActiveSelf);
        scope.Host.RunFrame();
        velocities.Add(capsule.AngularVelocity);
        scope.Host.RunFrame();
        velocities.Add(capsule.AngularVelocity);

        // The impulse gives 50 at once, two held frames add 6 each for 56 and 62, and after the
        // lift two frames of drift add 0.5 each for 62.5 and 63.
        Assert.Equal([50f, 56f, 62f, 62.5f, 63f], velocities);
        Assert.True(Tilt(capsule) > 0f);
    }

    [Fact]
    public void The_angular_velocity_is_back_within_its_limit_after_a_frame_even_after_an_impulse_on_a_fast_turn()
    {
        using var scope = new LandingScope();
        ShipLandingModule capsule = NewCapsule();
        scope.Host.RunFrame();
        capsule.StartLanding();
        // 320 is a tilt of -40, which leaves room to turn right: ten frames at no more than 100
        // degrees per second cover under 17 degrees.
        capsule.Transform.LocalEulerAngles = new Vector3(0f, 0f, 320f);

        OrvaneEventBus.Post(default(LandingStartRightTouchEvent));
        scope.Host.RunFrames(10);
        // 50 plus ten times 6 would be 110, so the limit of 100 has cut it by now.
        Assert.Equal(100f, capsule.AngularVelocity);
        OrvaneEventBus.Post(default(LandingEndRightTouchEvent));
        OrvaneEventBus.Post(default(LandingStartRightTouchEvent));
        // An impulse adds its 50 without a limit; the next frame brings 150 back to 100.
        Assert.Equal(150f, capsule.AngularVelocity);
        scope.Host.RunFrame();
        Assert.Equal(100f, capsule.AngularVelocity);
    }

    [Fact]
    public void A_tilt_of_minus_ten_is_read_and_written_back_as_350()
    {
        using var scope = new LandingScope();
        // With no drift the frame leaves the angle alone, and only the conversion between -10 and
        // 350 is left to see.
        ShipLandingModule capsule = NewCapsule(new LandingSettings { StaticVelocity = 0f });
        scope.Host.RunFrame();
        capsule.StartLanding();
        capsule.Transform.LocalEulerAngles = new Vector3(0f, 0f, -10f);
        Assert.Equal(350f, capsule.LocalAngle, 3);

        scope.Host.RunFrame();
        Assert.Equal(350f, capsule.LocalAngle, 3);
        Assert.Equal(350f, capsule.Transform.LocalEulerAngles.Z, 3);
    }

    public static TheoryData<string> IdleMoments() => new() { "before the descent", "after the descent" };

    [Theory]
    [MemberData(nameof(IdleMoments))]
    public void An_idle_capsule_ignores_touches_and_does_not_turn_by_itself(string moment)
    {
        using var scope = new LandingScope();
        ShipLandingModule capsule = NewCapsule();
        scope.Host.RunFrame();
        capsule.Transform.LocalEulerAngles = new Vector3(0f, 0f, 12f);
        using var posts = new LandingPosts();
        if (moment == "after the descent")
        {
            capsule.StartLanding();
            OrvaneEventBus.Post(default(LandingStartLeftTouchEvent));
            scope.Host.RunFrames(5);
            capsule.EndLanding();
            // EndLanding posts the ended event itself and puts out the flame although the touch
            // was never lifted.
            Assert.Equal(["LandingStartLeftTouchEvent", "LandingEndedEvent"], posts.Names);
            Assert.False(capsule._leftFlame!.ActiveSelf);
        }

        // Read after the descent case has turned the capsule: five frames of left touch bring it
        // from 12 to about 6.3, and it must stay there.
        float angle = capsule.LocalAngle;
        float velocity = capsule.AngularVelocity;
        OrvaneEventBus.Post(default(LandingStartRightTouchEvent));
        scope.Host.RunFrames(30);
        OrvaneEventBus.Post(default(LandingEndRightTouchEvent));
        OrvaneEventBus.Post(default(LandingStartLeftTouchEvent));
        scope.Host.RunFrames(30);

        Assert.Equal(angle, capsule.LocalAngle);
        Assert.Equal(velocity, capsule.AngularVelocity);
        Assert.False(capsule._leftFlame!.ActiveSelf);
        Assert.False(capsule._rightFlame!.ActiveSelf);
        Assert.False(capsule.IsLanding);
        Assert.NotEqual(0f, capsule.LocalAngle); // frozen where it was, not straightened
    }

    [Fact]
    public void Centring_turns_the_capsule_upright_the_short_way_then_puts_the_flames_out_and_reports()
    {
        using var scope = new LandingScope();
        ShipLandingModule capsule = NewCapsule();
        scope.Host.RunFrame();
        capsule.Transform.LocalEulerAngles = new Vector3(0f, 0f, 330f);
        capsule._leftFlame!.SetActive(true);
        int reports = 0;
        capsule.Center(() => reports++);

        // At 0.375 seconds the turn is still under way, and by 0.775 it must be over.
        scope.Host.RunSeconds(0.375);
        float halfway = Tilt(capsule);
        Assert.InRange(halfway, -30f, -0.5f); // turned back through -15ish, never round through 180
        scope.Host.RunSeconds(0.4);

        Assert.Equal(1, reports);
        Assert.Equal(0f, Tilt(capsule), 3);
        Assert.False(capsule._leftFlame.ActiveSelf);
        Assert.False(capsule._rightFlame!.ActiveSelf);
    }
}
