using System.Numerics;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art.Painting;
using static ZorlunLaunch.Art.Painting.Shapes;

namespace ZorlunLaunch.Art;

/// <summary>
/// The game's icon: a white rocket climbing out of a flame through the night sky, on a rounded square.
/// The window shows it, and the Linux package carries it as a PNG (written by --export-icon).
/// </summary>
public static class GameIcon
{
    /// <summary>The size the package's PNG and the window icon are painted at.</summary>
    public const int DefaultSize = 256;

    /// <summary>Paints the icon at <paramref name="size"/> × <paramref name="size"/> pixels.</summary>
    public static Texture2D Paint(int size = DefaultSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var painter = new Painter(size, size);
        float s = size / 256f;
        Vector2 At(float x, float y) => new(x * s, y * s);

        var tile = new RoundedBox(At(128f, 128f), At(120f, 120f), 44f * s);
        painter.Fill(tile, Painting.Paint.Vertical(8f * s, Palette.SkyPad, 248f * s, Palette.DeepSpace));
        painter.BeginClip(tile);
        painter.Fill(new Circle(At(128f, -30f), 110f * s), Palette.HorizonGlow.WithAlpha(0.45f));
        foreach (var (x, y, r) in new[] { (52f, 200f, 9f), (196f, 214f, 6f), (206f, 150f, 7f), (70f, 140f, 5f), (168f, 236f, 4f) })
        {
            painter.Fill(Polygon.Star(At(x, y), r * s, r * 0.4f * s, 4), Palette.Gold);
        }

        // The rocket leans a little, climbing to the upper right.
        var pivot = At(128f, 128f);
        const float lean = -0.42f;
        var flame = new Ellipse(At(128f, 58f), At(22f, 44f));
        painter.FillSoft(Rotate(flame, pivot, lean), Palette.FlameOuter, 6f * s);
        painter.Fill(Rotate(new Ellipse(At(128f, 64f), At(13f, 30f)), pivot, lean), Palette.FlameInner);

        var fins = new Trapezoid(At(128f, 96f), 46f * s, 20f * s, 18f * s);
        painter.FillOutlined(Rotate(fins, pivot, lean), Palette.Failure, Palette.Ink, 4f * s);
        var body = SmoothUnion(new Ellipse(At(128f, 150f), At(30f, 72f)), new RoundedBox(At(128f, 112f), At(28f, 26f), 10f * s), 8f * s);
        painter.FillOutlined(Rotate(body, pivot, lean), Palette.Hull, Palette.Ink, 4f * s);
        painter.Fill(Rotate(new RoundedBox(At(128f, 118f), At(29f, 6f), 0f), pivot, lean), Palette.Failure);
        painter.FillOutlined(Rotate(new Circle(At(128f, 160f), 14f * s), pivot, lean), Palette.Glass, Palette.Ink, 4f * s);
        painter.Fill(Rotate(new Circle(At(123f, 165f), 4.5f * s), pivot, lean), Palette.Hull.WithAlpha(0.8f));
        painter.EndClip();
        return painter.ToTexture("game-icon");
    }

    /// <summary>Writes the icon as a PNG file (folders made as needed) and returns its full path.</summary>
    public static string WritePng(string path, int size = DefaultSize)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        PngWriter.Write(Paint(size), full);
        return full;
    }
}
