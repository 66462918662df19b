namespace Orvane.Engine.Rendering;

/// <summary>How a texture is sampled when drawn at another size.</summary>
public enum TextureFilter
{
    Bilinear,
    Point,
}

/// <summary>
/// A picture held in memory as RGBA pixels (row 0 is the top row). Art is drawn into textures once at
/// start-up; the graphics backend uploads a texture the first time it is drawn and again whenever
/// <see cref="Version"/> changes (after <see cref="Apply"/>).
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size, got {width}x{height}");
        }

        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major pixels, top row first.</summary>
    public Color32[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Bumped by <see cref="Apply"/> so the backend knows to upload the pixels again.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's handle for the uploaded copy; owned by the backend.</summary>
    public object? NativeHandle { get; set; }

    public Color32 GetPixel(int x, int y) => Pixels[(y * Width) + x];

    public void SetPixel(int x, int y, Color32 color) => Pixels[(y * Width) + x] = color;

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>A 1x1 white texture, used to draw solid rectangles.</summary>
    public static Texture2D WhitePixel { get; } = CreateWhite();

    private static Texture2D CreateWhite()
    {
        var texture = new Texture2D(1, 1, "white");
        texture.Pixels[0] = new Color32(255, 255, 255, 255);
        return texture;
    }
}
