using System.Numerics;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art.Painting;

namespace ZorlunLaunch.Art;

/// <summary>
/// A painted picture waiting to go into an atlas: its name, size, pivot (in pixels from the
/// bottom-left) and scale. <see cref="Bake"/> turns the painting into a texture and lets the painter's
/// working pixels go, so a whole build never holds every painter at once.
/// </summary>
internal sealed class Picture(string name, Painter painter, Vector2 pivotPixels, float pixelsPerUnit)
{
    private Painter? _painter = painter;
    private Texture2D? _texture;

    public string Name { get; } = name;

    public int Width { get; } = painter.Width;

    public int Height { get; } = painter.Height;

    public Vector2 PivotPixels { get; } = pivotPixels;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>The pivot as a fraction of the size, from the bottom-left.</summary>
    public Vector2 Pivot => new(PivotPixels.X / Width, PivotPixels.Y / Height);

    /// <summary>The painting, until it has been baked.</summary>
    public Painter Painter => _painter ?? throw new InvalidOperationException($"Picture '{Name}' has been baked into a texture.");

    /// <summary>The pixels as a texture (baking the picture if that has not happened yet).</summary>
    public Texture2D Texture
    {
        get
        {
            Bake();
            return _texture!;
        }
    }

    public Picture Bake()
    {
        if (_texture == null)
        {
            _texture = Painter.ToTexture(Name);
            _painter = null;
        }

        return this;
    }
}
