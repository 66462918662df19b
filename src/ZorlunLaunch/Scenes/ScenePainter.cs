using System.Numerics;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Scenes;

/// <summary>
/// Paints smooth flat shapes into a picture once at start-up. Shapes are given as signed distances
/// (negative inside, in pixels), so every edge is softened over one pixel and outlines are the same
/// shape grown by a width. Coordinates are pixels with the origin at the bottom-left and y up, like the
/// world; the picture comes out top row first, as textures keep it.
/// </summary>
internal sealed class ScenePainter
{
    private readonly Vector4[] _pixels;

    public ScenePainter(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour at a pixel (x from the left, y from the bottom), straight alpha.</summary>
    public Color this[int x, int y]
    {
        get
        {
            Vector4 p = _pixels[(y * Width) + x];
            return new Color(p.X, p.Y, p.Z, p.W);
        }
    }

    // ---- distances ----

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A close enough distance to an ellipse for edges a pixel wide.</summary>
    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        Vector2 q = (p - centre) / radii;
        float length = q.Length();
        return (length - 1f) * MathF.Min(radii.X, radii.Y);
    }

    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 halfSize, float cornerRadius)
    {
        Vector2 q = Vector2.Abs(p - centre) - halfSize + new Vector2(cornerRadius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - cornerRadius;
    }

    /// <summary>Distance to a convex polygon whose corners go round anticlockwise.</summary>
    public static float ConvexPolygon(Vector2 p, ReadOnlySpan<Vector2> corners)
    {
        float outside = float.MinValue;
        float nearestEdge = float.MaxValue;
        bool inside = true;
        for (int i = 0; i < corners.Length; i++)
        {
            Vector2 a = corners[i];
            Vector2 b = corners[(i + 1) % corners.Length];
            Vector2 edge = b - a;
            Vector2 normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            float side = Vector2.Dot(p - a, normal);
            outside = MathF.Max(outside, side);
            if (side > 0f)
            {
                inside = false;
            }

            float t = Math.Clamp(Vector2.Dot(p - a, edge) / edge.LengthSquared(), 0f, 1f);
            nearestEdge = MathF.Min(nearestEdge, Vector2.Distance(p, a + (edge * t)));
        }

        return inside ? outside : nearestEdge;
    }

    // ---- painting ----

    /// <summary>Paints every pixel whose distance is below zero, blending the one-pixel rim.</summary>
    public void Fill(Func<Vector2, float> distance, Color color, RectInt? area = null)
    {
        ArgumentNullException.ThrowIfNull(distance);
        RectInt box = Clip(area ?? new RectInt(0, 0, Width, Height));
        for (int y = box.Y; y < box.Y + box.Height; y++)
        {
            for (int x = box.X; x < box.X + box.Width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage > 0f)
                {
                    Blend(x, y, color, coverage);
                }
            }
        }
    }

    /// <summary>A shape with a dark rim <paramref name="outlineWidth"/> pixels wide around it.</summary>
    public void FillOutlined(Func<Vector2, float> distance, Color color, Color outline, float outlineWidth, RectInt? area = null)
    {
        Fill(p => distance(p) - outlineWidth, outline, area);
        Fill(distance, color, area);
    }

    /// <summary>Paints colour whose opacity the function gives for each pixel centre (soft glows, gradients).</summary>
    public void Shade(Func<Vector2, Color> colorAt, RectInt? area = null)
    {
        ArgumentNullException.ThrowIfNull(colorAt);
        RectInt box = Clip(area ?? new RectInt(0, 0, Width, Height));
        for (int y = box.Y; y < box.Y + box.Height; y++)
        {
            for (int x = box.X; x < box.X + box.Width; x++)
            {
                Color c = colorAt(new Vector2(x + 0.5f, y + 0.5f));
                if (c.A > 0f)
                {
                    Blend(x, y, c with { A = 1f }, Math.Clamp(c.A, 0f, 1f));
                }
            }
        }
    }

    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height, name);
        for (int y = 0; y < Height; y++)
        {
            int row = Height - 1 - y;
            for (int x = 0; x < Width; x++)
            {
                Vector4 p = _pixels[(y * Width) + x];
                texture.Pixels[(row * Width) + x] = new Color(p.X, p.Y, p.Z, p.W).ToColor32();
            }
        }

        texture.Apply();
        return texture;
    }

    private void Blend(int x, int y, Color color, float coverage)
    {
        ref Vector4 dst = ref _pixels[(y * Width) + x];
        float a = color.A * coverage;
        float outA = a + (dst.W * (1f - a));
        if (outA <= 0f)
        {
            return;
        }

        float keep = dst.W * (1f - a);
        dst = new Vector4(
            ((color.R * a) + (dst.X * keep)) / outA,
            ((color.G * a) + (dst.Y * keep)) / outA,
            ((color.B * a) + (dst.Z * keep)) / outA,
            outA);
    }

    private RectInt Clip(RectInt area)
    {
        int x0 = Math.Max(0, area.X);
        int y0 = Math.Max(0, area.Y);
        int x1 = Math.Min(Width, area.X + area.Width);
        int y1 = Math.Min(Height, area.Y + area.Height);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>A block of whole pixels, bottom-left corner and size.</summary>
    public readonly record struct RectInt(int X, int Y, int Width, int Height);
}
