namespace Orvane.Engine.Rendering;

/// <summary>
/// The game area in pixels: the letterboxed portrait view on the desktop, the reference resolution on
/// the headless host. Screen space has its origin at the bottom-left and y up. The host sets it.
/// </summary>
public static class Screen
{
    /// <summary>The portrait reference resolution the interface is designed for.</summary>
    public const int ReferenceWidth = 1080;

    public const int ReferenceHeight = 1920;

    public static int Width { get; private set; } = ReferenceWidth;

    public static int Height { get; private set; } = ReferenceHeight;

    /// <summary>The part of the screen safe to draw on (the whole screen on the desktop).</summary>
    public static Rect SafeArea { get; private set; } = new(0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>Called by the host whenever the game area changes size.</summary>
    public static void SetSize(int width, int height, Rect? safeArea = null)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = safeArea ?? new Rect(0, 0, Width, Height);
    }
}
