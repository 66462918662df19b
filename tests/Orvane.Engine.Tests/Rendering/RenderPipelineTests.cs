/*
 * Checks what the render pipeline sends to the device in a frame: the clear colour, then the
 * visible renderers in order, then the screen layers. A test builds objects with the base class's
 * helpers, calls Frame, and reads the recording device and the pipeline's counters. The device
 * starts afresh at Clear, so recorded quads belong to the latest frame. Renderer order is read
 * back through texture names, set by Tagged and joined by DrawnOrder; layer order comes from a
 * list that the Layer objects share.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.Rendering;

public sealed class RenderPipelineTests : RenderingTest
{
    [Fact]
    public void A_frame_clears_to_the_main_cameras_background()
    {
        var camera = MakeCamera();
        camera.BackgroundColor = Color.FromHex("#3C7BD9");

        Frame();

        Assert.Equal(1, Device.FrameCount);
        Assert.Equal(camera.BackgroundColor, Device.LastClearColor);
    }

    [Fact]
    public void Without_a_main_camera_the_world_is_not_drawn_but_screen_layers_are()
    {
        MakeSprite("ship", Vector3.Zero);
        var layer = new Layer("hud", 0);
        RenderPipeline.RegisterScreenLayer(layer);

        Frame();

        // With no camera to supply a background the frame is still cleared, to black, so the
        // layers do not draw over the previous picture.
        Assert.Equal(Color.Black, Device.LastClearColor);
        Assert.Equal(0, Device.QuadCount);
        Assert.Equal(1, layer.Draws);
    }

    [Fact]
    public void Renderers_draw_in_sorting_order_and_equal_orders_in_the_order_they_were_enabled()
    {
        MakeCamera();
        // Two pairs share an order, a and c at 3 and d and e at 0, so the result shows both the
        // sort and how ties are settled.
        var a = Tagged("a", 3);
        var b = Tagged("b", -1);
        var c = Tagged("c", 3);
        var d = Tagged("d", 0);
        var e = Tagged("e", 0);

        Frame();
        Assert.Equal("b d e a c", DrawnOrder());

        // A changed order re-sorts (ties still by enabling); re-enabling one puts it after its equals.
        b.SortingOrder = 3;
        d.Enabled = false;
        d.Enabled = true;
        Frame();
        Assert.Equal("e d a b c", DrawnOrder());

        a.GameObject.SetActive(false);
        c.SortingOrder = -5;
        Frame();
        Assert.Equal("c e d b", DrawnOrder());
        // The renderer on the inactive object has left the pipeline's list altogether, so it is
        // not merely skipped while drawing.
        Assert.Equal(4, RenderPipeline.RendererCount);
        Assert.False(a.IsVisible);
    }

    [Fact]
    public void Sibling_renderers_of_a_tree_switched_on_together_draw_in_sibling_order()
    {
        MakeCamera();
        var rocket = new GameObject("rocket");
        // The root is off before the modules join it, so the single SetActive(true) below switches
        // them on together. Their sorting orders are equal, which leaves the order of enabling to
        // decide.
        rocket.SetActive(false);
        foreach (var name in new[] { "base", "middle", "capsule" })
        {
            var module = Tagged(name, 1);
            module.Transform.SetParent(rocket.Transform, false);
        }

        rocket.SetActive(true);
        Frame();

        Assert.Equal("base middle capsule", DrawnOrder());
    }

    // sprite centre x, y (2x1 units) -> drawn? Camera at the origin, size 5: the view is
    // x in -2.8125..2.8125, y in -5..5.
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(3.5f, 0f, true)]
    [InlineData(3.9f, 0f, false)]
    [InlineData(-3.9f, 0f, false)]
    [InlineData(0f, 5.4f, true)]
    [InlineData(0f, 5.6f, false)]
    [InlineData(0f, -5.6f, false)]
    [InlineData(30f, 30f, false)]
    public void Renderers_off_the_screen_are_culled(float x, float y, bool drawn)
    {
        MakeCamera();
        // The sprite reaches 1 unit sideways and 0.5 up and down from its centre. At x 3.5 its
        // left edge is at 2.5, inside 2.8125, so it is drawn; at x 3.9 the edge is at 2.9 and it
        // is culled.
        var renderer = MakeSprite("ship", new Vector3(x, y, 0f));

        Frame();

        Assert.Equal(drawn ? 1 : 0, Device.QuadCount);
        Assert.Equal(drawn ? 1 : 0, RenderPipeline.DrawnLastFrame);
        Assert.Equal(drawn ? 0 : 1, RenderPipeline.CulledLastFrame);
        Assert.Equal(drawn, renderer.IsVisible);
    }

    [Fact]
    public void Culling_follows_the_camera_and_the_sprites_rotation()
    {
        var camera = MakeCamera();
        var renderer = MakeSprite("beam", new Vector3(0f, 5.8f, 0f));
        // Lying flat at y 5.8 the beam reaches down to 5.7, above the view's top edge at 5. Turned
        // by 90 degrees it reaches 1 unit down, to 4.8, and comes into view.
        renderer.Size = new Vector2(2f, 0.2f);

        Frame();
        Assert.Equal(0, Device.QuadCount);

        // Stood on end it reaches down into the view.
        renderer.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        Frame();
        Assert.Equal(1, Device.QuadCount);

        // The view now spans y 15 to 25, while the beam ends at 6.8.
        camera.Transform.Position = new Vector3(0f, 20f, -10f);
        Frame();
        Assert.Equal(0, Device.QuadCount);
    }

    [Fact]
    public void Hidden_renderers_are_neither_drawn_nor_counted_as_culled()
    {
        MakeCamera();
        MakeSprite("clear", Vector3.Zero).Color = Color.Clear;
        // Null has to be assigned afterwards, because MakeSprite replaces a null argument with its
        // default sprite.
        MakeSprite("empty", Vector3.Zero).Sprite = null;
        MakeSprite("off", Vector3.Zero).Enabled = false;
        MakeSprite("shown", Vector3.Zero);

        Frame();

        Assert.Equal(1, Device.QuadCount);
        Assert.Equal(1, RenderPipeline.DrawnLastFrame);
        Assert.Equal(0, RenderPipeline.CulledLastFrame);
    }

    [Fact]
    public void Screen_layers_draw_after_the_world_in_sort_order()
    {
        MakeCamera();
        MakeSprite("ship", Vector3.Zero);
        var log = new List<string>();
        var popup = new Layer("popup", 10, log);
        var hud = new Layer("hud", 0, log);
        var console = new Layer("console", 100, log);
        var tutorial = new Layer("tutorial", 10, log);
        RenderPipeline.RegisterScreenLayer(popup);
        RenderPipeline.RegisterScreenLayer(console);
        RenderPipeline.RegisterScreenLayer(hud);
        RenderPipeline.RegisterScreenLayer(tutorial);
        // Registering the same layer twice must not make it draw twice; hud appears once in the
        // log.
        RenderPipeline.RegisterScreenLayer(hud);

        Frame();
        Assert.Equal("hud popup tutorial console", string.Join(" ", log));
        // The layers draw no quads themselves, so a count of 1 in each of them means the ship was
        // already drawn when the first layer ran.
        Assert.All(new[] { popup, hud, console, tutorial }, layer => Assert.Equal(1, layer.QuadsBefore));

        log.Clear();
        // The new order must take effect without registering the layer again. Removing popup twice
        // checks that unregistering an absent layer does nothing.
        console.SortOrder = -1;
        RenderPipeline.UnregisterScreenLayer(popup);
        RenderPipeline.UnregisterScreenLayer(popup);
        Frame();
        Assert.Equal("console hud tutorial", string.Join(" ", log));
    }

    [Fact]
    public void A_failing_screen_layer_is_logged_and_the_rest_still_draw()
    {
        var broken = new Layer("broken", 0) { Fails = true };
        var after = new Layer("after", 1);
        RenderPipeline.RegisterScreenLayer(broken);
        RenderPipeline.RegisterScreenLayer(after);

        Frame();

        Assert.Equal(1, after.Draws);
        // The text searched for is the exception's message, since Layer does not expose its name
        // to the pipeline.
        Assert.Contains(Errors, line => line.Contains("broken layer", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_device_a_frame_draws_nothing_and_does_not_fail()
    {
        MakeCamera();
        MakeSprite("ship", Vector3.Zero);
        // Only the pipeline's reference is cleared. The test keeps its own recorder, which can
        // then show that no frame reached it.
        RenderPipeline.Device = null;

        Frame();

        Assert.Equal(0, Device.FrameCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_engine_reset_forgets_renderers_and_layers_and_hooks_the_frame_again()
    {
        MakeCamera();
        MakeSprite("ship", Vector3.Zero);
        RenderPipeline.RegisterScreenLayer(new Layer("hud", 0));

        GameLoop.ResetForTests();

        Assert.Equal(0, RenderPipeline.RendererCount);
        Assert.Equal(0, RenderPipeline.ScreenLayerCount);
        MakeCamera();
        MakeSprite("ship", Vector3.Zero);
        // Only one frame runs in this test, and it comes after the reset, so a count of 1 shows
        // that the pipeline is hooked into the loop again and still has its device.
        Frame();
        Assert.Equal(1, Device.FrameCount);
        Assert.Equal(1, Device.QuadCount);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        // Keeping quads and texts would make the recorder itself allocate and spoil the
        // measurement.
        Device.CaptureQuads = false;
        Device.CaptureText = false;
        MakeCamera(orthographicSize: 10f);
        for (var i = 0; i < 50; i++)
        {
            MakeSprite("star", new Vector3((i % 10) - 5f, (i / 10) - 2f, 0f), sortingOrder: i % 3);
        }

        var label = new GameObject("label").AddComponent<WorldText>();
        label.Text = "rank #12\nlaunch #3";
        RenderPipeline.RegisterScreenLayer(new Layer("hud", 0));
        // Warm-up frames let buffers grow and caches fill before the measurement begins.
        Frames(10);

        // Counts bytes allocated by this thread only, so tests running on other threads do not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // All 50 stars lie within x -5 to 4 and y -2 to 2, inside the view, and the two-line label
        // counts as one renderer. This guards against a zero that comes from drawing nothing.
        Assert.Equal(51, RenderPipeline.DrawnLastFrame);
    }

    /// <summary>A sprite on a texture of its own, named after it, so the drawn quads say who they are.</summary>
    private static SpriteRenderer Tagged(string name, int order) =>
        MakeSprite(name, Vector3.Zero, order, Sprite.Create(new Texture2D(100, 100, name), 100f));

    /// <summary>
    /// Needs CaptureQuads to be on, as the base constructor sets it, and sprites made by Tagged,
    /// whose textures carry distinct names.
    /// </summary>
    private string DrawnOrder() => string.Join(" ", Device.Quads.Select(quad => quad.Texture.Name));

    /// <summary>
    /// A screen layer that records its own calls. The count and the log entry are written before
    /// the optional throw, so a failing layer still shows that it was reached.
    /// </summary>
    private sealed class Layer(string name, int sortOrder, List<string>? log = null) : IScreenLayer
    {
        public int SortOrder { get; set; } = sortOrder;

        public int Draws { get; private set; }

        public int QuadsBefore { get; private set; }

        public bool Fails { get; init; }

        public void DrawScreen(IGraphicsDevice device)
        {
            Draws++;
            QuadsBefore = ((RecordingGraphicsDevice)device).QuadCount;
            log?.Add(name);
            if (Fails)
            {
                throw new InvalidOperationException("broken layer");
            }
        }
    }
}
