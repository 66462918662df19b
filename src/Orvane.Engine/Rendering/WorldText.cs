/*
 * Draws a label by projecting the transform's origin to a screen point and laying out a block of
 * lines around it in pixels. Draw first rejects labels with nothing to show, then works out the
 * font's pixel size and has Measure fill the cached line widths and block size. Those fields are
 * valid only after Measure has run for the current text, font, device and pixel size, so it must
 * come before any layout. Draw and Measure split the text with the same loop, which keeps line
 * indexes and stored widths in step.
 */
using System.Numerics;
using Orvane.Engine.Core;

namespace Orvane.Engine.Rendering;

/// <summary>
/// A plain text label in the world (no rich text), placed at the transform's position and drawn
/// through the main camera. Lines break at '\n'. The text does not turn with the transform; its
/// height follows the transform's y scale.
/// </summary>
public sealed class WorldText : Renderer, IColorTarget
{
    private string _text = string.Empty;
    private float _size = 1f;
    private bool _warnedNoFont;

    // Measured line widths in pixels, kept until the text, font or pixel size changes.
    private float[] _lineWidths = new float[1];
    /// <summary>
    /// Only the first _lineCount entries of _lineWidths are current; the array grows but never
    /// shrinks, so later entries may belong to an older text.
    /// </summary>
    private int _lineCount;
    private float _lineHeight;
    private float _blockWidth;
    private string? _measuredText;
    private Font? _measuredFont;
    private IGraphicsDevice? _measuredDevice;
    private float _measuredPixelSize = -1f;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>The font; null uses <see cref="RenderPipeline.DefaultFont"/>.</summary>
    public Font? Font { get; set; }

    /// <summary>Font size in world units.</summary>
    public float Size
    {
        get => _size;
        set
        {
            // The negated comparison also rejects NaN, which a plain value <= 0 test would let
            // through.
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A world text size must be a positive number of world units.");
            }

            _size = value;
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Which point of the text block sits on the transform's position; also how lines line up.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    internal override DrawOutcome Draw(IGraphicsDevice device, in Matrix3x2 worldToScreen, float screenWidth, float screenHeight)
    {
        var text = _text;
        if (text.Length == 0 || Color.A <= 0f)
        {
            return DrawOutcome.Hidden;
        }

        var font = Font ?? RenderPipeline.DefaultFont;
        if (font == null)
        {
            // The flag is never reset, so each label warns at most once rather than on every draw.
            if (!_warnedNoFont)
            {
                _warnedNoFont = true;
                Log.Warning($"World text on '{Name}' has no font and there is no default font; it is not drawn.");
            }

            return DrawOutcome.Hidden;
        }

        var toScreen = LocalToWorld2D() * worldToScreen;
        var anchor = Vector2.Transform(Vector2.Zero, toScreen);
        // (M21, M22) is where the local y axis lands on screen, so its length is pixels per unit
        // whatever the rotation: size 2 with an axis of (0, 50) gives 100 pixels.
        var pixelSize = _size * new Vector2(toScreen.M21, toScreen.M22).Length();
        if (!(pixelSize > 0f))
        {
            return DrawOutcome.Hidden;
        }

        Measure(device, font, text, pixelSize);
        var blockHeight = _lineHeight * _lineCount;
        var (h, v) = Factors(Alignment);
        // Screen y grows upwards here. With a 200 wide block, h = 0.5 and anchor x 400, left is
        // 300; v = 1 puts the block's top edge on the anchor.
        var left = anchor.X - (_blockWidth * h);
        var bottom = anchor.Y - (blockHeight * v);
        if (OffScreen(left, bottom, left + _blockWidth, bottom + blockHeight, screenWidth, screenHeight))
        {
            return DrawOutcome.Culled;
        }

        var top = bottom + blockHeight;
        var span = text.AsSpan();
        var line = 0;
        var start = 0;
        // Running to i == Length closes the last line, which has no '\n' after it: "a\nb" is cut
        // at 1 and 3.
        for (var i = 0; i <= span.Length; i++)
        {
            if (i < span.Length && span[i] != '\n')
            {
                continue;
            }

            var lineText = span[start..i];
            if (!lineText.IsEmpty)
            {
                var x = left + ((_blockWidth - _lineWidths[line]) * h);
                device.DrawText(font, lineText, new Vector2(x, top - (line * _lineHeight)), pixelSize, Color);
            }

            // Empty lines draw nothing but still advance, leaving a blank row.
            line++;
            start = i + 1;
        }

        return DrawOutcome.Drawn;
    }

    private static (float Horizontal, float Vertical) Factors(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 1f),
        TextAnchor.UpperCenter => (0.5f, 1f),
        TextAnchor.UpperRight => (1f, 1f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 0f),
        TextAnchor.LowerCenter => (0.5f, 0f),
        _ => (1f, 0f),
    };

    private void Measure(IGraphicsDevice device, Font font, string text, float pixelSize)
    {
        // Text is compared by reference, so an equal string in another instance is measured again,
        // as is any change in pixel size.
        if (ReferenceEquals(text, _measuredText) && ReferenceEquals(font, _measuredFont)
            && ReferenceEquals(device, _measuredDevice) && pixelSize == _measuredPixelSize)
        {
            return;
        }

        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }

        if (_lineWidths.Length < lines)
        {
            _lineWidths = new float[lines];
        }

        var span = text.AsSpan();
        var line = 0;
        var start = 0;
        var widest = 0f;
        var tallest = 0f;
        for (var i = 0; i <= span.Length; i++)
        {
            if (i < span.Length && span[i] != '\n')
            {
                continue;
            }

            var measured = device.MeasureText(font, span[start..i], pixelSize);
            _lineWidths[line++] = measured.X;
            widest = MathF.Max(widest, measured.X);
            tallest = MathF.Max(tallest, measured.Y);
            start = i + 1;
        }

        _lineCount = lines;
        _blockWidth = widest;
        // One height serves every line; pixelSize stands in when no line measured a positive
        // height.
        _lineHeight = tallest > 0f ? tallest : pixelSize;
        _measuredDevice = device;
        _measuredText = text;
        _measuredFont = font;
        _measuredPixelSize = pixelSize;
    }
}
