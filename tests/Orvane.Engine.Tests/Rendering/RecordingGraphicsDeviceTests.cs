/*
 * Checks the recording graphics device that the other rendering tests rely on: its text
 * measurements, its per-frame counters and its clip stack. The tests drive the device directly,
 * without the pipeline. Clear marks the start of a frame, and captured content is kept only while
 * the matching capture flag is on.
 */
using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.Rendering;

public sealed class RecordingGraphicsDeviceTests
{
    private static readonly Font Font = new("f", "f.ttf");

    [Theory]
    [InlineData("", 10f, 0f, 12f)]
    [InlineData("abc", 10f, 16.5f, 12f)]
    [InlineData("1 000", 40f, 110f, 48f)]
    public void Text_is_measured_with_fixed_proportions(string text, float size, float width, float height)
    {
        // The width is 0.55 of the font size per character, spaces included: 5 * 40 * 0.55 = 110.
        // The height is 1.2 times the size, and empty text still has the height of one line.
        var measured = new RecordingGraphicsDevice().MeasureText(Font, text, size);

        Assert.Equal(width, measured.X, 3);
        Assert.Equal(height, measured.Y, 3);
    }

    [Fact]
    public void A_frame_begins_at_clear_and_texts_are_kept_only_when_asked()
    {
        var device = new RecordingGraphicsDevice(100, 200);
        device.DrawText(Font, "lost", Vector2.Zero, 10f, Color.White);
        Assert.Empty(device.Texts);

        device.CaptureText = true;
        device.Clear(Color.Blue);
        device.DrawText(Font, "kept", new Vector2(1f, 2f), 10f, Color.White);
        device.DrawTriangles(Texture2D.WhitePixel, new Vertex2D[6]);

        Assert.Equal(1, device.TextLineCount);
        Assert.True(device.HasText("kept"));
        Assert.Equal(2, device.TriangleCount);
        Assert.Equal(100, device.ScreenWidth);

        // Frames are counted by calls to Clear, so the second one makes two, and it drops the
        // texts and triangles of the frame before.
        device.Clear(Color.Blue);
        Assert.Empty(device.Texts);
        Assert.Equal(0, device.TriangleCount);
        Assert.Equal(2, device.FrameCount);
    }

    [Fact]
    public void Clips_nest_by_intersection_and_unbalanced_use_is_an_error()
    {
        var device = new RecordingGraphicsDevice { CaptureQuads = true };
        device.PushClip(0f, 0f, 100f, 100f);
        // Covers x 50 to 150 and y -10 to 30. Cut by the outer clip of 0 to 100 both ways, x 50 to
        // 100 and y 0 to 30 remain, which is the rectangle (50, 0, 50, 30).
        device.PushClip(50f, -10f, 100f, 40f);
        device.DrawQuad(Texture2D.WhitePixel, UvRect.Full, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.White);
        device.PopClip();
        device.PopClip();
        device.DrawQuad(Texture2D.WhitePixel, UvRect.Full, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.White);

        Assert.Equal(new Rect(50f, 0f, 50f, 30f), device.Quads[0].Clip);
        Assert.Null(device.Quads[1].Clip);
        // Both clips are already popped, so one more pop has nothing to remove. The refused push
        // after it must leave the depth at 0.
        Assert.Throws<InvalidOperationException>(device.PopClip);
        Assert.Throws<ArgumentOutOfRangeException>(() => device.PushClip(0f, 0f, -1f, 5f));
        Assert.Throws<ArgumentException>(() => device.DrawTriangles(Texture2D.WhitePixel, new Vertex2D[4]));
        Assert.Equal(0, device.ClipDepth);
    }
}
