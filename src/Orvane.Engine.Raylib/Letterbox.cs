using System.Numerics;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Where the portrait game area sits in the window: the largest 9:16 rectangle that fits, centred,
/// with bars on the two other sides. Converts between window pixels (origin top-left, y down) and the
/// game's screen space (origin bottom-left of the game area, y up); one game pixel is one window pixel.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    /// <summary>The game area's shape: 9 wide by 16 tall.</summary>
    public const int AspectWidth = 9;

    public const int AspectHeight = 16;

    /// <summary>The game area for a window of this size (at least one pixel each way).</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);

        // Wider than 9:16 means bars left and right; otherwise bars above and below.
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            int width = Math.Max(1, (int)(((long)windowHeight * AspectWidth) / AspectHeight));
            return new Letterbox((windowWidth - width) / 2, 0, width, windowHeight);
        }

        int height = Math.Max(1, (int)(((long)windowWidth * AspectHeight) / AspectWidth));
        return new Letterbox(0, (windowHeight - height) / 2, windowWidth, height);
    }

    /// <summary>A window point (y down) in game screen space (y up from the bottom of the game area).</summary>
    public Vector2 WindowToGame(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    /// <summary>A game screen point (y up) in window pixels (y down).</summary>
    public Vector2 GameToWindow(Vector2 game) => new(X + game.X, Y + Height - game.Y);

    /// <summary>Whether a window point lies on the game area (not on a bar).</summary>
    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;

    /// <summary>
    /// A game rectangle (bottom-left corner, y up) as a window scissor rectangle (top-left corner, y
    /// down), widened to whole pixels and cut to the game area. Empty rectangles have zero size.
    /// </summary>
    public PixelRect GameRectToWindow(float x, float y, float width, float height)
    {
        double left = Math.Floor(X + (double)x);
        double right = Math.Ceiling(X + (double)x + Math.Max(0f, width));
        double top = Math.Floor(Y + Height - ((double)y + Math.Max(0f, height)));
        double bottom = Math.Ceiling(Y + Height - (double)y);
        return new PixelRect((int)left, (int)top, (int)(right - left), (int)(bottom - top)).Intersect(Area);
    }

    /// <summary>The game area as a window rectangle.</summary>
    public PixelRect Area => new(X, Y, Width, Height);
}
