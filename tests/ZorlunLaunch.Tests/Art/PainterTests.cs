/*
 * Tests the software painter by drawing small pictures and reading single pixels back. Shapes are
 * distance functions, negative inside and positive outside, and the painter turns the distance
 * into coverage, so the tests look both at distances directly and at the alpha they produce.
 * Canvas coordinates start at the bottom-left, while a finished texture has its top row first,
 * which matters wherever a test moves from PixelAt to GetPixel. Two helpers serve the assertions:
 * one sums alpha as a measure of area, the other rounds colours so that they can be compared for
 * equality.
 */
using System.Numerics;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art.Painting;
using static ZorlunLaunch.Art.Painting.Shapes;

namespace ZorlunLaunch.Tests.Art;

public class PainterTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    [Theory]
    [InlineData(5.3f)]
    [InlineData(20f)]
    [InlineData(63.7f)]
    public void A_circle_covers_its_area_within_one_percent(float radius)
    {
        // The 8 spare pixels keep the whole circle on the canvas: radius 5.3 gives a canvas of 10
        // + 8 = 18, and the circle spans about 4.0 to 14.6 across. The odd centre offsets below
        // keep it off the pixel grid, so the result cannot depend on lucky alignment.
        var size = (int)(radius * 2f) + 8;
        var painter = new Painter(size, size);
        painter.Fill(new Circle(new Vector2(size * 0.5f + 0.3f, size * 0.5f - 0.2f), radius), Red);

        var covered = TotalAlpha(painter);

        // In opaque paint a pixel's alpha is the share of it that is covered, so the sum is an
        // area in pixels. For radius 20 that is about 1256.6, with 1244 to 1269 accepted.
        Assert.InRange(covered, MathF.PI * radius * radius * 0.99f, MathF.PI * radius * radius * 1.01f);
    }

    [Fact]
    public void Edges_are_soft_inside_is_solid_and_outside_is_untouched()
    {
        var painter = new Painter(64, 64);
        painter.Fill(new Circle(new Vector2(32f, 32f), 20f), Red);

        Assert.Equal(1f, painter.PixelAt(32, 32).A, 3);
        Assert.Equal(0f, painter.PixelAt(2, 2).A);
        var partial = 0;
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var a = painter.PixelAt(x, y).A;
                partial += a > 0.02f && a < 0.98f ? 1 : 0;
            }
        }

        // A soft edge is a band about one pixel wide all round: roughly the circumference.
        Assert.InRange(partial, (int)(MathF.Tau * 20f * 0.6f), (int)(MathF.Tau * 20f * 1.4f));
    }

    [Fact]
    public void An_outline_rings_the_fill_outside_its_edge()
    {
        var painter = new Painter(80, 80);
        painter.FillOutlined(new Circle(new Vector2(40f, 40f), 20f), Red, Blue, 4f);

        Assert.Equal(Red with { A = 1f }, Rounded(painter.PixelAt(40, 40)));
        // The outline lies wholly outside the fill, from radius 20 to 24. Offset 22 is the middle
        // of that band and offset 26 is beyond it.
        Assert.Equal(Blue with { A = 1f }, Rounded(painter.PixelAt(40 + 22, 40)));
        Assert.Equal(0f, painter.PixelAt(40 + 26, 40).A);
    }

    [Fact]
    public void Half_clear_paint_blends_over_what_is_there()
    {
        var painter = new Painter(8, 8);
        painter.Clear(Blue);
        // Clear blends like any other paint and does not replace what is there: half red over
        // opaque blue keeps half of the blue, and alpha stays 1.
        painter.Clear(Red.WithAlpha(0.5f));

        var mixed = painter.PixelAt(4, 4);
        Assert.Equal(0.5f, mixed.R, 3);
        Assert.Equal(0.5f, mixed.B, 3);
        Assert.Equal(1f, mixed.A, 3);
    }

    [Fact]
    public void Paint_lands_only_inside_the_clip_until_it_ends()
    {
        var painter = new Painter(40, 20);
        // The clip covers x from 0 to 20, so clearing the 40 wide canvas may colour only its left
        // half. The circle at x = 35 then shows that ending the clip opens the rest again.
        painter.BeginClip(RoundedBox.FromCorner(0f, 0f, 20f, 20f, 0f));
        painter.Clear(Red);
        painter.EndClip();
        painter.Fill(new Circle(new Vector2(35f, 10f), 3f), Blue);

        Assert.Equal(1f, painter.PixelAt(5, 10).A, 3);
        Assert.Equal(0f, painter.PixelAt(25, 10).A);
        Assert.Equal(1f, painter.PixelAt(35, 10).A, 3);
        // Every EndClip needs its own BeginClip; one too many throws instead of being ignored.
        Assert.Throws<InvalidOperationException>(painter.EndClip);
    }

    [Fact]
    public void Nested_clips_keep_only_their_overlap()
    {
        var painter = new Painter(30, 10);
        painter.BeginClip(RoundedBox.FromCorner(0f, 0f, 20f, 10f, 0f));
        // This box spans x from 10 to 30 and the first spans 0 to 20, which leaves 10 to 20. The
        // points at 5 and 25 each lie in just one of the two and must stay clear.
        painter.BeginClip(RoundedBox.FromCorner(10f, 0f, 20f, 10f, 0f));
        painter.Clear(Red);
        painter.EndClip();
        painter.EndClip();

        Assert.Equal(0f, painter.PixelAt(5, 5).A);
        Assert.Equal(1f, painter.PixelAt(15, 5).A, 3);
        Assert.Equal(0f, painter.PixelAt(25, 5).A);
    }

    [Fact]
    public void Erase_cuts_a_hole()
    {
        var painter = new Painter(20, 20);
        painter.Clear(Red);
        // Erasing removes alpha already painted, so the hole is transparent and not filled with a
        // colour.
        painter.Erase(new Circle(new Vector2(10f, 10f), 4f));

        Assert.Equal(0f, painter.PixelAt(10, 10).A);
        Assert.Equal(1f, painter.PixelAt(1, 1).A, 3);
    }

    [Fact]
    public void A_shade_falls_inside_the_body_away_from_the_lit_copy()
    {
        var painter = new Painter(60, 60);
        var body = new Circle(new Vector2(30f, 30f), 20f);
        painter.Fill(body, Red);
        // The shade goes where the body is but the lit copy, moved up and to the left, is not.
        // Point (42, 20) is about 15.6 from the body's centre and 26.9 from the copy's, so it is
        // shaded. Point (22, 38) is the copy's own centre and stays red. Point (55, 5) is outside
        // the body and stays clear.
        painter.Shade(body, Move(body, new Vector2(-8f, 8f)), Blue, 1f);

        Assert.Equal(Blue with { A = 1f }, Rounded(painter.PixelAt(42, 20)));
        Assert.Equal(Red with { A = 1f }, Rounded(painter.PixelAt(22, 38)));
        Assert.Equal(0f, painter.PixelAt(55, 5).A);
    }

    /// <summary>
    /// Points sit close to the edges that matter. The star reaches 10 at its top tip, but straight
    /// down is a notch at 4, so 8 is outside. The trapezoid's half width shrinks from 10 at the
    /// foot to 5 at the top, about 5.25 at y = 4.5, so x = 7 is outside. In the box turned by 45
    /// degrees, (7, 7) is 9.9 along the long axis, within 12, while (9, 0) is 6.4 off that axis,
    /// beyond 2.
    /// </summary>
    public static TheoryData<string, float, float, bool> PointsInShapes => new()
    {
        { "star tip", 0f, 9f, true },
        { "star notch between tips", 0f, -8f, false },
        { "star centre", 0f, 0f, true },
        { "trapezoid foot corner", 9.5f, -4.5f, true },
        { "trapezoid beside its narrow top", 7f, 4.5f, false },
        { "rotated box along its turned axis", 7f, 7f, true },
        { "rotated box on the unturned axis", 9f, 0f, false },
        { "ring band", 6f, 0f, true },
        { "ring hole", 0f, 0f, false },
        { "arc inside its sweep", 0f, 6f, true },
        { "arc outside its sweep", 0f, -6f, false },
    };

    [Theory]
    [MemberData(nameof(PointsInShapes))]
    public void Distances_are_negative_inside_and_positive_outside(string shape, float x, float y, bool inside)
    {
        var p = new Vector2(x, y);
        // The shape is chosen by the first word of the case name. Any name that matches no prefix
        // is measured against the arc, so a new shape needs its own branch as well as its rows.
        var distance = shape switch
        {
            _ when shape.StartsWith("star") => Polygon.Star(Vector2.Zero, 10f, 4f).Distance(p),
            _ when shape.StartsWith("trapezoid") => new Trapezoid(Vector2.Zero, 10f, 5f, 5f).Distance(p),
            _ when shape.StartsWith("rotated") => Rotate(new RoundedBox(Vector2.Zero, new Vector2(12f, 2f), 0f), Vector2.Zero, MathF.PI / 4f).Distance(p),
            _ when shape.StartsWith("ring") => new Ring(Vector2.Zero, 6f, 2f).Distance(p),
            _ => new Arc(Vector2.Zero, 6f, 2f, 0f, MathF.PI).Distance(p),
        };

        Assert.True(inside ? distance < 0f : distance > 0f, $"{shape}: distance {distance} at ({x}, {y})");
    }

    [Fact]
    public void A_polygon_measures_true_distances_to_its_edges()
    {
        var square = new Polygon(new Vector2(0f, 0f), new Vector2(10f, 0f), new Vector2(10f, 10f), new Vector2(0f, 10f));

        Assert.Equal(-5f, square.Distance(new Vector2(5f, 5f)), 4);
        Assert.Equal(3f, square.Distance(new Vector2(13f, 5f)), 4);
        // Past a corner the nearest point is the corner itself: from (13, 14) to (10, 10) is 3
        // across and 4 up, so 5. Measuring to the extended edge lines would give 4 at most.
        Assert.Equal(5f, square.Distance(new Vector2(13f, 14f)), 4);
    }

    [Fact]
    public void A_texture_comes_out_top_row_first_with_straight_alpha()
    {
        var painter = new Painter(4, 4);
        painter.Fill(RoundedBox.FromCorner(0f, 0f, 1f, 1f, 0f), Red.WithAlpha(0.5f));

        var texture = painter.ToTexture("corner");

        // Painted at the bottom-left, so it is the first pixel of the last row.
        var pixel = texture.GetPixel(0, 3);
        // Straight alpha keeps red at 255 beside an alpha of 128; premultiplied output would show
        // red at about 128 too.
        Assert.Equal(new Color32(255, 0, 0, 128), pixel);
        Assert.Equal(0, texture.GetPixel(0, 0).A);
    }

    [Fact]
    public void Clear_pixels_beside_painted_ones_take_their_colour_so_filtering_leaves_no_dark_fringe()
    {
        var painter = new Painter(6, 6);
        painter.Fill(RoundedBox.FromCorner(2f, 2f, 2f, 2f, 0f), Red);

        var texture = painter.ToTexture("dot");

        // The square covers x and y from 2 to 4, which is texture rows 2 and 3, so (1, 2) touches
        // its left side. It takes the red but stays fully clear.
        var beside = texture.GetPixel(1, 2);
        Assert.Equal(0, beside.A);
        Assert.Equal(255, beside.R);
        // Two pixels away from the square in both directions, so no colour spreads this far.
        Assert.Equal(new Color32(0, 0, 0, 0), texture.GetPixel(5, 5));
    }

    [Fact]
    public void A_gradient_runs_between_its_stops_and_holds_its_end_colours()
    {
        var gradient = new Gradient((0f, Red), (1f, Blue));

        // Gradient colours are premultiplied vectors, with red in X and blue in Z, so the expected
        // ends have to be converted before comparing. Positions outside 0 to 1 return the end
        // colours.
        Assert.Equal(Painter.Premultiply(Red), gradient.At(-3f));
        Assert.Equal(Painter.Premultiply(Blue), gradient.At(7f));
        var middle = gradient.At(0.5f);
        Assert.Equal(0.5f, middle.X, 2);
        Assert.Equal(0.5f, middle.Z, 2);
    }

    [Fact]
    public void Bad_pictures_and_gradients_are_refused_with_a_reason()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Painter(0, 10));
        // There is an upper limit on size as well as a lower one, so a huge canvas is refused up
        // front.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Painter(10_000, 10_000));
        var unordered = Assert.Throws<ArgumentException>(() => new Gradient((0.5f, Red), (0.2f, Blue)));
        Assert.Contains("out of order", unordered.Message);
        // Two points enclose no area, so they do not make a polygon.
        Assert.Throws<ArgumentException>(() => new Polygon(Vector2.Zero, Vector2.One));
    }

    [Fact]
    public void A_drawn_image_is_stretched_and_can_be_mirrored()
    {
        var source = new Painter(2, 1);
        source.Fill(RoundedBox.FromCorner(0f, 0f, 1f, 1f, 0f), Red);
        source.Fill(RoundedBox.FromCorner(1f, 0f, 1f, 1f, 0f), Blue);
        var texture = source.ToTexture("pair");

        var straight = new Painter(8, 4);
        // Each source pixel is stretched over four columns. The checks read columns 0 and 7, well
        // away from the boundary at x = 4 where the two colours may mix.
        straight.DrawImage(texture, new Rect(0f, 0f, 2f, 1f), new Rect(0f, 0f, 8f, 4f));
        var mirrored = new Painter(8, 4);
        mirrored.DrawImage(texture, new Rect(0f, 0f, 2f, 1f), new Rect(0f, 0f, 8f, 4f), flipX: true);

        Assert.Equal(Red with { A = 1f }, Rounded(straight.PixelAt(0, 2)));
        Assert.Equal(Blue with { A = 1f }, Rounded(straight.PixelAt(7, 2)));
        Assert.Equal(Blue with { A = 1f }, Rounded(mirrored.PixelAt(0, 2)));
    }

    [Fact]
    public void An_image_laid_at_a_whole_pixel_is_copied_exactly_and_cut_at_the_edges()
    {
        var source = new Painter(3, 2);
        source.Fill(RoundedBox.FromCorner(0f, 0f, 1f, 1f, 0f), Red);
        source.Fill(RoundedBox.FromCorner(2f, 1f, 1f, 1f, 0f), Blue.WithAlpha(0.5f));
        var texture = source.ToTexture("bits");

        var target = new Painter(4, 4);
        // Whole-number positions select the overload that copies without scaling. Placed at (2,
        // 2), the red corner lands on (2, 2), while the blue pixel would fall on (4, 3), outside
        // the 4 by 4 canvas, and is cut off.
        target.DrawImage(texture, new Rect(0f, 0f, 3f, 2f), 2, 2);

        Assert.Equal(Red with { A = 1f }, Rounded(target.PixelAt(2, 2)));
        Assert.Equal(0f, target.PixelAt(3, 2).A);
        Assert.Equal(0f, target.PixelAt(1, 1).A);

        // Laid half off the left edge: the red corner falls outside and is dropped, the half-clear one lands.
        target.DrawImage(texture, new Rect(0f, 0f, 3f, 2f), -2, 2);
        // The source pixel (2, 1) lands at (2 - 2, 1 + 2). Nothing was drawn there before, so its
        // alpha is still the source's 0.5.
        Assert.Equal(0.5f, target.PixelAt(0, 3).A, 2);
    }

    private static float TotalAlpha(Painter painter)
    {
        var sum = 0f;
        for (var y = 0; y < painter.Height; y++)
        {
            for (var x = 0; x < painter.Width; x++)
            {
                sum += painter.PixelAt(x, y).A;
            }
        }

        return sum;
    }

    /// <summary>
    /// Blending leaves small float errors that exact colour equality would trip over; two decimals
    /// remove them while real differences still show.
    /// </summary>
    private static Color Rounded(Color c) =>
        new(MathF.Round(c.R, 2), MathF.Round(c.G, 2), MathF.Round(c.B, 2), MathF.Round(c.A, 2));
}
