using System.Numerics;

namespace Orvane.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Sprite"/> in the world as a quad placed by the transform (position,
/// z rotation, scale and parents), tinted by <see cref="Color"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    private Vector2? _size;

    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied into the sprite's pixels; alpha 0 draws nothing.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture left to right about the pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top to bottom about the pivot.</summary>
    public bool FlipY { get; set; }

    /// <summary>
    /// Draw size in world units (before the transform's scale) instead of the sprite's own size; null
    /// uses the sprite's size. Lets one white pixel cover a whole sky.
    /// </summary>
    public Vector2? Size
    {
        get => _size;
        set
        {
            if (value is { } size && (!float.IsFinite(size.X) || !float.IsFinite(size.Y)))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sprite's draw size must be finite.");
            }

            _size = value;
        }
    }

    /// <summary>The size drawn before the transform's scale: <see cref="Size"/> or the sprite's size.</summary>
    public Vector2 DrawSize => _size ?? Sprite?.Size ?? Vector2.Zero;

    /// <summary>
    /// The world-space box around the drawn quad (rotation and scale included), flat at the transform's
    /// z. With no sprite and no size it is an empty box at the transform's position.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            var toWorld = LocalToWorld2D();
            Corners(toWorld, out var bl, out var br, out var tr, out var tl);
            var min = Vector2.Min(Vector2.Min(bl, br), Vector2.Min(tr, tl));
            var max = Vector2.Max(Vector2.Max(bl, br), Vector2.Max(tr, tl));
            var z = Transform.Position.Z;
            return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
        }
    }

    internal override DrawOutcome Draw(IGraphicsDevice device, in Matrix3x2 worldToScreen, float screenWidth, float screenHeight)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A <= 0f)
        {
            return DrawOutcome.Hidden;
        }

        var toScreen = LocalToWorld2D() * worldToScreen;
        Corners(toScreen, out var bl, out var br, out var tr, out var tl);
        var minX = MathF.Min(MathF.Min(bl.X, br.X), MathF.Min(tr.X, tl.X));
        var maxX = MathF.Max(MathF.Max(bl.X, br.X), MathF.Max(tr.X, tl.X));
        var minY = MathF.Min(MathF.Min(bl.Y, br.Y), MathF.Min(tr.Y, tl.Y));
        var maxY = MathF.Max(MathF.Max(bl.Y, br.Y), MathF.Max(tr.Y, tl.Y));
        if (OffScreen(minX, minY, maxX, maxY, screenWidth, screenHeight))
        {
            return DrawOutcome.Culled;
        }

        var uv = sprite.Uv;
        if (FlipX)
        {
            uv = uv with { U0 = uv.U1, U1 = uv.U0 };
        }

        if (FlipY)
        {
            uv = uv with { V0 = uv.V1, V1 = uv.V0 };
        }

        device.DrawQuad(sprite.Texture, uv, bl, br, tr, tl, Color);
        return DrawOutcome.Drawn;
    }

    /// <summary>The quad's corners through <paramref name="matrix"/>; a flip mirrors the quad about the pivot.</summary>
    private void Corners(in Matrix3x2 matrix, out Vector2 bottomLeft, out Vector2 bottomRight, out Vector2 topRight, out Vector2 topLeft)
    {
        var size = DrawSize;
        var pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        var x0 = -pivot.X * size.X;
        var x1 = x0 + size.X;
        var y0 = -pivot.Y * size.Y;
        var y1 = y0 + size.Y;
        if (FlipX)
        {
            (x0, x1) = (-x1, -x0);
        }

        if (FlipY)
        {
            (y0, y1) = (-y1, -y0);
        }

        bottomLeft = Vector2.Transform(new Vector2(x0, y0), matrix);
        bottomRight = Vector2.Transform(new Vector2(x1, y0), matrix);
        topRight = Vector2.Transform(new Vector2(x1, y1), matrix);
        topLeft = Vector2.Transform(new Vector2(x0, y1), matrix);
    }
}
