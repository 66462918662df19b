using System.Numerics;

namespace Orvane.Engine.Rendering;

/// <summary>
/// Packs pictures drawn in code into one texture so they draw from a single texture (the backend can
/// batch them). Pictures go in rows, left to right, tallest row item setting the row's height; each
/// is surrounded by <see cref="Padding"/> pixels that repeat its edge, so filtering never bleeds a
/// neighbour in. Start-up work: adding copies pixels; nothing here runs per frame.
/// </summary>
public sealed class TextureAtlas
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> _sprites = new();
    private int _cursorX;
    private int _rowTop;
    private int _rowHeight;

    public TextureAtlas(string name, int width = 2048, int height = 2048, int padding = 2)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        Texture = new Texture2D(width, height, name);
        Padding = padding;
    }

    private TextureAtlas(Texture2D texture, int padding)
    {
        Texture = texture;
        Padding = padding;

        // A finished atlas takes no more pictures: the packing cursor stands past its bottom edge.
        _rowTop = texture.Height;
    }

    public string Name => Texture.Name;

    /// <summary>
    /// An atlas packed earlier, over its finished <paramref name="texture"/>: the sprites are cut at the
    /// given rectangles (bottom-left origin, as <see cref="Sprite.Rect"/>). It takes no more pictures.
    /// </summary>
    public static TextureAtlas FromPacked(
        Texture2D texture,
        int padding,
        IEnumerable<(string Name, Rect Rect, Vector2 Pivot, float PixelsPerUnit)> sprites)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        var atlas = new TextureAtlas(texture, padding);
        foreach (var (name, rect, pivot, pixelsPerUnit) in sprites)
        {
            ArgumentNullException.ThrowIfNull(name);
            if (atlas._byName.ContainsKey(name))
            {
                throw new ArgumentException($"Atlas '{atlas.Name}' already holds a picture named '{name}'.", nameof(sprites));
            }

            var sprite = Sprite.Create(texture, rect, pivot, pixelsPerUnit, name);
            atlas._byName.Add(name, sprite);
            atlas._sprites.Add(sprite);
        }

        return atlas;
    }

    /// <summary>The shared texture; every sprite of the atlas cuts from it.</summary>
    public Texture2D Texture { get; }

    /// <summary>Pixels kept around each picture.</summary>
    public int Padding { get; }

    public int Count => _sprites.Count;

    /// <summary>The sprites in the order they were added.</summary>
    public IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>Copies <paramref name="picture"/> in and returns its sprite; names are unique in an atlas.</summary>
    public Sprite Add(string name, Texture2D picture, Vector2 pivot, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
    {
        CheckNew(name, picture);
        var (left, top) = Place(name, picture.Width, picture.Height);
        return Put(name, picture, left, top, pivot, pixelsPerUnit);
    }

    /// <summary>
    /// Copies <paramref name="picture"/> in with its top-left pixel at (<paramref name="left"/>, <paramref name="top"/>),
    /// rows counted from the top, where the caller has planned room for it and its padding; the shelf
    /// this atlas fills on its own is left as it was.
    /// </summary>
    public Sprite AddAt(string name, Texture2D picture, int left, int top, Vector2 pivot, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
    {
        CheckNew(name, picture);
        if (left < Padding || top < Padding || left + picture.Width + Padding > Texture.Width || top + picture.Height + Padding > Texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(left), $"'{name}' ({picture.Width}x{picture.Height}) with its padding does not fit atlas '{Name}' ({Texture.Width}x{Texture.Height}) at {left}, {top}.");
        }

        return Put(name, picture, left, top, pivot, pixelsPerUnit);
    }

    private void CheckNew(string name, Texture2D picture)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(picture);
        if (_byName.ContainsKey(name))
        {
            throw new ArgumentException($"Atlas '{Name}' already holds a picture named '{name}'.", nameof(name));
        }
    }

    private Sprite Put(string name, Texture2D picture, int left, int top, Vector2 pivot, float pixelsPerUnit)
    {
        Blit(picture, left, top);

        // Sprite rectangles count from the texture's bottom edge.
        var rect = new Rect(left, Texture.Height - top - picture.Height, picture.Width, picture.Height);
        var sprite = Sprite.Create(Texture, rect, pivot, pixelsPerUnit, name);
        _byName.Add(name, sprite);
        _sprites.Add(sprite);
        Texture.Apply();
        return sprite;
    }

    /// <summary>Adds a picture with its pivot in the centre.</summary>
    public Sprite Add(string name, Texture2D picture, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit) =>
        Add(name, picture, new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public Sprite Get(string name) =>
        TryGet(name, out var sprite) ? sprite : throw new KeyNotFoundException($"Atlas '{Name}' has no picture named '{name}'.");

    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Sprite? sprite)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _byName.TryGetValue(name, out sprite);
    }

    /// <summary>Finds room for a picture; positions are its top-left pixel, rows counted from the top.</summary>
    private (int Left, int Top) Place(string name, int width, int height)
    {
        var paddedWidth = width + (2 * Padding);
        var paddedHeight = height + (2 * Padding);
        var x = _cursorX;
        var rowTop = _rowTop;
        var rowHeight = _rowHeight;
        if (x + paddedWidth > Texture.Width)
        {
            rowTop += rowHeight;
            x = 0;
            rowHeight = 0;
        }

        // A picture that does not fit changes nothing, so the space left stays usable.
        if (paddedWidth > Texture.Width || rowTop + paddedHeight > Texture.Height)
        {
            throw new InvalidOperationException(
                $"Atlas '{Name}' ({Texture.Width}x{Texture.Height}) has no room left for '{name}' ({width}x{height}).");
        }

        _cursorX = x + paddedWidth;
        _rowTop = rowTop;
        _rowHeight = Math.Max(rowHeight, paddedHeight);
        return (x + Padding, rowTop + Padding);
    }

    private void Blit(Texture2D picture, int left, int top)
    {
        var atlas = Texture;
        var pad = Padding;
        for (var y = -pad; y < picture.Height + pad; y++)
        {
            var sourceY = Math.Clamp(y, 0, picture.Height - 1);
            var rowStart = sourceY * picture.Width;
            var targetRow = (top + y) * atlas.Width;
            for (var x = -pad; x < picture.Width + pad; x++)
            {
                var sourceX = Math.Clamp(x, 0, picture.Width - 1);
                atlas.Pixels[targetRow + left + x] = picture.Pixels[rowStart + sourceX];
            }
        }
    }
}
