using System.Numerics;

namespace ZorlunLaunch.Art.Painting;

/// <summary>
/// A trapezoid standing upright, symmetric about its centre line: <see cref="BottomHalfWidth"/> at
/// its foot, <see cref="TopHalfWidth"/> at its top. Exact distances without a loop over edges, so the
/// big rocket bodies stay cheap.
/// </summary>
public readonly struct Trapezoid(Vector2 centre, float bottomHalfWidth, float topHalfWidth, float halfHeight) : IShape
{
    public Vector2 Centre { get; } = centre;

    public float BottomHalfWidth { get; } = bottomHalfWidth;

    public float TopHalfWidth { get; } = topHalfWidth;

    public float HalfHeight { get; } = halfHeight;

    public PixelBox Bounds => PixelBox.Around(Centre, new Vector2(MathF.Max(BottomHalfWidth, TopHalfWidth), HalfHeight));

    public float Distance(Vector2 p)
    {
        var q = p - Centre;
        q.X = MathF.Abs(q.X);
        var k1 = new Vector2(TopHalfWidth, HalfHeight);
        var k2 = new Vector2(TopHalfWidth - BottomHalfWidth, 2f * HalfHeight);
        var ca = new Vector2(q.X - MathF.Min(q.X, q.Y < 0f ? BottomHalfWidth : TopHalfWidth), MathF.Abs(q.Y) - HalfHeight);
        var cb = q - k1 + (k2 * Math.Clamp(Vector2.Dot(k1 - q, k2) / Vector2.Dot(k2, k2), 0f, 1f));
        var sign = cb.X < 0f && ca.Y < 0f ? -1f : 1f;
        return sign * MathF.Sqrt(MathF.Min(Vector2.Dot(ca, ca), Vector2.Dot(cb, cb)));
    }
}
