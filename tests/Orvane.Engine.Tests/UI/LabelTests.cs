/*
 * Checks how a Label turns its text into drawn pieces: colour tags are parsed out, then the
 * remaining characters are wrapped, aligned, sized and sent to a recording device. Some tests read
 * the label straight after setting its text; others call DrawAll first and inspect Device.Texts.
 * The expected numbers rest on a character being half the font size wide and a line one font size
 * tall. Labels sit at the screen centre, (540, 960) at the reference size, with y growing upwards.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.UI;

public sealed class LabelTests : UiTest
{
    private Label NewLabel(string text, Vector2 size, float fontSize = 20f)
    {
        var canvas = NewCanvas();
        var label = NewRect("Label", canvas.Transform, Vector2.Zero, size).GameObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// '-' has no arm of its own and falls through to null, which stands for a character that no
    /// tag colours.
    /// </summary>
    private static Color? Expected(char code) => code switch
    {
        'r' => Color.Red,
        'g' => Color.Green,
        'b' => Color.Blue,
        'a' => Color.FromHex("#0341F5"),
        'h' => Color.FromHex("#FF000080"),
        _ => null,
    };

    // Colours per shown character: '-' the label's own, r/g/b red/green/blue, a the attempts blue, h half-transparent red.
    [Theory]
    [InlineData("<color=#0341F5>3</color>/5", "3/5", "a--")]
    [InlineData("<color=#FF000080>x</color>", "x", "h")]
    [InlineData("<COLOR=#FF0000>x</COLOR>y", "xy", "r-")]
    [InlineData("<color=red>x</color>", "x", "r")]
    [InlineData("<color=\"#0000FF\">q</color>", "q", "b")]
    [InlineData("<color=#FF0000>r<color=#00FF00>g</color>r</color>n", "rgrn", "rgr-")]
    [InlineData("<color=#00FF00>open to the end", "open to the end", "ggggggggggggggg")]
    [InlineData("<color=#12>x</color>", "<color=#12>x</color>", "--------------------")]
    [InlineData("a</color>b", "a</color>b", "----------")]
    [InlineData("<color=#FF0000", "<color=#FF0000", "--------------")]
    [InlineData("<color=nope>x", "<color=nope>x", "-------------")]
    [InlineData("<b>bold</b>", "<b>bold</b>", "-----------")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", "---------")]
    [InlineData("", "", "")]
    public void Colour_tags_are_taken_out_and_anything_malformed_shows_as_text(string text, string shown, string colours)
    {
        // Nothing is drawn here: the parsed text, the count and the colours must be right as soon
        // as the text is set.
        var label = NewLabel(text, new Vector2(1000, 100));

        Assert.Equal(shown, label.ParsedText.ToString());
        Assert.Equal(shown.Length, label.VisibleCharacterCount);
        for (var i = 0; i < colours.Length; i++)
        {
            // Indices count shown characters, not source characters. In the nested case "rgrn",
            // index 2 is red again because the inner closing tag returns to the outer colour, and
            // index 3 has none.
            Assert.Equal(Expected(colours[i]), label.GetTagColor(i));
        }
    }

    /// <summary>
    /// A break swallows one space, the one just before the next word. "trailing" plus five spaces
    /// therefore keeps four of them, giving a first line of 12 characters that may run past the
    /// 10-character width. A word too long for a line is cut at the width.
    /// </summary>
    [Theory]
    [InlineData("hello world again", new[] { "hello", "world", "again" })]
    [InlineData("abcdefghijklmno", new[] { "abcdefghij", "klmno" })]   // one word wider than the label
    [InlineData("ten chars!", new[] { "ten chars!" })]                   // exactly the width
    [InlineData("short\nlines", new[] { "short", "lines" })]
    [InlineData("trailing     spaces", new[] { "trailing    ", "spaces" })]
    public void Words_wrap_at_the_right_edge(string text, string[] lines)
    {
        var label = NewLabel(text, new Vector2(100, 200)); // ten characters of 10 units

        DrawAll();

        Assert.Equal(lines.Length, label.LineCount);
        for (var i = 0; i < lines.Length; i++)
        {
            Assert.Equal(lines[i], label.GetLine(i).ToString());
        }

        // Top-left alignment: lines start at the left edge, one line height apart from the top.
        var drawn = Device.Texts;
        // The 100x200 label is centred on (540, 960), so its left edge is 540 - 50 = 490 and its
        // top 960 + 100 = 1060. The second line starts 20 lower.
        Assert.Equal(new Vector2(490, 1060), drawn[0].TopLeft);
        if (drawn.Count > 1)
        {
            Assert.Equal(new Vector2(490, 1040), drawn[1].TopLeft);
        }
    }

    /// <summary>
    /// The rectangle spans x 490 to 590 and y 910 to 1010, and "abc" is 30 wide and 20 tall.
    /// LowerRight therefore gives x = 590 - 30 = 560 and top = 910 + 20 = 930; MiddleCenter gives
    /// 540 - 15 = 525 and 960 + 10 = 970.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 490f, 1010f)]
    [InlineData(TextAnchor.MiddleCenter, 525f, 970f)]
    [InlineData(TextAnchor.LowerRight, 560f, 930f)]
    [InlineData(TextAnchor.UpperRight, 560f, 1010f)]
    [InlineData(TextAnchor.LowerLeft, 490f, 930f)]
    public void Alignment_places_the_line_in_the_rectangle(TextAnchor alignment, float x, float top)
    {
        var label = NewLabel("abc", new Vector2(100, 100));
        label.Alignment = alignment;

        DrawAll();

        Assert.Equal(new Vector2(x, top), Device.Texts.Single().TopLeft);
    }

    [Fact]
    public void Coloured_stretches_are_drawn_separately_and_visible_characters_cut_the_text()
    {
        var label = NewLabel("<color=#FF000080>ab</color>cd", new Vector2(400, 100));
        label.Color = Color.White.WithAlpha(0.5f);

        DrawAll();
        Assert.Equal(new[] { "ab", "cd" }, Device.Texts.Select(t => t.Value));
        // The left edge is 540 - 200 = 340; the second stretch starts after two characters of 10,
        // at 360.
        Assert.Equal(new Vector2(340, 1010), Device.Texts[0].TopLeft);
        Assert.Equal(new Vector2(360, 1010), Device.Texts[1].TopLeft);
        // A tag replaces the label's colour but its alpha is multiplied by the label's: hex 80 is
        // 128 of 255, then halved.
        Assert.Equal(new Color(1f, 0f, 0f, (128f / 255f) * 0.5f), Device.Texts[0].Color);
        Assert.Equal(Color.White.WithAlpha(0.5f), Device.Texts[1].Color);

        // The limit counts shown characters across stretches: "ab" uses two of the three, which
        // leaves one for "cd".
        label.MaxVisibleCharacters = 3;
        DrawAll();
        Assert.Equal(new[] { "ab", "c" }, Device.Texts.Select(t => t.Value));

        label.MaxVisibleCharacters = 0;
        DrawAll();
        Assert.Empty(Device.Texts);
    }

    /// <summary>
    /// Ten characters at size s are 5s wide, so size 20 fills the 100 units exactly and an exact
    /// fit counts as fitting.
    /// </summary>
    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        var label = NewLabel("abcdefghij", new Vector2(100, 20));
        label.AutoSize = true;
        label.FontSizeMin = 5;
        label.FontSizeMax = 40;

        DrawAll();
        Assert.Equal(20f, label.RenderedFontSize); // 21 would need two lines
        Assert.Equal(1, label.LineCount);

        // Nothing fits: the minimum is used.
        label.Text = "abcdefghij abcdefghij abcdefghij abcdefghij";
        // At size 15 each word is 75 wide, so the four words need four lines, 60 tall in a box of
        // 20. The minimum still wins over the overflow.
        label.FontSizeMin = 15;
        DrawAll();
        Assert.Equal(15f, label.RenderedFontSize);
    }

    [Fact]
    public void Text_is_measured_and_drawn_at_the_real_screen_size()
    {
        // Half the reference size in both directions, so a canvas unit becomes half a pixel: font
        // size 40 is drawn at 20, and the 100-unit box covers 50 pixels around (270, 480).
        Screen.SetSize(540, 960);
        var label = NewLabel("abc", new Vector2(100, 100), fontSize: 40);

        DrawAll();

        var drawn = Device.Texts.Single();
        Assert.Equal(20f, drawn.Size);
        Assert.Equal(new Vector2(270 - 25, 480 + 25), drawn.TopLeft);
    }

    [Fact]
    public void Changing_a_counter_every_frame_allocates_nothing()
    {
        var label = NewLabel("0", new Vector2(400, 100));
        var device = new RecordingGraphicsDevice();
        RenderPipeline.Device = device;
        // One number and one plain text go through a full frame before measuring, so that
        // first-use allocations on either path are not counted.
        label.SetNumber(1);
        Frame();
        label.Text = "same";
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();

        for (var i = 0; i < 50; i++)
        {
            label.SetNumber(1000 + i);
            Frame();
        }

        // The byte count is compared before Text is read, so a string built by that read cannot
        // spoil the result.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal("1049", label.Text);
    }

    [Fact]
    public void Setting_the_same_text_keeps_the_layout_and_a_label_without_any_font_warns_once()
    {
        var label = NewLabel("x", new Vector2(100, 100));
        label.SetText("x".AsSpan());
        Assert.Equal("x", label.Text);

        // Both fallbacks must be gone for the label to have no font. The UiTest constructor sets
        // Label.DefaultFont again for the next test, but the pipeline's font is put back here by
        // hand.
        Label.DefaultFont = null;
        var pipelineFont = RenderPipeline.DefaultFont;
        RenderPipeline.DefaultFont = null;
        var warnings = new List<string>();
        void OnLine(LogLevel level, string line)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(line);
            }
        }

        Log.LineWritten += OnLine;
        try
        {
            // Two passes, one expected warning: a label drawn each frame must not flood the log.
            DrawAll();
            DrawAll();
        }
        finally
        {
            Log.LineWritten -= OnLine;
            RenderPipeline.DefaultFont = pipelineFont;
        }

        Assert.Empty(Device.Texts);
        Assert.Single(warnings);
        Assert.Throws<ArgumentOutOfRangeException>(() => label.FontSize = 0);
    }

    // A label made after a destroyed one takes its buffers: it must show its own text only, whatever
    // the old one held (tags, lines, a longer text).
    [Theory]
    [InlineData("<color=#FF0000>red</color> words on three lines of text", "OK")]
    [InlineData("0", "<color=#00FF00>go</color>")]
    [InlineData("short", "a text much longer than the one before it")]
    [InlineData("<color=#FF0000>red</color> words", "")]
    public void A_label_made_after_a_destroyed_one_shows_nothing_of_it(string before, string after)
    {
        var old = NewLabel(before, new Vector2(120, 400));
        // Laying out at a width of 12 characters fills the old label with several lines where its
        // text is long enough, so leftovers would have something to show.
        old.UpdateLayout(Device);
        GameObject.Destroy(old.GameObject);
        Frame();

        var label = NewLabel(after, new Vector2(1000, 100));
        DrawAll();

        // The reference label is made after DrawAll, so Device.Texts holds pieces of the label
        // under test alone.
        var fresh = NewLabel(after, new Vector2(1000, 100));
        Assert.Equal(fresh.ParsedText.ToString(), label.ParsedText.ToString());
        Assert.Equal(fresh.VisibleCharacterCount, label.VisibleCharacterCount);
        // Reads two places past the end, where colours left from a longer old text would appear.
        for (var i = 0; i < label.VisibleCharacterCount + 2; i++)
        {
            Assert.Equal(fresh.GetTagColor(i), label.GetTagColor(i));
        }

        // At 1000 units wide these texts stay on one line, so no space is lost to a break and the
        // joined pieces equal the whole text.
        Assert.Equal(fresh.ParsedText.ToString(), string.Concat(Device.Texts.Select(t => t.Value)));
        label.UpdateLayout(Device);
        fresh.UpdateLayout(Device);
        Assert.Equal(fresh.LineCount, label.LineCount);
        for (var i = 0; i < label.LineCount; i++)
        {
            Assert.Equal(fresh.GetLine(i).ToString(), label.GetLine(i).ToString());
        }

        // The destroyed label still tells its own text.
        Assert.Equal(before, old.Text);
    }
}
