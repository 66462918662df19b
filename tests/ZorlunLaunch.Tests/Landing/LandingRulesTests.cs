using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Landing;

/// <summary>The landing's two rules without the engine: the score for a tilt, and one frame of steering.</summary>
public sealed class LandingRulesTests
{
    [Theory]
    [InlineData(1000, 0.15f, 150)]
    [InlineData(999, 0.15f, 150)] // 149.85 rounds up
    [InlineData(1, 0.15f, 1)]
    [InlineData(0, 0.15f, 0)]
    [InlineData(2400, 0.15f, 360)]
    [InlineData(800, 0.15f, 121)] // in single precision 0.15 × 800 is a hair over 120
    public void The_most_a_landing_earns_is_a_fraction_of_the_flight_rounded_up(int flyScore, float multiplier, int max) =>
        Assert.Equal(max, LandingScore.Max(flyScore, multiplier));

    [Theory]
    [InlineData(0f, 1f, 150)]
    [InlineData(9f, 0.8f, 120)]
    [InlineData(351f, 0.8f, 120)] // a tilt of -9 as the engine reports it
    [InlineData(8.999999f, 0.8f, 120)] // 9 as the engine reads it back
    [InlineData(22.5f, 0.5f, 75)]
    [InlineData(337.5f, 0.5f, 75)]
    [InlineData(45f, 0f, 0)]
    [InlineData(315f, 0f, 0)]
    [InlineData(45.000004f, 0f, 0)] // a hair past the limit earns nothing, not a debt
    [InlineData(90f, 0f, 0)]
    public void An_upright_capsule_earns_the_most_and_one_at_the_limit_nothing(float angle, float quality, int score)
    {
        float q = LandingScore.Quality(angle, 45f);
        Assert.Equal(quality, q, 5);
        Assert.Equal(score, LandingScore.Score(q, 150));
    }

    private static readonly LandingSettings NewRecord = new();

    // (from angle, velocity, side, held) -> (angle, velocity), one frame at 60 per second.
    [Theory]
    [InlineData(0f, 0f, 1, false, 0.5f / 60f, 0.5f)] // drifting from rest: full speed far from the limit
    [InlineData(0f, 50f, 1, true, 56f / 60f, 56f)] // a held touch adds 6 every frame
    [InlineData(0f, 150f, 1, true, 100f / 60f, 100f)] // never faster than the limit
    [InlineData(0f, -150f, -1, true, 360f - (100f / 60f), -100f)]
    [InlineData(0.2f, -60f, -1, false, 360f + 0.2f - (60.5f / 60f), -60.5f)] // turning past upright wraps below 360
    [InlineData(359.5f, 60f, 1, false, 359.5f + (60.5f / 60f) - 360f, 60.5f)]
    [InlineData(45f, 100f, 1, true, 45f, 0f)] // sitting on the limit it turns toward: stopped
    [InlineData(315f, -100f, -1, true, 315f, 0f)]
    [InlineData(45f, -50f, -1, false, 45f - (50.5f / 60f), -50.5f)] // from the limit the other way at full speed
    [InlineData(22.5f, 60f, 1, false, 22.5f + (0.5f * 60.5f / 60f), 60.5f)] // half way to the limit: half speed
    public void One_frame_of_steering(float from, float velocity, int side, bool held, float angle, float newVelocity)
    {
        float v = velocity;
        float next = CapsuleSteering.Step(from, ref v, side, held, NewRecord, 1f / 60f);
        Assert.Equal(angle, next, 3);
        Assert.Equal(newVelocity, v, 4);
        Assert.InRange(next, 0f, 359.9999f);
    }

    [Theory]
    [InlineData(44.5f, 100f, 1)]
    [InlineData(315.5f, -100f, -1)]
    [InlineData(30f, 100f, 1)]
    [InlineData(330f, -100f, -1)]
    public void The_longest_frame_the_engine_takes_never_carries_the_capsule_past_its_limit(float from, float velocity, int side)
    {
        float v = velocity;
        float next = CapsuleSteering.Step(from, ref v, side, true, NewRecord, 1f / 3f);
        float tilt = OrvaneGames.Utilities.Utilities.DeltaAngle(0f, next);
        float before = OrvaneGames.Utilities.Utilities.DeltaAngle(0f, from);
        Assert.InRange(tilt * side, before * side, 45f);
    }
}
