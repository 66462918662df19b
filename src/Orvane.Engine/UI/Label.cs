using System.Globalization;
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

/// <summary>
/// Text in its rectangle: colour tags (<c>&lt;color=#RRGGBB&gt;</c> or <c>#RRGGBBAA</c> ... <c>&lt;/color&gt;</c>),
/// alignment, word wrap, best fit between two sizes, and a count of visible characters for typing
/// effects. Tags are read only when the text changes; lines are laid out again only when the text, the
/// look or the rectangle changes, so a label at rest draws without allocating.
/// </summary>
/// <remarks>
/// Lines break at spaces when a word would pass the right edge (a word longer than the whole width
/// breaks between characters) and at '\n'. Sizes are interface units; they are measured and drawn at
/// the canvas scale so text is crisp at the real screen size. A tag colour keeps its own colour and
/// takes the label's opacity, so fading the label fades coloured words too.
/// </remarks>
public sealed class Label : Graphic
{
    // The buffers of destroyed labels, for the labels made next (a scene load makes them again). A
    // label takes its own when it wakes or is first given a text, so a scene's labels take theirs
    // while it loads and not in the frame that first shows them.
    private const int PooledBuffers = 1024;
    private static readonly Stack<(RichText Rich, char[] Source, Line[] Lines, Segment[] Segments)> FreeBuffers = new(PooledBuffers);

    private RichText _rich = RichText.None;
    private char[] _source = [];
    private int _sourceLength;
    private string? _text = string.Empty;

    private Font? _font;
    private float _fontSize = 36f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wordWrap = true;
    private bool _autoSize;
    private float _fontSizeMin = 18f;
    private float _fontSizeMax = 72f;
    private float _lineSpacing = 1f;

    // Layout cache, valid while these match.
    private bool _layoutDirty = true;
    private Vector2 _layoutSize;
    private Vector2 _layoutPivot;
    private float _layoutScale;
    private Font? _layoutFont;
    private Line[] _lines = [];
    private int _lineCount;
    private Segment[] _segments = [];
    private int _segmentCount;
    private float _renderedSize;
    private float _lineHeight;
    private bool _warnedNoFont;

    /// <summary>The font labels use when they name none; set by the host (falls back to the pipeline's default font).</summary>
    public static Font? DefaultFont { get; set; }

    /// <summary>The text with its tags. Setting the same text again does nothing.</summary>
    public string Text
    {
        get => _text ??= new string(_source, 0, _sourceLength);
        set => SetText((value ?? string.Empty).AsSpan(), value ?? string.Empty);
    }

