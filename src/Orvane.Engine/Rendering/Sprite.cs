using System.Numerics;

namespace Orvane.Engine.Rendering;

/// <summary>
/// A picture cut from a texture: a pixel rectangle, a pivot and a pixels-per-unit scale. The rectangle
/// is in texture pixels counted from the texture's bottom-left corner with y up (like every
/// <see cref="Rendering.Rect"/>); the pivot runs 0..1 from the rectangle's bottom-left corner.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    private Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Size = rect.Size / pixelsPerUnit;

        // Texture coordinates run from the top row down.
        Uv = new UvRect(
            rect.X / texture.Width,
            1f - (rect.YMax / texture.Height),
            rect.XMax / texture.Width,
            1f - (rect.Y / texture.Height));
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    /// <summary>The picture's pixels in the texture (bottom-left origin, y up).</summary>
    public Rect Rect { get; }

    /// <summary>The point the sprite is placed and turned about, 0..1 from its bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units: the rectangle's size divided by <see cref="PixelsPerUnit"/>.</summary>
    public Vector2 Size { get; }

    /// <summary>The rectangle as texture coordinates (v = 0 at the top row).</summary>
    public UvRect Uv { get; }

    /// <summary>Cuts a sprite from <paramref name="texture"/>; the rectangle must lie inside the texture.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!float.IsFinite(rect.X) || !float.IsFinite(rect.Y) || !(rect.Width > 0f) || !(rect.Height > 0f)
            || !float.IsFinite(rect.Width) || !float.IsFinite(rect.Height))
        {
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"A sprite of texture '{texture.Name}' needs a rectangle of positive size.");
        }

        if (rect.X < 0f || rect.Y < 0f || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(
                nameof(rect),
                rect,
                $"The sprite rectangle lies outside texture '{texture.Name}' ({texture.Width}x{texture.Height}).");
        }

        if (!float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(pivot), pivot, $"A sprite of texture '{texture.Name}' needs a finite pivot.");
        }

        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, $"A sprite of texture '{texture.Name}' needs a positive number of pixels per unit.");
        }

        return new Sprite(name ?? texture.Name, texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>The whole texture as one sprite, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        Create(texture, new Rect(0, 0, texture?.Width ?? 0, texture?.Height ?? 0), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public override string ToString() => $"{Name} {Rect.Width}x{Rect.Height}px";
}
