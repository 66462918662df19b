namespace Orvane.Engine.Rendering;

/// <summary>Writes a texture's pixels (row-major, top row first) into <paramref name="destination"/>, which holds exactly width times height.</summary>
public delegate void PixelSource(Span<Color32> destination);

/// <summary>Takes the band of <paramref name="rowCount"/> rows starting at <paramref name="firstRow"/> (top row 0) that its source just wrote.</summary>
public delegate void PixelBandSink(int firstRow, int rowCount);

/// <summary>
/// Writes a texture's pixels band by band into <paramref name="buffer"/> (a whole number of rows),
/// handing each band to <paramref name="sink"/> before writing the next; every row is handed over at
/// least once, and a row handed over again replaces what was handed before (a source that finds its
/// data damaged at the end hands over the good pixels once more).
/// </summary>
public delegate void PixelBandSource(Span<Color32> buffer, PixelBandSink sink);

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
/// <remarks>
/// A read-only texture made with <see cref="FromSource"/> keeps no pixels until something asks for them
/// and may let them go again with <see cref="ReleasePixels"/> (the backend does once it holds its own
/// copy); asking again reads them from the source once more. That is how baked art costs no managed
/// memory in a window, nor at all without one.
/// </remarks>
public sealed class Texture2D
{
    private readonly PixelSource? _source;
    private readonly PixelBandSource? _bands;
    private Color32[]? _pixels;

    public Texture2D(int width, int height, string name = "texture")
    {
        CheckSize(width, height, name);
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color32[width * height];
    }

    private Texture2D(int width, int height, string name, PixelSource source, PixelBandSource? bands)
    {
        CheckSize(width, height, name);
        Width = width;
        Height = height;
        Name = name;
        _source = source;
        _bands = bands;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major pixels, top row first (read from the source first, for a texture made from one).</summary>
    public Color32[] Pixels => _pixels ?? LoadPixels();

    /// <summary>Whether the pixels are in memory now (always, unless the texture was made from a source).</summary>
    public bool PixelsLoaded => _pixels != null;

    /// <summary>Whether the pixels can be let go and read again (a texture made from a source).</summary>
    public bool CanReleasePixels => _source != null;

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Bumped by <see cref="Apply"/> so the backend knows to upload the pixels again.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's handle for the uploaded copy; owned by the backend.</summary>
    public object? NativeHandle { get; set; }

    public Color32 GetPixel(int x, int y) => Pixels[(y * Width) + x];

    public void SetPixel(int x, int y, Color32 color) => Pixels[(y * Width) + x] = color;

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply()
    {
        if (_source != null)
        {
            throw new InvalidOperationException($"Texture '{Name}' is read from its source and cannot be changed.");
        }

        Version++;
    }

    /// <summary>
    /// A read-only texture whose pixels <paramref name="source"/> writes, each time they are needed (the
    /// first time, and again after <see cref="ReleasePixels"/>).
    /// </summary>
    public static Texture2D FromSource(int width, int height, string name, PixelSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new Texture2D(width, height, name, source, null);
    }

    /// <summary>
    /// As <see cref="FromSource(int, int, string, PixelSource)"/>, with a second way to read the same
    /// pixels a band of rows at a time, so a backend can upload a large texture through a small buffer.
    /// </summary>
    public static Texture2D FromSource(int width, int height, string name, PixelSource source, PixelBandSource bands)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(bands);
        return new Texture2D(width, height, name, source, bands);
    }

    /// <summary>Whether <see cref="TryCopyBandsFromSource"/> would read the pixels now (a band source, no pixels in memory).</summary>
    public bool CanCopyBandsFromSource => _bands != null && _pixels == null;

    /// <summary>
    /// For a texture with a band source whose pixels are not in memory: writes them band by band into
    /// <paramref name="buffer"/> (a whole number of rows, at least one) and hands each band to
    /// <paramref name="sink"/>, keeping nothing; returns true. False, writing nothing, for any other texture.
    /// </summary>
    public bool TryCopyBandsFromSource(Span<Color32> buffer, PixelBandSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (!CanCopyBandsFromSource)
        {
            return false;
        }

        if (buffer.Length < Width || buffer.Length % Width != 0)
        {
            throw new ArgumentException($"Texture '{Name}' reads bands of whole {Width}-pixel rows, got room for {buffer.Length} pixels.", nameof(buffer));
        }

        _bands!(buffer, sink);
        return true;
    }

    /// <summary>
    /// For a texture made from a source whose pixels are not in memory: writes them straight into
    /// <paramref name="destination"/> (width times height) without keeping them, and returns true. A
    /// backend uploads that way from a buffer of its own. False, writing nothing, for any other texture.
    /// </summary>
    public bool TryCopyFromSource(Span<Color32> destination)
    {
        if (_source == null || _pixels != null)
        {
            return false;
        }

        if (destination.Length != Width * Height)
        {
            throw new ArgumentException($"Texture '{Name}' needs room for {Width * Height} pixels, got {destination.Length}.", nameof(destination));
        }

        _source(destination);
        return true;
    }

    /// <summary>Lets the pixels go (a texture made from a source only); returns whether it did.</summary>
    public bool ReleasePixels()
    {
        if (_source == null || _pixels == null)
        {
            return false;
        }

        _pixels = null;
        return true;
    }

    /// <summary>A 1x1 white texture, used to draw solid rectangles.</summary>
    public static Texture2D WhitePixel { get; } = CreateWhite();

    private static void CheckSize(int width, int height, string name)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size, got {width}x{height}");
        }
    }

    private Color32[] LoadPixels()
    {
        var pixels = new Color32[Width * Height];
        _source!(pixels);
        _pixels = pixels;
        return pixels;
    }

    private static Texture2D CreateWhite()
    {
        var texture = new Texture2D(1, 1, "white");
        texture.Pixels[0] = new Color32(255, 255, 255, 255);
        return texture;
    }
}
