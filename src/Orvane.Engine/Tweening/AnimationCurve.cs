namespace Orvane.Engine.Tweening;

/// <summary>
/// A designer curve through keyframes: cubic Hermite between neighbouring points, using the leaving
/// slope of the first and the arriving slope of the second, and held flat before the first point and
/// after the last. Used as a custom ease it maps the elapsed fraction of a tween (0..1) to the fraction
/// of the way covered. Evaluating allocates nothing; the keys never change after construction.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    /// <summary>A curve without points; it evaluates to 0 everywhere.</summary>
    public AnimationCurve()
    {
        _keys = [];
    }

    /// <summary>A curve through <paramref name="keys"/>, taken in time order (equal times keep their given order).</summary>
    public AnimationCurve(params Keyframe[] keys)
        : this((IEnumerable<Keyframe>)keys)
    {
    }

    /// <summary>A curve through <paramref name="keys"/>, taken in time order (equal times keep their given order).</summary>
    public AnimationCurve(IEnumerable<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var list = new List<Keyframe>(keys);
        for (var i = 0; i < list.Count; i++)
        {
            var key = list[i];
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
            {
                throw new ArgumentException(
                    $"Curve point {i} needs a finite time and value (got time {key.Time}, value {key.Value}).", nameof(keys));
            }

            if (float.IsNaN(key.InTangent) || float.IsNaN(key.OutTangent))
            {
                throw new ArgumentException($"Curve point {i} has a slope that is not a number.", nameof(keys));
            }
        }

        // A stable sort: designers may put two points at one time to make a jump.
        _keys = new Keyframe[list.Count];
        var order = new int[list.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) =>
        {
            var byTime = list[a].Time.CompareTo(list[b].Time);
            return byTime != 0 ? byTime : a.CompareTo(b);
        });
        for (var i = 0; i < order.Length; i++)
        {
            _keys[i] = list[order[i]];
        }
    }

    /// <summary>The points in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    /// <summary>A straight line between two points.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>A smooth start and stop between two points (flat slopes at both).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>The same value everywhere.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>The curve's value at <paramref name="time"/> (held at the end points outside their range).</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (!(time > keys[0].Time))
        {
            return keys[0].Value; // also catches NaN
        }

        var last = keys.Length - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Value;
        }

        // The last point at or before the time; the one after it is strictly later.
        int low = 0, high = last;
        while (high - low > 1)
        {
            var mid = (low + high) >> 1;
            if (keys[mid].Time <= time)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }

        var k0 = keys[low];
        var k1 = keys[high];
        var span = k1.Time - k0.Time;
        if (span <= 0f)
        {
            return k1.Value;
        }

        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent))
        {
            return k0.Value; // a stepped segment
        }

        var s = (time - k0.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * k0.Value) + (h10 * k0.OutTangent * span) + (h01 * k1.Value) + (h11 * k1.InTangent * span);
    }
}
