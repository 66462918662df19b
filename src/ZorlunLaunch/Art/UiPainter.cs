/*
 * Paints interface sprites in code, from distance-like shapes that are grown, moved, joined and
 * cut before being filled. Each picture method makes its own Painter, lays down fills from back to
 * front (shadow, body, then highlights) and wraps the result in a Picture, mostly through Centred.
 * Order matters because later fills cover earlier ones, and a BeginClip must be closed by EndClip
 * before anything is drawn outside that shape. Coordinates are pixels with y pointing up, so a
 * negative y offset moves a shadow down. No state is kept between calls; colours come from Palette
 * or hex values.
 */
using System.Numerics;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art.Painting;
using ZorlunLaunch.Identity;
using static ZorlunLaunch.Art.Painting.Shapes;

namespace ZorlunLaunch.Art;

/// <summary>
/// Paints the interface pieces at their size in the 1080x1920 reference space: panels, buttons, the
/// tap target rings, icons, the speech bubble and name plate, the slider and the spinner.
/// </summary>
internal static class UiPainter
{
    /// <summary>Interface pictures are shown one sprite pixel per reference pixel.</summary>
    public const float PixelsPerUnit = 100f;

    public const float PanelRadius = 32f;
    /// <summary>
    /// UiArt reports this number as the ring's size, but TapRing draws whatever diameter it is
    /// given, so the two agree only when the caller passes this constant.
    /// </summary>
    public const float TapOuterDiameter = 260f;
    public const float TapInnerDiameter = 150f;

    private static readonly Color Ink = Palette.Ink;
    private static readonly Color White = Color.White;

    /// <summary>
    /// Puts the pivot at the middle of the canvas, not of the drawn shape. A shape painted off
    /// centre, such as the slider handle, therefore stays off centre on screen.
    /// </summary>
    private static Picture Centred(string name, Painter p) => new(name, p, new Vector2(p.Width * 0.5f, p.Height * 0.5f), PixelsPerUnit);

    /// <summary>The rounded panel: #1B2250 at 90 %, a 32-pixel radius and a faint lighter rim.</summary>
    public static Picture Panel(string name)
    {
        var p = new Painter(128, 128);
        // The box takes a centre, half its size and a corner radius, so this one runs from 1 to
        // 127 and leaves one pixel free on each side.
        var box = new RoundedBox(new Vector2(64f, 64f), new Vector2(63f, 63f), PanelRadius);
        p.Fill(box, Palette.Panel);
        p.Fill(Shell(Grow(box, -1.5f), 2f), Color.FromHex("#3B4794").WithAlpha(0.8f));
        // The square-cornered box covers y 92 to 128 and the full width, so the intersection keeps
        // only the top stretch of the inner rim and the light seems to come from above.
        p.Fill(Intersect(Shell(Grow(box, -4f), 1.5f), new RoundedBox(new Vector2(64f, 110f), new Vector2(64f, 18f), 0f)), White.WithAlpha(0.12f));
        return Centred(name, p);
    }

    /// <summary>The big round launch button; <paramref name="pressed"/> sinks it, <paramref name="disabled"/> greys it.</summary>
    public static Picture LaunchButton(string name, bool pressed, bool disabled)
    {
        var p = new Painter(400, 400);
        // Pressing lowers the disc by 6 pixels. The canvas and the pivot are the same in both
        // states, so swapping the sprites moves only the drawn disc and not the button.
        var c = new Vector2(200f, pressed ? 200f : 206f);
        var top = disabled ? Color.FromHex("#9BA1BF") : Color.FromHex("#FF9448");
        var bottom = disabled ? Color.FromHex("#5F6587") : Color.FromHex("#F03E5A");
        var lip = disabled ? Color.FromHex("#454A68") : Color.FromHex("#A91F43");

        p.Shadow(new Circle(new Vector2(200f, 190f), 172f), Ink.WithAlpha(0.45f), new Vector2(0f, pressed ? -2f : -10f), 22f);
        // The lip is the same disc 12 pixels lower, so only a crescent shows beneath the button.
        // Leaving it out when pressed makes the button look pushed flat.
        if (!pressed)
        {
            p.FillOutlined(new Circle(c - new Vector2(0f, 12f), 170f), lip, Ink, 4f);
        }

        p.FillOutlined(new Circle(c, 170f), White, Ink, 4f);
        var face = new Circle(c, 154f);
        // The gradient ends sit at the face's own bottom and top, measured from c, so the colours
        // move with the disc when it is pressed.
        p.FillOutlined(face, Paint.Vertical(c.Y - 154f, bottom, c.Y + 154f, top), Palette.Darken(bottom, 0.35f), 3f);
        p.Fill(Shell(new Circle(c, 134f), 4f), White.WithAlpha(0.25f));
        // The clip keeps the gloss and the soft shading on the coloured face; without it they
        // could spill over the white rim around it.
        p.BeginClip(face);
        p.FillSoft(new Ellipse(c + new Vector2(0f, 96f), new Vector2(118f, 52f)), White.WithAlpha(pressed ? 0.22f : 0.36f), 10f);
        p.Shade(face, Move(face, new Vector2(0f, 22f)), Palette.Darken(bottom, 0.2f).WithAlpha(0.5f), 30f);
        p.EndClip();
        return new Picture(name, p, new Vector2(200f, 200f), PixelsPerUnit);
    }

