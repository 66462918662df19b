/*
 * Checks how a canvas scales to the screen and how it orders, clips, fades and batches what lies
 * below it. Tests build a small tree with the UiTest helpers, draw it, then read scale factors,
 * world bounds or the quads the device recorded. Expected rectangles are screen pixels with the
 * origin at the bottom left, and the scale is 1 on a 1080 by 1920 screen. The last test swaps in
 * another device, because it measures allocation and not output.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.UI;

public sealed class CanvasTests : UiTest
{
    /// <summary>
    /// The rows fit a weighted geometric mean: width ratio to the power 1 - match, times height
    /// ratio to the power match, against 1080 by 1920. When both ratios are equal, as at 540 by
    /// 960, match makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(2160, 3840, 0.5f, 2f)]
    [InlineData(1080, 960, 0.5f, 0.70710678f)] // half as tall: the geometric mean of 1 and 0.5
    [InlineData(1080, 960, 1f, 0.5f)]          // matching height only
    [InlineData(1080, 960, 0f, 1f)]            // matching width only
    public void Scale_factor_blends_the_width_and_height_ratios(int width, int height, float match, float expected)
    {
        Screen.SetSize(width, height);
        var canvas = NewCanvas();
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 4);

        // The canvas spans the screen whatever the scale.
        Assert.Equal(width, canvas.RectTransform.Size.X * canvas.ScaleFactor, 2);
        // Size is in canvas units, so it grows as the scale shrinks: 1080 by 960 at 0.7071 is
        // about 1527 by 1358 units, which multiplies back to the pixels.
        Assert.Equal(height, canvas.RectTransform.Size.Y * canvas.ScaleFactor, 2);
        Assert.Equal(new Rect(0, 0, width, height), canvas.RectTransform.GetWorldBounds());
    }

    [Fact]
    public void A_screen_resize_rescales_the_canvas_and_moves_anchored_children_with_it()
    {
        var canvas = NewCanvas();
        var corner = NewRect("TopRight", canvas.Transform, new Vector2(-50, -50), new Vector2(100, 100));
        corner.AnchorMin = Vector2.One;
        corner.AnchorMax = Vector2.One;
        // Both anchors sit at the top right, (1080, 1920). The offset of -50 puts the centre at
        // (1030, 1870), and half of 100 either way gives a lower corner of (980, 1820).
        Assert.Equal(new Rect(980, 1820, 100, 100), corner.GetWorldBounds());

        Screen.SetSize(540, 960);
        // This canvas existed before the resize, so a frame runs before its scale is read.
        Frame();

        Assert.Equal(0.5f, canvas.ScaleFactor);
        // Offset and size halve with the scale: the centre is (540 - 25, 960 - 25) = (515, 935),
        // and a side of 50 starts at (490, 910).
        Assert.Equal(new Rect(490, 910, 50, 50), corner.GetWorldBounds());
    }

    [Fact]
    public void Graphics_draw_in_hierarchy_order_and_canvases_by_sort_order()
    {
        // Front is created first so that creation order alone would give the wrong result.
        var front = NewCanvas("Front", sortOrder: 5);
        var back = NewCanvas("Back", sortOrder: 1);
        var panel = NewImage("Panel", back.Transform, Vector2.Zero, new Vector2(10, 10));
        NewImage("PanelChild", panel.Transform, Vector2.Zero, new Vector2(10, 10)).Color = Color.Red;
        NewImage("Sibling", back.Transform, Vector2.Zero, new Vector2(10, 10)).Color = Color.Green;
        NewImage("OnFront", front.Transform, Vector2.Zero, new Vector2(10, 10)).Color = Color.Blue;
        // Hidden and Off keep the default white, so drawing either would add another white entry
        // to the expected list.
        var hidden = NewImage("Hidden", back.Transform, Vector2.Zero, new Vector2(10, 10));
        hidden.GameObject.SetActive(false);
        NewImage("Off", back.Transform, Vector2.Zero, new Vector2(10, 10)).Enabled = false;

        // The pipeline needs the device before the frame runs, since this test draws through Frame
        // and not DrawAll.
        RenderPipeline.Device = Device;
        Frame();

        // Parents come before their children and a whole subtree before the next sibling, so Red
        // precedes Green. The white entry is Panel.
        Assert.Equal(new[] { Color.White, Color.Red, Color.Green, Color.Blue }, Device.Quads.Select(q => q.Tint));
    }

    [Fact]
    public void A_canvas_inside_another_draws_as_part_of_it()
    {
        var outer = NewCanvas("Outer");
        var inner = new GameObject("Inner", new RectTransform());
        inner.Transform.SetParent(outer.Transform, false);
        var innerCanvas = inner.AddComponent<Canvas>();
        NewImage("InInner", inner.Transform, Vector2.Zero, new Vector2(10, 10));

        DrawAll();

        Assert.False(innerCanvas.IsDrawing);
        Assert.Single(Canvas.DrawingCanvases);
        // If the inner canvas also drew on its own, the image would be recorded twice.
        Assert.Single(Device.Quads);
        // The image must resolve to the outermost canvas, not the nearest one above it.
        Assert.Same(outer, innerCanvas.GetComponentInChildren<Image>()!.Canvas);
    }

    [Fact]
    public void Canvas_groups_multiply_their_opacity_down_the_tree_and_zero_draws_nothing()
    {
        var canvas = NewCanvas();
        var panel = NewRect("Panel", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = NewImage("Inner", panel, Vector2.Zero, new Vector2(10, 10));
        inner.Color = Color.White.WithAlpha(0.5f);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        DrawAll();
        // Three halves multiply: the image's own colour, its own group and the panel's group, so
        // 0.5 * 0.5 * 0.5 = 0.125.
        Assert.Equal(0.125f, Device.Quads.Single().Tint.A, 5);

        panel.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0f;
        DrawAll();
        Assert.Empty(Device.Quads);
    }

    [Fact]
    public void A_mask_clips_what_is_below_it_to_its_screen_rectangle()
    {
        var canvas = NewCanvas();
        var viewport = NewRect("Viewport", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        viewport.GameObject.AddComponent<RectMask2D>();
        NewImage("Row", viewport, Vector2.Zero, new Vector2(300, 300));
        NewImage("Outside", canvas.Transform, Vector2.Zero, new Vector2(10, 10));

        DrawAll();

        // The mask is 200 by 100 around the screen centre (540, 960), so it starts at (440, 910).
        // Row is larger than that, and the clip is what limits it.
        Assert.Equal(new Rect(440, 910, 200, 100), Device.Quads[0].Clip);
        // Outside comes after the masked subtree, so a null clip shows that the mask was popped
        // before its sibling was drawn.
        Assert.Null(Device.Quads[1].Clip);
        Assert.Equal(0, Device.ClipDepth);
    }

    [Fact]
    public void A_canvas_on_a_plain_transform_says_so_and_draws_nothing()
    {
        var go = new GameObject("Wrong");
        var canvas = go.AddComponent<Canvas>();

        Assert.False(canvas.IsDrawing);
        // The logged error has to name the object, so that someone can find it in the scene.
        Assert.Contains(Errors, e => e.Contains("Wrong", StringComparison.Ordinal));
    }

    [Fact]
    public void Drawing_a_canvas_at_rest_allocates_nothing()
    {
        var canvas = NewCanvas();
        var panel = NewImage("Panel", canvas.Transform, Vector2.Zero, new Vector2(500, 500));
        panel.Type = ImageType.Filled;
        panel.FillAmount = 0.6f;
        var label = NewRect("Label", panel.Transform, Vector2.Zero, new Vector2(400, 100)).GameObject.AddComponent<Label>();
        label.Text = "<color=#0341F5>3</color>/5 launches left today";
        var list = NewRect("List", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        list.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 4;
        for (var i = 0; i < 5; i++)
        {
            NewImage("Row" + i, list, Vector2.Zero, new Vector2(300, 40));
        }

        // CapturingDevice would spoil the count, since it copies text into new strings and grows
        // its lists.
        var device = new RecordingGraphicsDevice();
        RenderPipeline.Device = device;
        // Warm-up frames keep first-time work out of the measured stretch.
        Frames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(10);

        // The second reading is an argument, so it is taken before the assertion itself runs and
        // can allocate.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Guards against a pass that drew nothing. The five quads are the rows; the filled panel
        // accounts for the triangles.
        Assert.True(device.TextLineCount > 0 && device.TriangleCount > 0 && device.QuadCount == 5);
    }
}
