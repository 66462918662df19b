using System.Numerics;

namespace Orvane.Engine.Rendering;

/// <summary>
/// What the engine needs from a drawing backend. Positions are screen pixels with the origin at the
/// bottom-left of the game area and y up (the engine's screen space); the backend flips to its own.
/// Texture coordinates run 0..1 with v = 0 at the top row of the texture.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Width and height of the game area in pixels (the letterboxed 9:16 view on the desktop).</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    void Clear(Color color);

    /// <summary>A textured quad; corners in order bottom-left, bottom-right, top-right, top-left.</summary>
    void DrawQuad(Texture2D texture, in UvRect uv, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color tint);

    /// <summary>Textured triangles (three vertices each), for radial fills and other shapes.</summary>
    void DrawTriangles(Texture2D texture, ReadOnlySpan<Vertex2D> vertices);

    /// <summary>Draws one line of text whose line box has its top-left corner at <paramref name="topLeft"/> (y up: the line extends downwards from there).</summary>
    void DrawText(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color);

    /// <summary>Width and height in pixels of one line of text at a size.</summary>
    Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size);

    /// <summary>Restricts drawing to a screen rectangle (x, y of the bottom-left corner) until <see cref="PopClip"/>.</summary>
    void PushClip(float x, float y, float width, float height);

    void PopClip();
}