    /// <summary>A raised pill button in one accent colour, sliced so it stretches sideways.</summary>
    public static Picture PillButton(string name, Color color)
    {
        var p = new Painter(240, 136);
        var light = Palette.Lighten(color, 0.25f);
        var dark = Palette.Darken(color, 0.18f);
        var lip = Palette.Darken(color, 0.42f);
        // The corner radius equals half the height, so the ends are half circles. They take up x 6
        // to 62 and 178 to 234, and only the straight part between may be stretched; slice borders
        // narrower than 62 would distort the curves.
        var shape = new RoundedBox(new Vector2(120f, 74f), new Vector2(114f, 56f), 56f);
        p.Shadow(shape, Ink.WithAlpha(0.4f), new Vector2(0f, -12f), 12f);
        // The lip must be painted before the body, which then covers all but its lowest 10 pixels.
        p.FillOutlined(Move(shape, new Vector2(0f, -10f)), lip, Ink, 3.5f);
        // The gradient runs over y 18 to 130, the exact bottom and top of the shape; move these
        // with the box.
        p.FillOutlined(shape, Paint.Vertical(18f, dark, 130f, light), Ink, 3.5f);
        p.BeginClip(shape);
        p.FillSoft(new RoundedBox(new Vector2(120f, 106f), new Vector2(96f, 12f), 12f), White.WithAlpha(0.35f), 6f);
        p.EndClip();
        return Centred(name, p);
    }

    /// <summary>A tap target ring: white, a dark outline on both edges, a coloured glow around.</summary>
    public static Picture TapRing(string name, float diameter, float thickness, Color glow)
    {
        // Adds 36 pixels on each side, room for the 28-pixel glow and the outline. A diameter of
        // 260 asks for a 332-pixel canvas.
        var size = (int)RocketPainter.Even(diameter + 72f);
        var p = new Painter(size, size);
        var c = new Vector2(size * 0.5f, size * 0.5f);
        // The ring's radius is measured to the middle of its band, so half the thickness is taken
        // off to put the outer edge on the requested diameter. With 260 and a thickness of 20 the
        // radius is 120 and the band runs from 110 to 130.
        var ring = new Ring(c, (diameter - thickness) * 0.5f, thickness);
        p.Glow(ring, glow.WithAlpha(0.9f), 28f);
        p.FillOutlined(ring, White, Ink, 3.5f);
        // A thin tinted line in the outer half of the band. For a thickness of 20 it is 4.4 wide
        // and centred 3.6 outside the middle, so it stays clear of the edge.
        p.Fill(new Ring(c, ((diameter - thickness) * 0.5f) + (thickness * 0.18f), thickness * 0.22f), Color.FromHex("#DCE6FF"));
        return Centred(name, p);
    }

    /// <summary>
    /// Builds the coin from stacked discs: a dark one 3 pixels lower gives it thickness, the rim
    /// covers that one, and the smaller face leaves a 9-pixel border of rim showing.
    /// </summary>
    public static Picture Coin(string name)
    {
        var p = new Painter(100, 100);
        var c = new Vector2(50f, 50f);
        var rim = Palette.Darken(Palette.Gold, 0.22f);
        p.FillOutlined(new Circle(c - new Vector2(0f, 3f), 44f), Palette.Darken(Palette.Gold, 0.45f), Ink, 3f);
        p.FillOutlined(new Circle(c, 44f), rim, Ink, 3f);
        var face = new Circle(c, 35f);
        p.Fill(face, Paint.Linear(c + new Vector2(-30f, 30f), Color.FromHex("#FFE58A"), c + new Vector2(30f, -30f), Palette.Gold));
        p.Fill(Shell(face, 2.5f), Palette.Darken(Palette.Gold, 0.35f));
        p.Fill(Grow(Polygon.Star(c, 22f, 9.5f), 1.5f), Palette.Darken(Palette.Gold, 0.3f));
        // The light star is a little smaller and shifted up and left, so the dark star beneath
        // shows mainly at the lower right and reads as relief.
        p.Fill(Grow(Polygon.Star(c + new Vector2(-1f, 1.5f), 21f, 9f), 1.5f), Color.FromHex("#FFF2B8"));
        // The last two numbers are the start angle and the sweep, so the glint runs from 108 to
        // 171 degrees, at the upper left. Its radius of 40 lies on the rim, between the face at 35
        // and the edge at 44.
        p.Fill(new Arc(c, 40f, 3.5f, MathF.PI * 0.6f, MathF.PI * 0.35f), White.WithAlpha(0.8f));
        return Centred(name, p);
    }

