using System.Numerics;

namespace ZorlunLaunch.Art.Painting;

/// <summary>A line from A to B with round ends, <see cref="Radius"/> thick on each side (a capsule).</summary>
public readonly struct Segment(Vector2 a, Vector2 b, float radius) : IShape
{
    public Vector2 A { get; } = a;

    public Vector2 B { get; } = b;

    public float Radius { get; } = radius;

    public PixelBox Bounds => PixelBox.Empty.Include(A).Include(B).Grow(Radius);

    public float Distance(Vector2 p)
    {
        var pa = p - A;
        var ba = B - A;
        var lengthSquared = Vector2.Dot(ba, ba);
        var h = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(pa, ba) / lengthSquared, 0f, 1f) : 0f;
        return (pa - (ba * h)).Length() - Radius;
    }
}
