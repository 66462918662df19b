using System.Numerics;

namespace ZorlunLaunch.Art.Painting;

/// <summary>
/// A closed polygon (any winding, convex or not) with exact distances. Grow it
/// (<see cref="Shapes.Grown{T}"/>) for rounded corners; stars and regular polygons come from the factories.
/// </summary>
public readonly struct Polygon : IShape
{
    private readonly Vector2[] _points;

    public Polygon(params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 3)
        {
            throw new ArgumentException($"A polygon needs at least 3 corners, got {points.Length}.", nameof(points));
        }

        _points = points;
        var box = PixelBox.Empty;
        foreach (var point in points)
        {
            box = box.Include(point);
        }

        Bounds = box;
    }

    public ReadOnlySpan<Vector2> Points => _points;

    public PixelBox Bounds { get; }

    /// <summary>A star of <paramref name="points"/> tips; the first tip points at <paramref name="rotation"/> radians from straight up.</summary>
    public static Polygon Star(Vector2 centre, float outerRadius, float innerRadius, int points = 5, float rotation = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points, 3);
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = (MathF.PI * 0.5f) + rotation + (i * MathF.PI / points);
            var radius = i % 2 == 0 ? outerRadius : innerRadius;
            corners[i] = centre + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }

        return new Polygon(corners);
    }

    /// <summary>A regular polygon whose first corner points at <paramref name="rotation"/> radians from straight up.</summary>
    public static Polygon Regular(Vector2 centre, float radius, int sides, float rotation = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var corners = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var angle = (MathF.PI * 0.5f) + rotation + (i * MathF.Tau / sides);
            corners[i] = centre + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }

        return new Polygon(corners);
    }

    public float Distance(Vector2 p)
    {
        var points = _points;
        var first = p - points[0];
        var best = Vector2.Dot(first, first);
        var sign = 1f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var vi = points[i];
            var vj = points[j];
            var e = vj - vi;
            var w = p - vi;
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
            best = MathF.Min(best, Vector2.Dot(b, b));

            // Crossing count along +x decides inside from outside.
            var above = p.Y >= vi.Y;
            var below = p.Y < vj.Y;
            var left = (e.X * w.Y) > (e.Y * w.X);
            if ((above && below && left) || (!above && !below && !left))
            {
                sign = -sign;
            }
        }

        return sign * MathF.Sqrt(best);
    }
}