    /// <summary>
    /// Derives the light, dark and outline colours from the one metal colour, so gold, silver and
    /// bronze differ only by that argument. The foot uses MetalDark whatever the metal.
    /// </summary>
    public static Picture Trophy(string name, Color metal)
    {
        var p = new Painter(180, 210);
        var light = Palette.Lighten(metal, 0.45f);
        var dark = Palette.Darken(metal, 0.3f);
        var ink = Palette.InkFor(dark);
        var shine = Paint.Linear(new Vector2(40f, 0f), light, new Vector2(140f, 0f), dark);

        // Handles behind the cup.
        p.FillOutlined(Pair(new Ring(new Vector2(136f, 150f), 20f, 9f), 90f), metal, ink, 3f);

        // The box cuts the circle off above y 190, leaving a bowl, and the second box adds the
        // straight lip. Its half width of 58 equals the circle's radius, so the sides run on
        // without a step.
        var cup = Union(
            Intersect(new Circle(new Vector2(90f, 170f), 58f), new RoundedBox(new Vector2(90f, 150f), new Vector2(60f, 40f), 0f)),
            new RoundedBox(new Vector2(90f, 180f), new Vector2(58f, 16f), 8f));
        p.FillOutlined(cup, shine, ink, 3f);
        // The stem covers y 72 to 116 and so overlaps the bottom of the bowl at y 112; a shorter
        // one would leave a gap.
        p.FillOutlined(new RoundedBox(new Vector2(90f, 94f), new Vector2(10f, 22f), 4f), shine, ink, 3f);
        p.FillOutlined(RocketPainter.RoundedTrapezoid(90f, 22f, 110f, 70f, 42f, 8f), shine, ink, 3f);
        p.FillOutlined(new RoundedBox(new Vector2(90f, 20f), new Vector2(62f, 12f), 6f), Paint.Linear(new Vector2(30f, 0f), Palette.Lighten(Palette.MetalDark, 0.2f), new Vector2(150f, 0f), Palette.Darken(Palette.MetalDark, 0.3f)), ink, 3f);
        p.Fill(Grow(Polygon.Star(new Vector2(90f, 150f), 22f, 9f), 1.5f), light);
        // Traces the edge of the star filled just before, so both calls need the same centre,
        // radii and growth.
        p.Fill(Shell(Grow(Polygon.Star(new Vector2(90f, 150f), 22f, 9f), 1.5f), 2f), dark);
        p.BeginClip(cup);
        p.FillSoft(new RoundedBox(new Vector2(58f, 160f), new Vector2(7f, 30f), 7f), White.WithAlpha(0.55f), 4f);
        p.EndClip();
        return Centred(name, p);
    }

    /// <summary>A shield with a gold edge and a star, hung on a ribbon: shown beside the weekly rank.</summary>
    public static Picture RankBadge(string name)
    {
        var p = new Painter(170, 190);
        var blue = Color.FromHex("#3D63F2");
        // One ribbon tail is turned about 20 degrees around a point near its top and mirrored
        // across x 85. It is painted before the shield so that the shield hides the upper ends.
        p.FillOutlined(Pair(Rotate(new RoundedBox(new Vector2(108f, 40f), new Vector2(14f, 38f), 4f), new Vector2(108f, 70f), 0.35f), 85f), Palette.Failure, Ink, 3f);
        // Growing the polygon by 8 pixels also rounds its corners. The outline, the gold edge and
        // the inner field all derive from this one shape.
        var shield = Grow(
            new Polygon(new Vector2(30f, 166f), new Vector2(140f, 166f), new Vector2(140f, 96f), new Vector2(85f, 40f), new Vector2(30f, 96f)),
            8f);
        p.FillOutlined(shield, Palette.Gold, Ink, 3.5f);
        // Shrinking by 9 leaves a gold border of that width. The same inner shape later clips the
        // gloss, which keeps the border free of it.
        var inner = Grow(shield, -9f);
        p.Fill(inner, Paint.Vertical(50f, Palette.Darken(blue, 0.3f), 170f, Palette.Lighten(blue, 0.2f)));
        p.Fill(Grow(Polygon.Star(new Vector2(85f, 110f), 34f, 14f), 2f), Palette.Gold);
        p.Fill(Shell(Grow(Polygon.Star(new Vector2(85f, 110f), 34f, 14f), 2f), 2.5f), Palette.Darken(Palette.Gold, 0.35f));
        p.BeginClip(inner);
        p.FillSoft(new Ellipse(new Vector2(60f, 160f), new Vector2(40f, 14f)), White.WithAlpha(0.3f), 8f);
        p.EndClip();
        return Centred(name, p);
    }

