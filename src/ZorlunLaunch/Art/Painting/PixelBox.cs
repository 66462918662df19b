/*
 * Bounds arithmetic for shapes and clips: boxes are built from points or half sizes, grown, and
 * intersected with the clip before the painter derives its loop limits.
 */
using System.Numerics;

namespace ZorlunLaunch.Art.Painting;

/// <summary>An axis-aligned box in painter pixels (y up); an empty box has its max below its min.</summary>
public readonly record struct PixelBox(float MinX, float MinY, float MaxX, float MaxY)
{
    /// <summary>
    /// Inverted extremes make this the identity for Include and Union: including x = 3 gives min 3
    /// and max 3.
    /// </summary>
    public static readonly PixelBox Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    /// <summary>
    /// Quartered so Width and Height stay finite, at half of float.MaxValue.
    /// </summary>
    public static readonly PixelBox Everything = new(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 4, float.MaxValue / 4);

    /// <summary>
    /// Strict comparison, so a single point or a line is not empty.
    /// </summary>
    public bool IsEmpty => MaxX < MinX || MaxY < MinY;

    public float Width => MaxX - MinX;

    public float Height => MaxY - MinY;

    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f);

    public static PixelBox Around(Vector2 centre, Vector2 halfSize) =>
        new(centre.X - halfSize.X, centre.Y - halfSize.Y, centre.X + halfSize.X, centre.Y + halfSize.Y);

    /// <summary>
    /// Without the empty check, 5..3 grown by 2 would become 3..5.
    /// </summary>
    public PixelBox Grow(float by) => IsEmpty ? this : new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public PixelBox Offset(Vector2 by) => IsEmpty ? this : new(MinX + by.X, MinY + by.Y, MaxX + by.X, MaxY + by.Y);

    public PixelBox Union(PixelBox other) =>
        new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY));

    /// <summary>
    /// Disjoint boxes come out inverted: 0..2 with 5..9 gives 5..2, which IsEmpty reports.
    /// </summary>
    public PixelBox Intersect(PixelBox other) =>
        new(MathF.Max(MinX, other.MinX), MathF.Max(MinY, other.MinY), MathF.Min(MaxX, other.MaxX), MathF.Min(MaxY, other.MaxY));

    public PixelBox Include(Vector2 point) =>
        new(MathF.Min(MinX, point.X), MathF.Min(MinY, point.Y), MathF.Max(MaxX, point.X), MathF.Max(MaxY, point.Y));
}
