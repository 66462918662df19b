using Raylib_cs;
using RaylibFontData = Raylib_cs.Font;

namespace Orvane.Engine.Raylib;

/// <summary>
/// A TTF font baked once at a large size into a mipmapped atlas, with a managed table from character to
/// glyph so drawing and measuring never search Raylib's glyph list. Held in the engine font's handle.
/// </summary>
internal sealed unsafe class RaylibFont
{
    private const int NoGlyph = -1;

    // Characters with no glyph draw as this one, as Raylib itself does.
    private const char Fallback = '?';

    private readonly int[] _glyphByChar = new int[char.MaxValue + 1];

    public RaylibFont(RaylibGraphicsDevice owner, RaylibFontData native, bool ownsNative)
    {
        Owner = owner;
        Native = native;
        OwnsNative = ownsNative;
        BaseSize = native.BaseSize;
        Padding = native.GlyphPadding;
        TextureWidth = native.Texture.Width;
        TextureHeight = native.Texture.Height;
        Array.Fill(_glyphByChar, NoGlyph);
        Glyphs = new Glyph[native.GlyphCount];
        for (int i = 0; i < native.GlyphCount; i++)
        {
            GlyphInfo info = native.Glyphs[i];
            Rectangle rec = native.Recs[i];
            Glyphs[i] = new Glyph(info.OffsetX, info.OffsetY, info.AdvanceX == 0 ? rec.Width : info.AdvanceX, rec);
            if (info.Value is >= 0 and <= char.MaxValue && _glyphByChar[info.Value] == NoGlyph)
            {
                _glyphByChar[info.Value] = i;
            }
        }

        FallbackGlyph = _glyphByChar[Fallback] != NoGlyph ? _glyphByChar[Fallback] : 0;
    }

    public RaylibGraphicsDevice Owner { get; }

    public RaylibFontData Native { get; }

    /// <summary>False for Raylib's built-in font, which Raylib unloads itself.</summary>
    public bool OwnsNative { get; }

    public int BaseSize { get; }

    public int Padding { get; }

    public int TextureWidth { get; }

    public int TextureHeight { get; }

    public Glyph[] Glyphs { get; }

    public int FallbackGlyph { get; }

    public bool Unloaded { get; set; }

    /// <summary>The glyph that draws <paramref name="character"/> (the fallback when the font lacks it).</summary>
    public int GlyphIndex(char character)
    {
        int index = _glyphByChar[character];
        return index == NoGlyph ? FallbackGlyph : index;
    }

    /// <summary>Width of a line at a size, in pixels.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        if (Glyphs.Length == 0)
        {
            return 0f;
        }

        float scale = size / BaseSize;
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (IsSkipped(text, i))
            {
                continue;
            }

            width += Glyphs[GlyphIndex(c)].Advance * scale;
        }

        return width;
    }

    /// <summary>Line breaks and the second half of a surrogate pair take no room (one line is drawn; a pair shows one fallback glyph).</summary>
    public static bool IsSkipped(ReadOnlySpan<char> text, int i)
    {
        char c = text[i];
        return c == '\n' || c == '\r' || (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]));
    }

    public readonly record struct Glyph(float OffsetX, float OffsetY, float Advance, Rectangle Source);
}