    public static Picture Gear(string name)
    {
        var p = new Painter(128, 128);
        var c = new Vector2(64f, 64f);
        // Joining the teeth to the disc first gives one outline round the whole gear. Subtracting
        // the hole makes it a real opening, so the outline follows its edge too and whatever lies
        // behind shows through.
        var gear = Subtract(Union(new Circle(c, 40f), Teeth(c)), new Circle(c, 17f));
        p.Shadow(gear, Ink.WithAlpha(0.35f), new Vector2(0f, -4f), 6f);
        p.FillOutlined(gear, Paint.Vertical(14f, Color.FromHex("#C7CDEA"), 114f, White), Ink, 3.5f);
        p.Fill(Shell(new Circle(c, 28f), 3f), Color.FromHex("#AEB6E8"));
        return Centred(name, p);
    }

    /// <summary>
    /// Returns the teeth as one closed polygon around c, for Gear to join to its disc. The valleys
    /// between teeth dip inside that disc, so the union hides them.
    /// </summary>
    private static Grown<Polygon> Teeth(Vector2 c)
    {
        // Eight rounded teeth as one star-like outline.
        const int teeth = 8;
        var corners = new Vector2[teeth * 4];
        for (var i = 0; i < teeth; i++)
        {
            // Tooth i is centred at i times 45 degrees and gets four corners: base, tip, tip,
            // base. The base reaches 0.25 radians to either side and the next tooth starts at
            // 0.785 - 0.25 = 0.535, so the angles keep rising and the outline does not cross
            // itself.
            var a = i * MathF.Tau / teeth;
            corners[(i * 4) + 0] = c + (Polar(a - 0.25f) * 38f);
            corners[(i * 4) + 1] = c + (Polar(a - 0.16f) * 52f);
            corners[(i * 4) + 2] = c + (Polar(a + 0.16f) * 52f);
            corners[(i * 4) + 3] = c + (Polar(a + 0.25f) * 38f);
        }

        // Growth rounds the corners and takes the tips from 52 to 54 pixels, which still fits the
        // 64 pixels between Gear's centre and its canvas edge.
        return Grow(new Polygon(corners), 2f);
    }

