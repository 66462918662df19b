/*
 * Tests where and how large WorldText is drawn, by reading the text lines that reach the recording
 * Device after a frame. MakeText builds a label 0.5 units high, MakeCamera sets the view, and
 * Frame runs the pipeline that fills Device.Texts. The expected numbers rest on a screen centre of
 * (540, 960), pixel Y growing upwards, and a test font whose characters are 0.55 of the text size
 * wide and whose lines are 1.2 of it high. Anything that changes the default view or those font
 * measures shifts all the expected positions.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.Rendering;

public sealed class WorldTextTests : RenderingTest
{
    // At 192 px per unit a 0.5-unit "ab" is 96 px: 105.6 px wide, 115.2 px tall, anchored at (732, 1152).
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 732f, 1152f)]
    [InlineData(TextAnchor.UpperCenter, 679.2f, 1152f)]
    [InlineData(TextAnchor.MiddleCenter, 679.2f, 1209.6f)]
    [InlineData(TextAnchor.MiddleRight, 626.4f, 1209.6f)]
    [InlineData(TextAnchor.LowerLeft, 732f, 1267.2f)]
    [InlineData(TextAnchor.LowerRight, 626.4f, 1267.2f)]
    public void Text_sits_on_its_anchor_at_its_world_size(TextAnchor anchor, float left, float top)
    {
        MakeCamera();
        // One unit right of and above the centre is (540 + 192, 960 + 192) = (732, 1152), the
        // anchor point that the rows start from.
        var text = MakeText("ab", new Vector3(1f, 1f, 0f), anchor);
        text.Color = Color.FromHex("#FFC93C");

        Frame();

        var line = Assert.Single(Device.Texts);
        Assert.Equal("ab", line.Text);
        Assert.Equal(96f, line.Size, 3);
        AssertNear(new Vector2(left, top), line.TopLeft);
        Assert.Equal(text.Color, line.Color);
        Assert.Same(TestFont, line.Font);
    }

    [Fact]
    public void Lines_stack_downwards_and_line_up_by_the_anchor()
    {
        MakeCamera();
        MakeText("abcd\n\nab", new Vector3(1f, 1f, 0f), TextAnchor.UpperRight);

        Frame();

        // The empty middle line draws nothing but keeps its height, so "ab" sits two line heights
        // down.
        Assert.Equal(2, Device.TextLineCount);
        // Four characters are 4 * 52.8 = 211.2 px wide, and right alignment starts them at 732 -
        // 211.2 = 520.8.
        AssertNear(new Vector2(520.8f, 1152f), Device.Texts[0].TopLeft);
        Assert.Equal("ab", Device.Texts[1].Text);
        AssertNear(new Vector2(626.4f, 1152f - (2f * 115.2f)), Device.Texts[1].TopLeft);
    }

    [Fact]
    public void Text_size_follows_the_zoom_and_the_y_scale_and_changes_when_the_text_does()
    {
        var camera = MakeCamera(orthographicSize: 10f);
        var text = MakeText("100", Vector3.Zero, TextAnchor.MiddleCenter);
        text.Transform.LocalScale = new Vector3(1f, 3f, 1f);

        Frame();
        // An orthographic size of 10 gives 96 px per unit: 0.5 units * Y scale 3 * 96 = 144.
        Assert.Equal(144f, Device.Texts[0].Size, 3);

        // Halving the orthographic size doubles the pixels per unit to 192, so the same text grows
        // to 288 px.
        camera.OrthographicSize = 5f;
        text.Text = "2500";
        Frame();
        var line = Assert.Single(Device.Texts);
        Assert.Equal("2500", line.Text);
        Assert.Equal(288f, line.Size, 3);
        // Centred means half the width to the left, two of four characters, and half of the 1.2
        // line height up.
        AssertNear(new Vector2(540f - (2f * 0.55f * 288f), 960f + (0.6f * 288f)), line.TopLeft);
    }

    [Fact]
    public void Text_off_the_screen_is_culled_and_text_that_shows_nothing_is_skipped()
    {
        MakeCamera();
        MakeText("far away", new Vector3(20f, 0f, 0f), TextAnchor.MiddleCenter);
        MakeText(string.Empty, Vector3.Zero, TextAnchor.MiddleCenter);
        MakeText("clear", Vector3.Zero, TextAnchor.MiddleCenter).Color = Color.Clear;
        // The view reaches 540 / 192 = 2.81 units to the right, so the anchor at 2.9 is outside
        // it. The text runs 7 * 0.275 = 1.93 units left from there and shows, so culling has to go
        // by the text's bounds and not by its position.
        var leaning = MakeText("just in", new Vector3(2.9f, 0f, 0f), TextAnchor.MiddleRight);

        Frame();

        // Only the far label counts as culled; the empty and the clear one are skipped without
        // being counted.
        Assert.Equal(1, RenderPipeline.CulledLastFrame);
        var line = Assert.Single(Device.Texts);
        Assert.Equal("just in", line.Text);
        Assert.True(leaning.IsVisible);
    }

    [Fact]
    public void Without_any_font_the_text_is_skipped_with_one_warning()
    {
        MakeCamera();
        RenderPipeline.DefaultFont = null;
        MakeText("rank #12", Vector3.Zero, TextAnchor.MiddleCenter);
        var warnings = new List<string>();
        // The log event is static, so the handler has to come off again even when a frame throws,
        // or it would go on listening during later tests.
        Log.LineWritten += OnLine;
        try
        {
            Frames(3);
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }

        Assert.Equal(0, Device.TextLineCount);
        // Three frames without a font still give one warning, not one per frame.
        Assert.Single(warnings);

        void OnLine(LogLevel level, string line)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(line);
            }
        }
    }

    [Fact]
    public void A_size_that_is_not_positive_is_refused()
    {
        var text = MakeText("x", Vector3.Zero, TextAnchor.MiddleCenter);

        Assert.Throws<ArgumentOutOfRangeException>(() => text.Size = 0f);
        // NaN fails every comparison, so a plain "<= 0" check would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => text.Size = float.NaN);
        // A refused size leaves the one from MakeText in place.
        Assert.Equal(0.5f, text.Size);
    }

    private static WorldText MakeText(string content, Vector3 position, TextAnchor anchor)
    {
        var go = new GameObject("label");
        go.Transform.Position = position;
        var text = go.AddComponent<WorldText>();
        text.Text = content;
        text.Size = 0.5f;
        text.Alignment = anchor;
        return text;
    }
}
