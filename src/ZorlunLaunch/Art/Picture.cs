using System.Numerics;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art.Painting;

namespace ZorlunLaunch.Art;

/// <summary>A painted picture waiting to go into an atlas: its name, pixels, pivot (in pixels from the bottom-left) and scale.</summary>
internal sealed record Picture(string Name, Painter Painter, Vector2 PivotPixels, float PixelsPerUnit)
{
    private Texture2D? _texture;

    public Vector2 Pivot => new(PivotPixels.X / Painter.Width, PivotPixels.Y / Painter.Height);

    /// <summary>The pixels as a texture, made on first use (by the thread that painted the picture).</summary>
    public Texture2D Texture => _texture ??= Painter.ToTexture(Name);
}