    /// <summary>
    /// Unit vector for an angle in radians, counted anticlockwise from the right; a quarter turn
    /// gives (0, 1), straight up.
    /// </summary>
    private static Vector2 Polar(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>A white cartoon glove pointing up with its first finger (its tip is the top middle).</summary>
    public static Picture PointingHand(string name)
    {
        var p = new Painter(170, 220);
        var glove = White;
        var shade = Color.FromHex("#C9D0EE");
        var ink = Ink;
        var palm = RoundedBox.FromCorner(36f, 40f, 104f, 92f, 34f);
        // A line with a 16-pixel radius, so the rounded tip reaches y 196 + 16 = 212. The pivot at
        // the end of the method repeats that number.
        var finger = new Segment(new Vector2(70f, 120f), new Vector2(70f, 196f), 16f);
        var thumb = Rotate(new RoundedBox(new Vector2(34f, 104f), new Vector2(26f, 14f), 14f), new Vector2(34f, 104f), 0.6f);
        var knuckles = Union(Union(new Circle(new Vector2(100f, 126f), 16f), new Circle(new Vector2(128f, 118f), 15f)), new Circle(new Vector2(146f, 100f), 13f));
        // The parts become one shape before painting, so the outline and the shadow follow the
        // whole hand and no lines appear where the parts meet.
        var hand = Union(Union(palm, finger), Union(thumb, knuckles));
        p.Shadow(hand, Ink.WithAlpha(0.35f), new Vector2(6f, -8f), 10f);
        p.FillOutlined(hand, glove, ink, 4f);
        p.Shade(hand, Move(hand, new Vector2(-8f, 8f)), shade, 8f);
        // This arc and the next run from 198 to 342 degrees, the lower side of a circle, and mark
        // the folds under two knuckles.
        p.Fill(new Arc(new Vector2(100f, 112f), 12f, 2.5f, MathF.PI * 1.1f, MathF.PI * 0.8f), ink.WithAlpha(0.6f));
        p.Fill(new Arc(new Vector2(128f, 104f), 11f, 2.5f, MathF.PI * 1.1f, MathF.PI * 0.8f), ink.WithAlpha(0.6f));
        p.FillSoft(new Ellipse(new Vector2(64f, 176f), new Vector2(5f, 12f)), White, 3f);

        // The cuff.
        var cuff = RoundedBox.FromCorner(40f, 14f, 96f, 34f, 12f);
        // Painted after the hand because it overlaps the bottom of the palm between y 40 and 48
        // and has to cover it.
        p.FillOutlined(cuff, Paint.Vertical(14f, Color.FromHex("#D5DBF3"), 48f, White), ink, 4f);
        p.Fill(new Segment(new Vector2(52f, 31f), new Vector2(124f, 31f), 2f), shade);
        // The pivot is the fingertip, so placing the sprite at a point makes the finger touch that
        // point. Change it together with the finger segment.
        return new Picture(name, p, new Vector2(70f, 212f), PixelsPerUnit);
    }

    /// <summary>The speech bubble, sliced: the tail lives in the bottom-left corner piece, pointing down-left.</summary>
    public static Picture SpeechBubble(string name, bool withTail)
    {
        var width = 220;
        var height = withTail ? 190 : 150;
        var p = new Painter(width, height);
        // The tail version is 40 pixels taller and its body starts 40 higher, so the body is the
        // same size in both: 190 - 48 - 8 and 150 - 8 - 8 both give 134.
        var bottom = withTail ? 48f : 8f;
        var body = RoundedBox.FromCorner(8f, bottom, width - 16f, height - bottom - 8f, 40f);
        if (withTail)
        {
            // Two corners lie inside the body and the third at (14, 10) is the tip. The tail
            // leaves the body at about x 76 before growth and blending, so the left slice border
            // must reach beyond that or the tail will stretch.
            var tail = Grow(new Polygon(new Vector2(44f, bottom + 30f), new Vector2(92f, bottom + 10f), new Vector2(14f, 10f)), 3f);
            // The smooth union rounds the notch where tail and body meet, and the shared outline
            // leaves no line between them.
            var bubble = SmoothUnion(body, tail, 10f);
            p.Shadow(bubble, Ink.WithAlpha(0.3f), new Vector2(0f, -6f), 10f);
            p.FillOutlined(bubble, White, Ink, 4f);
        }
        else
        {
            p.Shadow(body, Ink.WithAlpha(0.3f), new Vector2(0f, -6f), 10f);
            p.FillOutlined(body, White, Ink, 4f);
        }

        // Uses the body alone and so serves both versions; the tail gets no shading.
        p.Shade(body, Move(body, new Vector2(0f, 8f)), Color.FromHex("#E1E6F7"), 8f);
        return Centred(name, p);
    }

    /// <summary>The dark name plate under the speech icon, with a gold edge.</summary>
    public static Picture NamePlate(string name)
    {
        var p = new Painter(200, 80);
        var plate = new RoundedBox(new Vector2(100f, 40f), new Vector2(94f, 34f), 34f);
        p.Shadow(plate, Ink.WithAlpha(0.35f), new Vector2(0f, -4f), 8f);
        p.FillOutlined(plate, Paint.Vertical(6f, Palette.PanelSolid, 74f, Color.FromHex("#2C377A")), Palette.Gold, 3.5f);
        p.Fill(Shell(Grow(plate, 4.5f), 1.5f), Ink.WithAlpha(0.8f));
        return Centred(name, p);
    }

    public static Picture Close(string name)
    {
        var p = new Painter(100, 100);
        var c = new Vector2(50f, 50f);
        p.Shadow(new Circle(c, 42f), Ink.WithAlpha(0.35f), new Vector2(0f, -4f), 6f);
        p.FillOutlined(new Circle(c, 42f), Paint.Vertical(10f, Palette.Darken(Palette.Failure, 0.2f), 90f, Palette.Lighten(Palette.Failure, 0.2f)), Ink, 3.5f);
        // The two strokes are joined first so that the outline goes round the cross as a whole
        // instead of cutting through its middle.
        var cross = Union(new Segment(c + new Vector2(-16f, -16f), c + new Vector2(16f, 16f), 6f), new Segment(c + new Vector2(-16f, 16f), c + new Vector2(16f, -16f), 6f));
        p.FillOutlined(cross, White, Palette.Darken(Palette.Failure, 0.5f), 2f);
        p.FillSoft(new Ellipse(c + new Vector2(-12f, 24f), new Vector2(14f, 6f)), White.WithAlpha(0.4f), 4f);
        return Centred(name, p);
    }

    public static Picture SliderTrack(string name)
    {
        var p = new Painter(120, 40);
        // SliderFill uses this same box, so the fill lies exactly over the track; change both
        // together. The rounded ends take 14 pixels each, leaving x 18 to 102 to stretch.
        var track = new RoundedBox(new Vector2(60f, 20f), new Vector2(56f, 14f), 14f);
        p.FillOutlined(track, Color.FromHex("#0E1336"), Ink, 2.5f);
        // The copy is moved down here, while raised pieces such as the launch button move it up,
        // so the track looks sunken.
        p.Shade(track, Move(track, new Vector2(0f, -5f)), Color.FromHex("#070A22"), 5f);
        return Centred(name, p);
    }

    /// <summary>
    /// Has no outline of its own, as it is laid over a track that already has one. Its highlight
    /// spans y 24 to 30, above the middle.
    /// </summary>
    public static Picture SliderFill(string name)
    {
        var p = new Painter(120, 40);
        var fill = new RoundedBox(new Vector2(60f, 20f), new Vector2(56f, 14f), 14f);
        p.Fill(fill, Paint.Vertical(6f, Palette.Darken(Palette.Gold, 0.15f), 34f, Palette.Lighten(Palette.Gold, 0.3f)));
        p.Fill(new RoundedBox(new Vector2(60f, 27f), new Vector2(48f, 3f), 3f), White.WithAlpha(0.5f));
        return Centred(name, p);
    }

    public static Picture SliderHandle(string name)
    {
        var p = new Painter(80, 80);
        // The knob sits 2 pixels above the canvas middle, which leaves more room for the shadow
        // below. The gradient limits 12 and 72 are this centre minus and plus the radius of 30.
        var c = new Vector2(40f, 42f);
        p.Shadow(new Circle(c, 30f), Ink.WithAlpha(0.4f), new Vector2(0f, -4f), 6f);
        p.FillOutlined(new Circle(c, 30f), Paint.Vertical(12f, Color.FromHex("#C7CDEA"), 72f, White), Ink, 3f);
        p.Fill(Shell(new Circle(c, 14f), 3f), Palette.Gold);
        return Centred(name, p);
    }

    /// <summary>A ring of dots fading round the circle: turn it to show that something is loading.</summary>
    public static Picture Spinner(string name)
    {
        var p = new Painter(128, 128);
        var c = new Vector2(64f, 64f);
        const int dots = 10;
        for (var i = 0; i < dots; i++)
        {
            // Starts at the top and steps clockwise by 36 degrees for each dot, since the angle
            // falls as i grows.
            var angle = (MathF.PI * 0.5f) - (i * MathF.Tau / dots);
            // The cast prevents an integer division that would give 0 for each dot. Opacity drops
            // from 1 to 0.235 at the tenth dot, while the radius below shrinks from 9 to 5.4.
            var alpha = 1f - (i / (float)dots * 0.85f);
            var at = c + (Polar(angle) * 46f);
            p.FillOutlined(new Circle(at, 9f - (i * 0.4f)), White.WithAlpha(alpha), Ink.WithAlpha(alpha * 0.6f), 1.5f);
        }

        return Centred(name, p);
    }

    /// <summary>The character's round icon for the speech display: its face in a white-rimmed disc.</summary>
    public static Picture CharacterIcon(string name, ZorlunType type)
    {
        var p = new Painter(200, 200);
        var c = new Vector2(100f, 100f);
        var color = Palette.Character(type);
        var disc = new Circle(c, 86f);
        p.Shadow(disc, Ink.WithAlpha(0.4f), new Vector2(0f, -6f), 10f);
        // The white circle is 8 pixels larger than the disc painted over it, and what stays
        // visible is the rim.
        p.FillOutlined(new Circle(c, 94f), White, Ink, 4f);
        p.Fill(disc, Paint.Radial(c + new Vector2(-20f, 30f), 120f, Palette.Lighten(color, 0.7f), Palette.Lighten(color, 0.25f)));
        // The enlarged character may reach past the disc, so the clip crops it to the round frame.
        // The edge line is painted after the clip ends.
        p.BeginClip(disc);
        p.Fill(Polygon.Star(c + new Vector2(-50f, 44f), 10f, 3f, 4), White.WithAlpha(0.8f));
        p.Fill(Polygon.Star(c + new Vector2(54f, 52f), 7f, 2f, 4), White.WithAlpha(0.7f));
        var focus = CharacterPainter.IconFocus(type);
        const float scale = 1.5f;
        // Shifts the drawing origin so that the focus point lands on the disc's centre. A focus of
        // (0, 40) at scale 1.5 is 60 pixels above the origin, so the origin goes to (100, 40).
        CharacterPainter.Draw(p, type, CharacterPose.Rest, c - (focus * scale), scale, groundShadow: false);
        p.EndClip();
        p.Fill(Shell(disc, 3f), Palette.InkFor(color).WithAlpha(0.35f));
        return Centred(name, p);
    }

    /// <summary>
    /// The leaderboard's picture of a kind: the whole character standing on a rounded tile of its colour,
    /// so its silhouette reads at row size.
    /// </summary>
    public static Picture LeaderboardPortrait(string name, ZorlunType type)
    {
        var p = new Painter(128, 128);
        var color = Palette.Character(type);
        var tile = new RoundedBox(new Vector2(64f, 64f), new Vector2(58f, 58f), 26f);
        p.Shadow(tile, Ink.WithAlpha(0.4f), new Vector2(0f, -4f), 6f);
        p.FillOutlined(tile, Paint.Radial(new Vector2(48f, 88f), 96f, Palette.Lighten(color, 0.7f), Palette.Lighten(color, 0.2f)), Ink, 3.5f);
        // Clipping to a slightly smaller tile keeps the floor and the character off the tile's
        // outline.
        var inner = Grow(tile, -3.5f);
        p.BeginClip(inner);
        // Stands in for the ground shadow that is switched off below: a dark ellipse around y 14
        // that gives the character, placed at y 16, a floor. It must be painted first to stay
        // behind the feet.
        p.Fill(new Ellipse(new Vector2(64f, 14f), new Vector2(70f, 20f)), Palette.Darken(color, 0.25f).WithAlpha(0.55f));
        p.Fill(Polygon.Star(new Vector2(24f, 100f), 6f, 2f, 4), White.WithAlpha(0.8f));
        p.Fill(Polygon.Star(new Vector2(104f, 92f), 4.5f, 1.5f, 4), White.WithAlpha(0.7f));
        CharacterPainter.Draw(p, type, CharacterPose.Rest, new Vector2(64f, 16f), 0.78f, groundShadow: false);
        p.EndClip();
        p.Fill(Shell(inner, 2f), White.WithAlpha(0.35f));
        return Centred(name, p);
    }

    /// <summary>A leaderboard row's plate, sliced; the player's own is blue with a gold edge so it stands out in the list.</summary>
    public static Picture LeaderboardRow(string name, bool self)
    {
        var p = new Painter(128, 128);
        // Both versions share this box, so the two plates can use the same slice borders; they
        // must cover the corners, which end 32 pixels from the canvas edge.
        var box = new RoundedBox(new Vector2(64f, 64f), new Vector2(60f, 60f), 28f);
        if (self)
        {
            p.FillOutlined(box, Paint.Vertical(4f, Palette.Darken(Palette.AttemptsBlue, 0.25f), 124f, Palette.Lighten(Palette.AttemptsBlue, 0.2f)), Palette.Gold, 5f);
            p.Fill(Shell(Grow(box, 2.5f), 1.5f), Ink.WithAlpha(0.8f));
        }
        else
        {
            p.FillOutlined(box, Paint.Vertical(4f, Color.FromHex("#222A66"), 124f, Color.FromHex("#2E3884")), Color.FromHex("#3B4794"), 2.5f);
        }

        // Only y 98 to 126 of the inner line survives the intersection, which gives both versions
        // a light upper edge.
        p.Fill(Intersect(Shell(Grow(box, -5f), 1.5f), new RoundedBox(new Vector2(64f, 112f), new Vector2(64f, 14f), 0f)), White.WithAlpha(0.14f));
        return Centred(name, p);
    }

    /// <summary>A small white rocket, for buttons and markers.</summary>
    public static Picture RocketIcon(string name)
    {
        var p = new Painter(110, 130);
        // The body, window and flame follow cx, but the fin corners are fixed numbers mirrored
        // across it. Moving cx alone would shift the fins against the body.
        var cx = 55f;
        var ink = Ink;
        // The fins come first so that the body covers their inner edges, which lie inside its
        // 24-pixel half width.
        p.FillOutlined(Pair(Grow(new Polygon(new Vector2(62f, 56f), new Vector2(84f, 26f), new Vector2(84f, 10f), new Vector2(62f, 24f)), 4f), cx), Palette.Failure, ink, 3.5f);
        var body = Union(RocketPainter.Ogive(cx, 40f, 24f, 80f, 6f), new RoundedBox(new Vector2(cx, 38f), new Vector2(24f, 18f), 8f));
        p.FillOutlined(body, White, ink, 3.5f);
        p.Shade(body, Move(body, new Vector2(-7f, 0f)), Color.FromHex("#C9D0EE"), 6f);
        p.FillOutlined(new Circle(new Vector2(cx, 66f), 10f), Paint.Radial(new Vector2(cx - 3f, 69f), 12f, Palette.Glass, Palette.GlassDeep), ink, 2.5f);
        // Painted last, so the flame lies over the bottom of the body instead of behind it.
        p.Fill(Teardropped(cx), Palette.FlameMid);
        return Centred(name, p);
    }

    private static Melted<Circle, Polygon> Teardropped(float cx) => RocketPainter.Teardrop(new Vector2(cx, 20f), 11f, 20f, 0f);

    /// <summary>A gold star with an outline: verdicts, ratings and rewards.</summary>
    public static Picture StarIcon(string name)
    {
        var p = new Painter(110, 110);
        var c = new Vector2(55f, 52f);
        // The growth rounds the points and adds 4 pixels to the outer radius of 44. The outline,
        // shadow and shading all use this grown star.
        var star = Grow(Polygon.Star(c, 44f, 20f), 4f);
        p.Shadow(star, Ink.WithAlpha(0.35f), new Vector2(0f, -4f), 6f);
        p.FillOutlined(star, Paint.Linear(c + new Vector2(-30f, 30f), Color.FromHex("#FFE58A"), c + new Vector2(30f, -30f), Palette.Darken(Palette.Gold, 0.1f)), Ink, 3.5f);
        p.Shade(star, Move(star, new Vector2(-6f, 7f)), Palette.Darken(Palette.Gold, 0.2f), 6f);
        p.FillSoft(new Ellipse(c + new Vector2(-10f, 18f), new Vector2(6f, 10f)), White.WithAlpha(0.6f), 3f);
        return Centred(name, p);
    }

    /// <summary>A switch track, green when on and grey when off, sliced to stretch.</summary>
    public static Picture ToggleTrack(string name, bool on)
    {
        var p = new Painter(140, 80);
        // On and off differ only in colour, so the switch does not jump when the sprites are
        // swapped. The ends take 34 pixels each, leaving x 40 to 100 to stretch.
        var track = new RoundedBox(new Vector2(70f, 40f), new Vector2(64f, 34f), 34f);
        var color = on ? Palette.Success : Color.FromHex("#5A6190");
        p.FillOutlined(track, Paint.Vertical(6f, Palette.Darken(color, 0.2f), 74f, Palette.Lighten(color, 0.1f)), Ink, 3f);
        p.Shade(track, Move(track, new Vector2(0f, -6f)), Palette.Darken(color, 0.35f), 6f);
        return Centred(name, p);
    }

    public static Picture ToggleKnob(string name)
    {
        var p = new Painter(72, 72);
        // One pixel above the pivot at (36, 36), with the gradient limits 10 and 64 matching this
        // centre and the radius of 27.
        var c = new Vector2(36f, 37f);
        p.Shadow(new Circle(c, 27f), Ink.WithAlpha(0.4f), new Vector2(0f, -3f), 5f);
        p.FillOutlined(new Circle(c, 27f), Paint.Vertical(10f, Color.FromHex("#D5DBF3"), 64f, White), Ink, 3f);
        return Centred(name, p);
    }

    /// <summary>A pair of quavers for the music setting.</summary>
    public static Picture MusicIcon(string name)
    {
        var p = new Painter(96, 96);
        // The second note is the first moved by (40, 8), and the beam joins the two stem tops, so
        // it slopes by the same amount. One union gives the pair a single outline.
        var note = Union(
            Union(Rotate(new Ellipse(new Vector2(30f, 26f), new Vector2(14f, 10f)), new Vector2(30f, 26f), 0.35f), Rotate(new Ellipse(new Vector2(70f, 34f), new Vector2(14f, 10f)), new Vector2(70f, 34f), 0.35f)),
            Union(Union(new Segment(new Vector2(41f, 30f), new Vector2(41f, 78f), 4f), new Segment(new Vector2(81f, 38f), new Vector2(81f, 86f), 4f)), new Segment(new Vector2(41f, 78f), new Vector2(81f, 86f), 7f)));
        p.FillOutlined(note, White, Ink, 3.5f);
        return Centred(name, p);
    }

    /// <summary>A loudspeaker with sound waves for the effects setting.</summary>
    public static Picture SoundIcon(string name)
    {
        var p = new Painter(96, 96);
        // The box ends at x 32 and the cone starts at x 30, so they overlap and merge into one
        // outline.
        var speaker = Union(RoundedBox.FromCorner(10f, 34f, 22f, 28f, 4f), Grow(new Polygon(new Vector2(30f, 36f), new Vector2(52f, 16f), new Vector2(52f, 80f), new Vector2(30f, 60f)), 3f));
        p.FillOutlined(speaker, White, Ink, 3.5f);
        // Starting at -0.8 radians and sweeping 1.6 centres the wave on the horizontal, about 46
        // degrees up and down. The second wave shares the centre and angles and differs only in
        // radius.
        p.FillOutlined(new Arc(new Vector2(52f, 48f), 18f, 6f, -0.8f, 1.6f), White, Ink, 3f);
        p.FillOutlined(new Arc(new Vector2(52f, 48f), 32f, 6f, -0.8f, 1.6f), White, Ink, 3f);
        return Centred(name, p);
    }
}
