/*
 * Checks the geometry that images produce for radial, sliced, bar and aspect-preserving drawing.
 * One test calls the fan maths directly on a square from -1 to 1; the others place an image at the
 * centre of the screen, (540, 960), draw it and compare the recorded quads or triangles. Each
 * DrawAll starts a new recording, so a test can change one property and draw again. Texture V runs
 * downwards from the top, while screen Y runs upwards.
 */
using System.Numerics;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.UI;

public sealed class ImageTests : UiTest
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Sums the four differences, so the tolerance covers the whole rectangle and not each edge.
    /// </summary>
    private static void NearUv(UvRect expected, UvRect actual) =>
        Assert.True(
            MathF.Abs(expected.U0 - actual.U0) + MathF.Abs(expected.V0 - actual.V0) + MathF.Abs(expected.U1 - actual.U1) + MathF.Abs(expected.V1 - actual.V1) < 1e-4f,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Points are the start, the corners passed and the end. At 0.6 from the right,
    /// counter-clockwise, the sweep is 216 degrees: it passes the corners at 45 and 135 but not
    /// 225, giving four points. The end direction (-0.809, -0.588), stretched until x reaches -1,
    /// is (-1, -0.72654).
    /// </summary>
    [Theory]
    [InlineData(0f, FillOrigin.Top, true, 0, 0f, 0f, 0f, 0f)]
    [InlineData(0.125f, FillOrigin.Top, true, 2, 0f, 1f, 1f, 1f)]         // exactly to the corner: no extra point
    [InlineData(0.25f, FillOrigin.Top, true, 3, 0f, 1f, 1f, 0f)]
    [InlineData(0.5f, FillOrigin.Bottom, false, 4, 0f, -1f, 0f, 1f)]      // up the right-hand side
    [InlineData(0.6f, FillOrigin.Right, false, 4, 1f, 0f, -1f, -0.72654f)]  // 216 degrees: short of the third corner
    [InlineData(1f, FillOrigin.Left, true, 6, -1f, 0f, -1f, 0f)]          // whole turn: four corners, five triangles
    [InlineData(1.5f, FillOrigin.Left, true, 6, -1f, 0f, -1f, 0f)]        // clamped
    public void Radial_fan_starts_at_the_origin_visits_the_corners_passed_and_ends_at_the_fill(
        float amount, FillOrigin origin, bool clockwise, int count, float firstX, float firstY, float lastX, float lastY)
    {
        // The longest fan is six points: the start, four corners and the end, which repeats the
        // start.
        Span<Vector2> points = stackalloc Vector2[8];

        var n = Image.RadialFanPoints(amount, origin, clockwise, points);

        Assert.Equal(count, n);
        if (n > 0)
        {
            Near(new Vector2(firstX, firstY), points[0]);
            Near(new Vector2(lastX, lastY), points[n - 1]);
            foreach (var point in points[..n])
            {
                // On the edge of the square the larger coordinate is 1 in size. A point on a
                // circle would fail except on the axes.
                Assert.True(MathF.Max(MathF.Abs(point.X), MathF.Abs(point.Y)) > 0.9999f, $"{point} is not on the square's edge");
            }
        }
    }

    /// <summary>
    /// A fan of n points makes n - 1 triangles around the centre. 0.3 is 108 degrees, which passes
    /// one corner: three points, two triangles.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(0.75f, 4)]
    [InlineData(1f, 5)]
    public void A_radial_ring_draws_one_counter_clockwise_triangle_per_stretch_inside_its_rectangle(float amount, int triangles)
    {
        var canvas = NewCanvas();
        var ring = NewImage("Ring", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = amount;

        // Sweeping the other way reverses the order of the points, so the winding check needs both
        // directions.
        foreach (var clockwise in new[] { true, false })
        {
            ring.FillClockwise = clockwise;
            DrawAll();

            Assert.Empty(Device.Quads);
            Assert.Equal(triangles * 3, Device.Triangles.Count);
            for (var i = 0; i < Device.Triangles.Count; i += 3)
            {
                var a = Device.Triangles[i];
                var b = Device.Triangles[i + 1];
                var c = Device.Triangles[i + 2];
                Assert.Equal(new Vector2(540, 960), a.Position); // the centre
                Assert.Equal(new Vector2(0.5f, 0.5f), a.Uv);
                // Twice the signed area: positive when a, b, c turn counter-clockwise. Zero is
                // accepted for a triangle with no area.
                var cross = ((b.Position.X - a.Position.X) * (c.Position.Y - a.Position.Y)) - ((b.Position.Y - a.Position.Y) * (c.Position.X - a.Position.X));
                Assert.True(cross >= 0f, "triangles wind counter-clockwise");
                foreach (var v in new[] { b, c })
                {
                    // A 200 by 100 rectangle around (540, 960) spans 440 to 640 and 910 to 1010;
                    // the margin allows for float rounding.
                    Assert.InRange(v.Position.X, 440f - 1e-3f, 640f + 1e-3f);
                    Assert.InRange(v.Position.Y, 910f - 1e-3f, 1010f + 1e-3f);
                }
            }
        }
    }

    [Fact]
    public void A_quarter_sweep_from_the_top_ends_at_the_right_edge_on_both_sides_of_the_clock()
    {
        var canvas = NewCanvas();
        var ring = NewImage("Ring", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        ring.Type = ImageType.Filled;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 0.25f;

        ring.FillClockwise = true;
        DrawAll();
        // Copied with ToList because the next DrawAll refills the same Triangles list.
        var clockwise = Device.Triangles.Select(v => v.Position).ToList();
        ring.FillClockwise = false;
        DrawAll();
        var counter = Device.Triangles.Select(v => v.Position).ToList();

        Assert.Contains(new Vector2(590, 960), clockwise);   // right edge middle
        // The left edge middle is reached only by the counter-clockwise sweep, so the two
        // directions cannot be confused.
        Assert.DoesNotContain(new Vector2(490, 960), clockwise);
        Assert.Contains(new Vector2(490, 960), counter);     // left edge middle
    }

    [Fact]
    public void Sliced_images_keep_their_corners_and_stretch_the_rest()
    {
        var texture = new Texture2D(30, 30, "panel");
        var sprite = Sprite.Create(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f));
        var canvas = NewCanvas();
        var panel = NewImage("Panel", canvas.Transform, Vector2.Zero, new Vector2(100, 60));
        panel.Sprite = sprite;
        panel.Type = ImageType.Sliced;
        panel.Border = RectOffset.All(10);

        DrawAll();
        Assert.Equal(9, Device.Quads.Count);
        var bottomLeft = Device.Quads[0];
        // The panel starts at (490, 930), and the border of 10 gives the corner its size whatever
        // the panel's.
        Assert.Equal(new Rect(490, 930, 10, 10), bottomLeft.Bounds);
        // V grows downwards, so the bottom corner takes the last third of the texture, 20/30 to 1.
        NearUv(new UvRect(0f, 20f / 30f, 10f / 30f, 1f), bottomLeft.Uv);
        // Index 4 of nine is the centre piece: 100 - 20 by 60 - 20.
        Assert.Equal(new Rect(500, 940, 80, 40), Device.Quads[4].Bounds);

        panel.FillCenter = false;
        DrawAll();
        Assert.Equal(8, Device.Quads.Count);

        // Too narrow for both borders: they shrink together and the middle column vanishes.
        panel.FillCenter = true;
        panel.RectTransform.SizeDelta = new Vector2(15, 60);
        DrawAll();
        // Two columns of three rows are left.
        Assert.Equal(6, Device.Quads.Count);
        // The borders want 20 units but only 15 exist, so each gets half.
        Assert.Equal(7.5f, Device.Quads[0].Bounds.Width, 4);
    }

    [Fact]
    public void Bars_fill_from_their_origin_with_the_matching_part_of_the_sprite()
    {
        var canvas = NewCanvas();
        var bar = NewImage("Bar", canvas.Transform, Vector2.Zero, new Vector2(100, 20));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        bar.FillAmount = 0.25f;

        DrawAll();
        // A quarter of 100 is 25, measured from the left edge at 490.
        Assert.Equal(new Rect(490, 950, 25, 20), Device.Quads.Single().Bounds);
        Assert.Equal(new UvRect(0f, 0f, 0.25f, 1f), Device.Quads.Single().Uv);

        bar.FillMethod = FillMethod.Vertical;
        bar.FillOrigin = FillOrigin.Top;
        bar.FillAmount = 0.5f;
        DrawAll();
        Assert.Equal(new Rect(490, 960, 100, 10), Device.Quads.Single().Bounds);
        // The top half of the bar uses the top half of the texture, which is V from 0 to 0.5, so
        // the picture is cut and not squashed.
        Assert.Equal(new UvRect(0f, 0f, 1f, 0.5f), Device.Quads.Single().Uv);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle_and_a_plain_image_is_a_coloured_rectangle()
    {
        var sprite = Sprite.Create(new Texture2D(200, 100, "wide"));
        var canvas = NewCanvas();
        var picture = NewImage("Picture", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        picture.Sprite = sprite;
        picture.PreserveAspect = true;
        var plain = NewImage("Plain", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        plain.Color = Color.Red;

        DrawAll();

        // The sprite is twice as wide as tall, so it fits as 100 by 50 and is centred vertically:
        // 960 - 25 = 935.
        Assert.Equal(new Rect(490, 935, 100, 50), Device.Quads[0].Bounds);
        Assert.Same(sprite.Texture, Device.Quads[0].Texture);
        // Without a sprite the white pixel is drawn, so the tint alone decides the colour.
        Assert.Same(Texture2D.WhitePixel, Device.Quads[1].Texture);
        Assert.Equal(Color.Red, Device.Quads[1].Tint);
    }
}
