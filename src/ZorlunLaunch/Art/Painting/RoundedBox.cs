using System.Numerics;

namespace ZorlunLaunch.Art.Painting;

/// <summary>An axis-aligned box with rounded corners (a radius of half the shorter side makes a pill).</summary>
public readonly struct RoundedBox : IShape
{
    public RoundedBox(Vector2 centre, Vector2 halfSize, float cornerRadius)
    {
        Centre = centre;
        HalfSize = halfSize;
        CornerRadius = Math.Clamp(cornerRadius, 0f, MathF.Min(halfSize.X, halfSize.Y));
    }

    /// <summary>A box from its bottom-left corner and size.</summary>
    public static RoundedBox FromCorner(float x, float y, float width, float height, float cornerRadius) =>
        new(new Vector2(x + (width * 0.5f), y + (height * 0.5f)), new Vector2(width * 0.5f, height * 0.5f), cornerRadius);

    public Vector2 Centre { get; }

    public Vector2 HalfSize { get; }

    public float CornerRadius { get; }

    public PixelBox Bounds => PixelBox.Around(Centre, HalfSize);

    public float Distance(Vector2 p)
    {
        var q = Vector2.Abs(p - Centre) - HalfSize + new Vector2(CornerRadius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - CornerRadius;
    }
}
