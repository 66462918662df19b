using Orvane.Engine.Tweening;

namespace Orvane.Engine.Tests.Tweening;

public sealed class AnimationCurveTests : TweenTest
{
    public static TheoryData<string, AnimationCurve, float, float> Cases() => new()
    {
        { "line, middle", AnimationCurve.Linear(0f, 0f, 1f, 1f), 0.5f, 0.5f },
        { "line, steep", AnimationCurve.Linear(0f, 2f, 2f, 6f), 0.5f, 3f },
        { "flat slopes, middle", AnimationCurve.EaseInOut(0f, 0f, 1f, 1f), 0.5f, 0.5f },
        { "flat slopes, quarter", AnimationCurve.EaseInOut(0f, 0f, 1f, 1f), 0.25f, 0.15625f },
        { "held before the first point", AnimationCurve.Linear(0.2f, 3f, 1f, 5f), -1f, 3f },
        { "held after the last point", AnimationCurve.Linear(0.2f, 3f, 1f, 5f), 9f, 5f },
        { "not a number holds the start", AnimationCurve.Linear(0f, 3f, 1f, 5f), float.NaN, 3f },
        { "no points", new AnimationCurve(), 0.5f, 0f },
        { "one point", new AnimationCurve(new Keyframe(0.3f, 7f)), 0.9f, 7f },
        { "constant", AnimationCurve.Constant(0f, 1f, 0.4f), 0.7f, 0.4f },

        // Slopes scale with the segment's length: from 0 at slope 2 over a 0.5-long segment to 0 at slope 0:
        // h10(0.5) * 2 * 0.5 = 0.125.
        { "slope on a short segment", new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(0.5f, 0f)), 0.25f, 0.125f },

        // Three points: the middle one is reached exactly, either side eases into it.
        { "on a middle point", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)), 0.5f, 1f },
        { "between later points", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)), 0.75f, 0.5f },

        // Points given out of order are played in time order.
        { "sorted by time", new AnimationCurve(new Keyframe(1f, 1f, 1f, 1f), new Keyframe(0f, 0f, 1f, 1f)), 0.25f, 0.25f },

        // An endless slope holds the value until the next point (a step).
        { "stepped", new AnimationCurve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(1f, 1f)), 0.9f, 0f },

        // Two points at one time make a jump: after it the later one counts.
        { "jump", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f)), 0.75f, 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates(string name, AnimationCurve curve, float time, float expected)
    {
        _ = name;
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    [InlineData(0f, 0f, float.NaN)]
    public void Rejects_points_that_are_not_numbers(float time, float value, float slope)
    {
        var error = Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(time, value, slope, slope)));
        Assert.Contains("point 0", error.Message);
    }

    [Fact]
    public void A_curve_eases_a_tween()
    {
        // Up to double the distance half way, then back: a designer's overshoot.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.5f, 2f), new Keyframe(1f, 1f));
        var t = Make();
        t.MoveXTo(10f, 1f).SetEase(curve);

        Tick(5);
        Near(20f, t.Position.X, 1e-3f);
        Tick(5);
        Assert.Equal(10f, t.Position.X);
    }
}