    /// <summary>The font, or null for <see cref="DefaultFont"/>.</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            _font = value;
            _layoutDirty = true;
        }
    }

    /// <summary>Size in interface units (with auto-size, the size used is between the minimum and the maximum instead).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => SetPositive(ref _fontSize, value, nameof(FontSize));
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set
        {
            _alignment = value;
            _layoutDirty = true;
        }
    }

    /// <summary>Whether lines break at the right edge of the rectangle.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set
        {
            _wordWrap = value;
            _layoutDirty = true;
        }
    }

    /// <summary>Best fit: the largest size between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> at which the text fits the rectangle.</summary>
    public bool AutoSize
    {
        get => _autoSize;
        set
        {
            _autoSize = value;
            _layoutDirty = true;
        }
    }

    public float FontSizeMin
    {
        get => _fontSizeMin;
        set => SetPositive(ref _fontSizeMin, value, nameof(FontSizeMin));
    }

    public float FontSizeMax
    {
        get => _fontSizeMax;
        set => SetPositive(ref _fontSizeMax, value, nameof(FontSizeMax));
    }

    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetPositive(ref _lineSpacing, value, nameof(LineSpacing));
    }

    /// <summary>How many of the shown characters (tags excluded, spaces and line breaks included) are drawn; negative for all.</summary>
    public int MaxVisibleCharacters { get; set; } = -1;

    /// <summary>Outline thickness in interface units (0: none), drawn in <see cref="OutlineColor"/>.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Offset of a drop shadow in interface units (zero: none), drawn in <see cref="ShadowColor"/>.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The text as shown: the tags taken out.</summary>
    public ReadOnlySpan<char> ParsedText => _rich.Characters;

    /// <summary>How many characters show once the tags are taken out (what a typing effect counts up to).</summary>
    public int VisibleCharacterCount => _rich.Length;

    /// <summary>Lines of the latest layout.</summary>
    public int LineCount => _lineCount;

    /// <summary>The size the latest layout used (differs from <see cref="FontSize"/> with auto-size).</summary>
    public float RenderedFontSize => _renderedSize;

    /// <summary>The shown text of one line of the latest layout.</summary>
    public ReadOnlySpan<char> GetLine(int index)
    {
        if ((uint)index >= (uint)_lineCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The label has {_lineCount} lines.");
        }

        return _rich.Characters.Slice(_lines[index].Start, _lines[index].Length);
    }

    /// <summary>The colour a tag gave the shown character at <paramref name="index"/>, or null when it uses the label's colour.</summary>
    public Color? GetTagColor(int index) => _rich.ColorAt(index);

    /// <summary>Sets the text from characters, without making a string (counters that change every frame).</summary>
    public void SetText(ReadOnlySpan<char> text) => SetText(text, null);

    /// <summary>Shows a whole number in plain digits, without making a string.</summary>
    public void SetNumber(long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        SetText(digits[..written], null);
    }

    /// <summary>Lays the text out now for the device (drawing does this by itself when something changed).</summary>
    public void UpdateLayout(IGraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var font = EffectiveFont;
        if (font == null || Transform is not UI.RectTransform rect)
        {
            _lineCount = 0;
            _segmentCount = 0;
            return;
        }

        var scale = ScreenScale(rect.LocalToWorld2D());
        if (!_layoutDirty && rect.Size == _layoutSize && rect.Pivot == _layoutPivot && scale == _layoutScale && font == _layoutFont)
        {
            return;
        }

        _layoutDirty = false;
        _layoutSize = rect.Size;
        _layoutPivot = rect.Pivot;
        _layoutScale = scale;
        _layoutFont = font;
        Layout(device, font, rect.Size, scale);
    }

    protected override void OnDraw(IGraphicsDevice device, Color tint)
    {
        var font = EffectiveFont;
        if (font == null)
        {
            if (!_warnedNoFont && _rich.Length > 0)
            {
                _warnedNoFont = true;
                Log.Warning($"Label '{Name}' has no font and no default font is set; its text is not drawn.");
            }

            return;
        }

        if (_rich.Length == 0)
        {
            return;
        }

        UpdateLayout(device);
        var rect = RectTransform;
        var matrix = rect.LocalToWorld2D();
        var screenSize = _renderedSize * _layoutScale;
        var visible = MaxVisibleCharacters < 0 ? int.MaxValue : MaxVisibleCharacters;

        if (ShadowOffset != Vector2.Zero && ShadowColor.A > 0f)
        {
            DrawSegments(device, font, matrix, screenSize, visible, ShadowOffset, ShadowColor with { A = ShadowColor.A * tint.A }, true);
        }

        if (OutlineWidth > 0f && OutlineColor.A > 0f)
        {
            var outline = OutlineColor with { A = OutlineColor.A * tint.A };
            var w = OutlineWidth;
            DrawSegments(device, font, matrix, screenSize, visible, new Vector2(-w, 0f), outline, true);
            DrawSegments(device, font, matrix, screenSize, visible, new Vector2(w, 0f), outline, true);
            DrawSegments(device, font, matrix, screenSize, visible, new Vector2(0f, -w), outline, true);
            DrawSegments(device, font, matrix, screenSize, visible, new Vector2(0f, w), outline, true);
        }

        DrawSegments(device, font, matrix, screenSize, visible, Vector2.Zero, tint, false);
    }

    private Font? EffectiveFont => _font ?? DefaultFont ?? RenderPipeline.DefaultFont;

    private void DrawSegments(IGraphicsDevice device, Font font, in Matrix3x2 matrix, float screenSize, int visible, Vector2 offset, Color tint, bool flat)
    {
        var chars = _rich.Characters;
        for (var i = 0; i < _segmentCount; i++)
        {
            ref readonly var segment = ref _segments[i];
            if (segment.Start >= visible)
            {
                break;
            }

            var length = Math.Min(segment.Length, visible - segment.Start);
            var color = tint;
            if (!flat)
            {
                ref readonly var run = ref _rich.RunAt(segment.Run);
                if (run.HasColor)
                {
                    color = run.Color * StateTint;
                    color = color with { A = run.Color.A * tint.A };
                }
            }

            var topLeft = Vector2.Transform(segment.TopLeft + offset, matrix);
            device.DrawText(font, chars.Slice(segment.Start, length), topLeft, screenSize, color);
        }
    }

    private void Layout(IGraphicsDevice device, Font font, Vector2 size, float scale)
    {
        if (_autoSize)
        {
            // Largest whole size that fits, by halving the range; at worst the minimum.
            var low = (int)MathF.Ceiling(MathF.Min(_fontSizeMin, _fontSizeMax));
            var high = (int)MathF.Floor(MathF.Max(_fontSizeMin, _fontSizeMax));
            var best = low;
            while (low <= high)
            {
                var middle = (low + high) / 2;
                if (BreakLines(device, font, middle, size, scale))
                {
                    best = middle;
                    low = middle + 1;
                }
                else
                {
                    high = middle - 1;
                }
            }

            _renderedSize = best;
        }
        else
        {
            _renderedSize = _fontSize;
        }

        BreakLines(device, font, _renderedSize, size, scale);
        PlaceSegments(device, font, size, scale);
    }

    /// <summary>Breaks the shown text into lines at a size; says whether they fit the rectangle.</summary>
    private bool BreakLines(IGraphicsDevice device, Font font, float fontSize, Vector2 size, float scale)
    {
        var chars = _rich.Characters;
        var pixelSize = fontSize * scale;
        var maxWidth = size.X;
        _lineHeight = device.MeasureText(font, "A", pixelSize).Y / scale;
        _lineCount = 0;
        var widest = 0f;
        var lineStart = 0;
        var lastSpace = -1;
        for (var i = 0; i < chars.Length; i++)
        {
            var c = chars[i];
            if (c == '\n')
            {
                widest = MathF.Max(widest, AddLine(device, font, lineStart, i - lineStart, pixelSize, scale));
                lineStart = i + 1;
                lastSpace = -1;
                continue;
            }

            if (c == ' ')
            {
                lastSpace = i;
                continue; // a space never pushes a line over: it may hang past the edge
            }

            if (!_wordWrap || i == lineStart)
            {
                continue;
            }

            var width = device.MeasureText(font, chars[lineStart..(i + 1)], pixelSize).X / scale;
            if (width <= maxWidth)
            {
                continue;
            }

            if (lastSpace > lineStart)
            {
                widest = MathF.Max(widest, AddLine(device, font, lineStart, lastSpace - lineStart, pixelSize, scale));
                lineStart = lastSpace + 1;
            }
            else
            {
                widest = MathF.Max(widest, AddLine(device, font, lineStart, i - lineStart, pixelSize, scale));
                lineStart = i;
            }

            lastSpace = -1;
        }

        widest = MathF.Max(widest, AddLine(device, font, lineStart, chars.Length - lineStart, pixelSize, scale));
        var height = TextHeight();
        return height <= size.Y + 0.01f && widest <= maxWidth + 0.01f;
    }

    private float AddLine(IGraphicsDevice device, Font font, int start, int length, float pixelSize, float scale)
    {
        // Trailing spaces do not count for alignment.
        var chars = _rich.Characters;
        var trimmed = length;
        while (trimmed > 0 && chars[start + trimmed - 1] == ' ')
        {
            trimmed--;
        }

        var width = trimmed == 0 ? 0f : device.MeasureText(font, chars.Slice(start, trimmed), pixelSize).X / scale;
        if (_lineCount == _lines.Length)
        {
            Array.Resize(ref _lines, Math.Max(2, _lines.Length * 2));
        }

        _lines[_lineCount++] = new Line(start, length, width);
        return width;
    }

    private float TextHeight() => _lineCount == 0 ? 0f : _lineHeight * (1f + ((_lineCount - 1) * _lineSpacing));

    /// <summary>Cuts the lines into stretches of one colour and finds where each one starts.</summary>
    private void PlaceSegments(IGraphicsDevice device, Font font, Vector2 size, float scale)
    {
        _segmentCount = 0;
        var pixelSize = _renderedSize * scale;
        var pivot = RectTransform.Pivot;
        var left = -pivot.X * size.X;
        var bottom = -pivot.Y * size.Y;
        var top = bottom + size.Y;
        var textHeight = TextHeight();
        var firstTop = VerticalFraction(_alignment) switch
        {
            0f => top,
            0.5f => bottom + ((size.Y + textHeight) * 0.5f),
            _ => bottom + textHeight,
        };
        var horizontal = HorizontalFraction(_alignment);
        var chars = _rich.Characters;
        for (var l = 0; l < _lineCount; l++)
        {
            ref readonly var line = ref _lines[l];
            var x = left + ((size.X - line.Width) * horizontal);
            var y = firstTop - (l * _lineHeight * _lineSpacing);
            var start = line.Start;
            var end = line.Start + line.Length;
            while (start < end)
            {
                var run = RunIndex(start);
                var runEnd = run + 1 < _rich.RunCount ? Math.Min(end, _rich.RunAt(run + 1).Start) : end;
                var offset = start == line.Start ? 0f : device.MeasureText(font, chars[line.Start..start], pixelSize).X / scale;
                if (_segmentCount == _segments.Length)
                {
                    Array.Resize(ref _segments, Math.Max(4, _segments.Length * 2));
                }

                _segments[_segmentCount++] = new Segment(start, runEnd - start, run, new Vector2(x + offset, y));
                start = runEnd;
            }
        }
    }

    private int RunIndex(int characterIndex)
    {
        for (var i = _rich.RunCount - 1; i > 0; i--)
        {
            if (_rich.RunAt(i).Start <= characterIndex)
            {
                return i;
            }
        }

        return 0;
    }

    private void SetText(ReadOnlySpan<char> text, string? asString)
    {
        if (text.SequenceEqual(_source.AsSpan(0, _sourceLength)))
        {
            if (asString != null)
            {
                _text = asString;
            }

            return;
        }

        if (ReferenceEquals(_rich, RichText.None))
        {
            TakeBuffers();
        }

        if (_source.Length < text.Length)
        {
            _source = new char[Math.Max(text.Length, _source.Length * 2)];
        }

        text.CopyTo(_source);
        _sourceLength = text.Length;
        _text = asString;
        _rich.Parse(text);
        _layoutDirty = true;
    }

    protected override void Awake()
    {
        if (ReferenceEquals(_rich, RichText.None))
        {
            TakeBuffers();
        }
    }

    private void TakeBuffers()
    {
        if (FreeBuffers.TryPop(out var buffers))
        {
            // The last label's parse is forgotten; its lines and characters are never read, as the
            // counts of them are this label's own.
            (_rich, _source, _lines, _segments) = buffers;
            _rich.Clear();
        }
        else
        {
            _rich = new RichText();
            _source = new char[16];
            _lines = new Line[2];
            _segments = new Segment[4];
        }
    }

    internal override void ReleaseBuffers()
    {
        if (ReferenceEquals(_rich, RichText.None))
        {
            return;
        }

        // A destroyed label still tells its text.
        _text ??= new string(_source, 0, _sourceLength);
        if (FreeBuffers.Count < PooledBuffers)
        {
            FreeBuffers.Push((_rich, _source, _lines, _segments));
        }

        _rich = RichText.None;
        _source = [];
        _sourceLength = 0;
        _lines = [];
        _lineCount = 0;
        _segments = [];
        _segmentCount = 0;
        _layoutDirty = true;
    }

    private void SetPositive(ref float field, float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number.");
        }

        field = value;
        _layoutDirty = true;
    }

    private static float ScreenScale(in Matrix3x2 m)
    {
        var scale = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        return scale > 0f && float.IsFinite(scale) ? scale : 1f;
    }

    private static float HorizontalFraction(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    private static float VerticalFraction(TextAnchor anchor) => anchor switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    private readonly record struct Line(int Start, int Length, float Width);

    private readonly record struct Segment(int Start, int Length, int Run, Vector2 TopLeft);
}
