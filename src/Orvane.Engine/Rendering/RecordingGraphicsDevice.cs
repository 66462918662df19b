using System.Numerics;

namespace Orvane.Engine.Rendering;

/// <summary>
/// A graphics device that draws nothing and remembers what it was asked to draw: counts of quads,
/// triangles and text lines for the current frame (a frame begins at <see cref="Clear"/>), and, when
/// asked, the texts and quads themselves. Text is measured with fixed proportions: each character is
/// <see cref="CharacterWidth"/> x size wide and a line is <see cref="LineHeight"/> x size tall. Used by
/// tests and the headless host.
/// </summary>
public sealed class RecordingGraphicsDevice : IGraphicsDevice
{
    public const float CharacterWidth = 0.55f;
    public const float LineHeight = 1.2f;

    private readonly int? _width;
    private readonly int? _height;
    private readonly List<DrawnText> _texts = new();
    private readonly List<DrawnQuad> _quads = new();
    private readonly List<Rect> _clips = new();

    /// <summary>A device as big as <see cref="Screen"/> (it follows the screen's size).</summary>
    public RecordingGraphicsDevice()
    {
    }

    /// <summary>A device of a fixed size in pixels.</summary>
    public RecordingGraphicsDevice(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _width = width;
        _height = height;
    }

    public int ScreenWidth => _width ?? Screen.Width;

    public int ScreenHeight => _height ?? Screen.Height;

    /// <summary>Keep every drawn text line (as a string) in <see cref="Texts"/>; off by default, since it allocates.</summary>
    public bool CaptureText { get; set; }

    /// <summary>Keep every drawn quad in <see cref="Quads"/>.</summary>
    public bool CaptureQuads { get; set; }

    /// <summary>Frames begun (calls to <see cref="Clear"/>).</summary>
    public int FrameCount { get; private set; }

    public Color LastClearColor { get; private set; }

    public int QuadCount { get; private set; }

    public int TriangleCount { get; private set; }

    public int TextLineCount { get; private set; }

    /// <summary>Clip rectangles pushed and not yet popped.</summary>
    public int ClipDepth => _clips.Count;

    /// <summary>The text lines of the current frame, in drawing order (only with <see cref="CaptureText"/>).</summary>
    public IReadOnlyList<DrawnText> Texts => _texts;

    /// <summary>The quads of the current frame, in drawing order (only with <see cref="CaptureQuads"/>).</summary>
    public IReadOnlyList<DrawnQuad> Quads => _quads;

    /// <summary>Begins a new frame: the counts and captures start again.</summary>
    public void Clear(Color color)
    {
        FrameCount++;
        LastClearColor = color;
        ResetFrame();
    }

    /// <summary>Forgets the current frame's counts and captures (for drawing outside a full frame).</summary>
    public void ResetFrame()
    {
        QuadCount = 0;
        TriangleCount = 0;
        TextLineCount = 0;
        _texts.Clear();
        _quads.Clear();
    }

    public void DrawQuad(Texture2D texture, in UvRect uv, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        QuadCount++;
        if (CaptureQuads)
        {
            _quads.Add(new DrawnQuad(texture, uv, bottomLeft, bottomRight, topRight, topLeft, tint, CurrentClip));
        }
    }

    public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vertex2D> vertices)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (vertices.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangles need three vertices each; got {vertices.Length}.", nameof(vertices));
        }

        TriangleCount += vertices.Length / 3;
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color)
    {
        ArgumentNullException.ThrowIfNull(font);
        TextLineCount++;
        if (CaptureText)
        {
            _texts.Add(new DrawnText(text.ToString(), font, topLeft, size, color, CurrentClip));
        }
    }

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) =>
        new(CharacterWidth * size * text.Length, LineHeight * size);

    public void PushClip(float x, float y, float width, float height)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y) || !(width >= 0f) || !(height >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A clip needs a finite corner and a size of zero or more; got {x}, {y}, {width}x{height}.");
        }

        var clip = new Rect(x, y, width, height);
        if (_clips.Count > 0)
        {
            clip = Intersect(_clips[^1], clip);
        }

        _clips.Add(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            throw new InvalidOperationException("PopClip was called without a matching PushClip.");
        }

        _clips.RemoveAt(_clips.Count - 1);
    }

    /// <summary>Whether a text line exactly equal to <paramref name="text"/> was drawn this frame (needs <see cref="CaptureText"/>).</summary>
    public bool HasText(string text)
    {
        foreach (var drawn in _texts)
        {
            if (drawn.Text == text)
            {
                return true;
            }
        }

        return false;
    }

    private Rect? CurrentClip => _clips.Count > 0 ? _clips[^1] : null;

    private static Rect Intersect(Rect a, Rect b)
    {
        var minX = MathF.Max(a.XMin, b.XMin);
        var minY = MathF.Max(a.YMin, b.YMin);
        var maxX = MathF.Min(a.XMax, b.XMax);
        var maxY = MathF.Min(a.YMax, b.YMax);
        return new Rect(minX, minY, MathF.Max(0f, maxX - minX), MathF.Max(0f, maxY - minY));
    }

    /// <summary>One drawn text line: its top-left corner in screen pixels (y up) and the clip in force, if any.</summary>
    public readonly record struct DrawnText(string Text, Font Font, Vector2 TopLeft, float Size, Color Color, Rect? Clip);

    /// <summary>One drawn quad, corners in screen pixels (y up), with the clip in force, if any.</summary>
    public readonly record struct DrawnQuad(
        Texture2D Texture,
        UvRect Uv,
        Vector2 BottomLeft,
        Vector2 BottomRight,
        Vector2 TopRight,
        Vector2 TopLeft,
        Color Tint,
        Rect? Clip);
}
