/*
 * Stands in for a real graphics device and keeps draw calls in lists, in call order, for tests to
 * inspect. Pushed clips go on a stack, and quads and text are stamped with its top entry as they
 * arrive. Clear empties the lists, so they hold what was drawn since the last Clear.
 */
using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.UI;

/// <summary>
/// Remembers every quad, triangle and text line it is asked to draw, with the clip in force. Text is
/// measured as half the size per character wide and one size tall, so layouts are easy to work out.
/// </summary>
public sealed class CapturingDevice : IGraphicsDevice
{
    private readonly Stack<Rect> _clips = new();

    public int ScreenWidth => Screen.Width;

    public int ScreenHeight => Screen.Height;

    public List<Quad> Quads { get; } = new();

    public List<Vertex2D> Triangles { get; } = new();

    public List<Text> Texts { get; } = new();

    /// <summary>
    /// Keeps clips after they are popped, unlike the stack, until the next Reset.
    /// </summary>
    public List<Rect> PushedClips { get; } = new();

    public int ClipDepth => _clips.Count;

    /// <summary>
    /// Leaves the clip stack alone, so a push without a matching pop still shows in ClipDepth.
    /// </summary>
    public void Reset()
    {
        Quads.Clear();
        Triangles.Clear();
        Texts.Clear();
        PushedClips.Clear();
    }

    public void Clear(Color color) => Reset();

    public void DrawQuad(Texture2D texture, in UvRect uv, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color tint) =>
        Quads.Add(new Quad(texture, uv, bottomLeft, bottomRight, topRight, topLeft, tint, CurrentClip));

    public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vertex2D> vertices)
    {
        // Vertices are separate triangles, three each, with no sharing between them.
        Assert.Equal(0, vertices.Length % 3);
        foreach (var vertex in vertices)
        {
            Triangles.Add(vertex);
        }
    }

    /// <summary>
    /// The span may point at a reused buffer, so the characters are copied into a string.
    /// </summary>
    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color) =>
        Texts.Add(new Text(text.ToString(), topLeft, size, color, CurrentClip));

    /// <summary>
    /// Two characters at size 40 measure 40 wide and 40 tall.
    /// </summary>
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(0.5f * size * text.Length, size);

    public void PushClip(float x, float y, float width, float height)
    {
        var clip = new Rect(x, y, width, height);
        PushedClips.Add(clip);
        _clips.Push(clip);
    }

    /// <summary>
    /// Throws on an empty stack, so a pop without a push fails the test.
    /// </summary>
    public void PopClip() => _clips.Pop();

    /// <summary>
    /// Only the innermost clip, not its intersection with the outer ones; null when none is in
    /// force.
    /// </summary>
    private Rect? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    public readonly record struct Quad(Texture2D Texture, UvRect Uv, Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft, Color Tint, Rect? Clip)
    {
        /// <summary>
        /// Two opposite corners are enough for an upright quad, and Min and Max keep the size
        /// positive if it is mirrored.
        /// </summary>
        public Rect Bounds => Rect.FromMinMax(Vector2.Min(BottomLeft, TopRight), Vector2.Max(BottomLeft, TopRight));
    }

    public readonly record struct Text(string Value, Vector2 TopLeft, float Size, Color Color, Rect? Clip);
}
