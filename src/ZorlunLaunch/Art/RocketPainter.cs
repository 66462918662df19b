/*
 * Draws each rocket piece on a canvas of its own and hands it back as a Picture whose pivot is the
 * joint the scene places it by. The picture methods size the canvas first, then paint from back to
 * front: nozzles and fins, the outlined hull, the details inside a clip of the hull's shape, and
 * the cylinder shade over them. Smaller helpers draw the repeated details or build the shapes,
 * with y pointing up. The sizes here are pixels, and RocketArt divides several of them by
 * PixelsPerUnit to tell where flames and windows are, so offsets used in both places must change
 * together.
 */
using System.Numerics;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art.Painting;
using ZorlunLaunch.Identity;
using static ZorlunLaunch.Art.Painting.Shapes;

namespace ZorlunLaunch.Art;

/// <summary>
/// Paints the rocket's pieces: the capsule with its pilot in the window, the modules of each width,
/// boosters, nozzles and flames. White hulls with a stripe in the character's colour, round windows,
/// rivets, a thin dark outline and a rounded cylinder shade.
/// </summary>
internal static class RocketPainter
{
    public const float PixelsPerUnit = 100f;
    /// <summary>
    /// How far a module's nozzle hangs below its base. RocketArt.BoosterNozzleExit also derives the
    /// booster's flame position from it.
    /// </summary>
    public const float NozzleHeight = 30f;
    public const float CapsuleHalfWidth = 64f;
    public const float CapsuleHeight = 196f;
    /// <summary>
    /// Measured upwards from the capsule's base, which is its pivot; RocketArt places the window
    /// and the cockpit edge by it.
    /// </summary>
    public const float CapsuleWindowY = 92f;
    public const float CapsuleWindowRadius = 36f;
    public const float BoosterWidth = 46f;
    public const float BoosterHeight = 190f;

    /// <summary>
    /// Clear pixels left around a piece when its canvas is sized, so outlines do not run into the
    /// border.
    /// </summary>
    private const float Margin = 8f;
    private const float Outline = 3f;

    public static readonly Color HullInk = Palette.Mix(Palette.Ink, Palette.MetalDark, 0.25f);

    // ---- modules ----

    public static Picture Module(ZorlunType type, int level, string name)
    {
        var color = Palette.Character(type);
        var shape = ModuleShape.For(level);
        var bodyWidth = ModuleShape.BodyWidthPixels(level);
        // The hull is 9 pixels narrower on each side at the top than at the foot.
        var topWidth = bodyWidth - 18f;
        var height = shape.BodyHeight * PixelsPerUnit;
        // Fins widen by 9 pixels a level, so a finned module at level 3 gets 39. The canvas grows
        // by this on both sides, which keeps the hull centred even though the reach differs
        // between levels.
        var fin = shape.HasFins ? 30f + ((level - 2) * 9f) : 0f;
        var finDrop = shape.HasFins ? 22f : 0f;
        // An even width puts the centre line between two pixels, where RocketArt.Split later cuts
        // the module into halves.
        var width = Even(bodyWidth + (2f * fin) + (2f * Margin));
        // The deeper of nozzle and fins sets the room under the base. The nozzle's 30 beats the
        // fins' 22, so the base sits at 38.
        var bottom = MathF.Ceiling(MathF.Max(NozzleHeight, finDrop) + Margin);
        var picture = new Painter((int)width, (int)MathF.Ceiling(bottom + height + Margin));
        var cx = width * 0.5f;
        var by = bottom;

        foreach (var exit in shape.NozzleExits)
        {
            // The nozzle starts 6 pixels up inside the hull and is 6 longer to match, so its mouth
            // still ends NozzleHeight below the base. The hull is painted later and hides the top.
            Nozzle(picture, new Vector2(cx + (exit.X * PixelsPerUnit), by + 6f), level < 2 ? 46f : 40f, NozzleHeight + 6f);
        }

        if (shape.HasFins)
        {
            // Painted before the hull, which covers the fin roots that reach 10 pixels inside its
            // edge.
            Fins(picture, cx, by, bodyWidth, height, fin, finDrop, color);
        }

        var body = RoundedTrapezoid(cx, by, bodyWidth, topWidth, height, 14f);
        picture.FillOutlined(body, Palette.Hull, HullInk, Outline);
        // The bands and stripes below are plain boxes as wide as the foot, and this clip trims
        // them to the tapering hull. It has to be closed before the front fin, which hangs below
        // the base.
        picture.BeginClip(body);

        // The band at the top where the next module sits, and a thin one at the foot.
        picture.Fill(new RoundedBox(new Vector2(cx, by + height - 7f), new Vector2(bodyWidth * 0.5f, 7f), 0f), Palette.HullShade);
        picture.Fill(new RoundedBox(new Vector2(cx, by + height - 14f), new Vector2(bodyWidth * 0.5f, 1.2f), 0f), HullInk.WithAlpha(0.35f));
        picture.Fill(new RoundedBox(new Vector2(cx, by + 6f), new Vector2(bodyWidth * 0.5f, 6f), 0f), Palette.HullShade);

        // The stripe in the pilot's colour, with a darker edge line under it.
        var stripeY = by + (height * 0.68f);
        // Half the stripe's height, from 11 pixels at level 0 to 14.6 at level 3.
        var stripeHalf = 11f + (level * 1.2f);
        picture.Fill(new RoundedBox(new Vector2(cx, stripeY), new Vector2(bodyWidth * 0.5f, stripeHalf), 0f), color);
        // Centred 2 pixels under the stripe with a half height of 2, so it touches the stripe's
        // lower edge without covering it.
        picture.Fill(new RoundedBox(new Vector2(cx, stripeY - stripeHalf - 2f), new Vector2(bodyWidth * 0.5f, 2f), 0f), Palette.Darken(color, 0.3f));
        picture.Fill(new RoundedBox(new Vector2(cx, stripeY + stripeHalf - 3f), new Vector2(bodyWidth * 0.5f, 2.5f), 0f), Palette.Lighten(color, 0.35f));
        if (level >= 1)
        {
            picture.Fill(new RoundedBox(new Vector2(cx, by + 22f), new Vector2(bodyWidth * 0.5f, 4f), 0f), Palette.Darken(color, 0.1f));
        }

        // Round windows, and on some sizes a badge or vents instead, so a stack does not repeat itself.
        var windowY = by + (height * 0.38f);
        var windowRadius = 15f + (level * 1.2f);
        var spread = bodyWidth * (level >= 3 ? 0.27f : 0.2f);
        switch (level)
        {
            case 0:
                Porthole(picture, new Vector2(cx, windowY), windowRadius);
                break;
            case 1:
                Porthole(picture, new Vector2(cx - spread, windowY), windowRadius);
                Porthole(picture, new Vector2(cx + spread, windowY), windowRadius);
                break;
            case 2:
                Badge(picture, new Vector2(cx, windowY), windowRadius + 3f, color);
                Vents(picture, new Vector2(cx - (bodyWidth * 0.3f), windowY), 3);
                Vents(picture, new Vector2(cx + (bodyWidth * 0.3f), windowY), 3);
                break;
            case 3:
                Porthole(picture, new Vector2(cx - spread, windowY), windowRadius);
                Porthole(picture, new Vector2(cx + spread, windowY), windowRadius);
                Hatch(picture, new Vector2(cx, windowY + 2f));
                break;
            // Takes the levels above 3; the badge is raised 10 pixels and made smaller to sit
            // between the two windows.
            default:
                Porthole(picture, new Vector2(cx - spread, windowY), windowRadius);
                Porthole(picture, new Vector2(cx + spread, windowY), windowRadius);
                Badge(picture, new Vector2(cx, windowY + 10f), windowRadius - 2f, color);
                break;
        }

        // The seam the module splits along when it is let go, and rivets along the bands.
        picture.Fill(new Segment(new Vector2(cx, by + 14f), new Vector2(cx, by + height - 16f), 0.7f), HullInk.WithAlpha(0.22f));
        // The upper row is measured by the narrower top width, so its end rivets stay on the hull;
        // both rows stop 5 pixels short of each side.
        Rivets(picture, cx, by + height - 7f, topWidth - 10f);
        Rivets(picture, cx, by + 6f, bodyWidth - 10f);

        // Comes after the details so that windows, stripes and rivets are shaded along with the
        // hull.
        CylinderShade(picture, body, cx, bodyWidth);
        picture.EndClip();

        if (level == ModuleShape.Levels - 1)
        {
            // The biggest module carries a third fin, seen edge-on in front.
            var front = new RoundedBox(new Vector2(cx, by + 6f), new Vector2(7f, 28f), 7f);
            // Reaches from 22 pixels below the base to 34 above it, the same drop as the side
            // fins, so it must be drawn outside the clip.
            picture.FillOutlined(front, color, HullInk, 2.5f);
            picture.Fill(new RoundedBox(new Vector2(cx - 2f, by + 12f), new Vector2(2f, 16f), 2f), Palette.Lighten(color, 0.4f));
        }

        // The pivot is the middle of the hull's foot and not of the canvas, so the nozzle and fins
        // hang below it.
        return new Picture(name, picture, new Vector2(cx, by), PixelsPerUnit);
    }

    private static void Fins(Painter p, float cx, float by, float bodyWidth, float height, float fin, float drop, Color color)
    {
        var edge = bodyWidth * 0.5f;
        // The corners are set in by what Grow adds back: the outer edge ends at fin - 2 pixels
        // from the hull, within the room Module reserved, and the lowest point lands exactly drop
        // below the base.
        var right = Grow(
            new Polygon(
                new Vector2(cx + edge - 10f, by + (height * 0.58f)),
                new Vector2(cx + edge + fin - 8f, by + (height * 0.12f)),
                new Vector2(cx + edge + fin - 8f, by - drop + 6f),
                new Vector2(cx + edge - 10f, by + 4f)),
            6f);
        var left = Mirror(right, cx);
        // Both fins use the same shift, up and to the left, so the light keeps one direction and
        // is not mirrored with the shape.
        var lightShift = new Vector2(-6f, 8f);
        p.FillOutlined(right, color, HullInk, Outline);
        p.FillOutlined(left, color, HullInk, Outline);
        p.Shade(right, Move(right, lightShift), Palette.ShadeFor(color), 6f);
        p.Shade(left, Move(left, lightShift), Palette.ShadeFor(color), 6f);
        var edgeLight = new Segment(new Vector2(cx + edge + 2f, by + (height * 0.4f)), new Vector2(cx + edge + fin - 14f, by + 4f), 2f);
        p.Fill(edgeLight, Palette.Lighten(color, 0.35f).WithAlpha(0.8f));
        p.Fill(Mirror(edgeLight, cx), Palette.Lighten(color, 0.35f).WithAlpha(0.8f));
    }

    // ---- capsule ----

    public static Picture Capsule(ZorlunType type, string name)
    {
        var color = Palette.Character(type);
        var a = CapsuleHalfWidth;
        var h = CapsuleHeight;
        var width = Even((2f * a) + (2f * Margin) + 8f);
        // The nozzle's mouth lies 20 pixels below the base, so 22 plus the margin holds it with
        // its outline.
        var bottom = MathF.Ceiling(22f + Margin);
        var picture = new Painter((int)width, (int)MathF.Ceiling(bottom + h + 16f + Margin));
        var cx = width * 0.5f;
        var y0 = bottom;

        // Starts 6 above the base and is 26 tall, so it ends 20 below. RocketArt.CapsuleNozzleExit
        // repeats that 20 as a number of its own, so a change here needs one there.
        Nozzle(picture, new Vector2(cx, y0 + 6f), 34f, 26f);

        // The beacon on the nose.
        var beacon = new Vector2(cx, y0 + h + 6f);
        // The stem starts 6 pixels below the cone's nominal height and the cone is painted
        // afterwards, which hides its foot.
        picture.FillOutlined(new Segment(new Vector2(cx, y0 + h - 6f), beacon, 2.5f), Palette.Metal, HullInk, 2f);
        picture.Glow(new Circle(beacon, 5f), Palette.Failure.WithAlpha(0.5f), 10f);
        picture.FillOutlined(new Circle(beacon, 6f), Paint.Radial(beacon + new Vector2(-2f, 2f), 7f, Color.FromHex("#FFC2C8"), Palette.Failure), HullInk, 2f);

        var cone = Ogive(cx, y0, a, h, 10f);
        picture.FillOutlined(cone, Palette.Hull, HullInk, Outline);
        picture.BeginClip(cone);

        // A coloured nose cap and base collar, with rivets on the collar.
        picture.Fill(new Circle(new Vector2(cx, y0 + h + 120f), 164f), color);
        // Traces the edge of the nose cap. The cap is a large circle whose lowest point is 120 -
        // 164 = -44, so the colour comes 44 pixels down from the cone's nominal height, with a
        // curved lower edge.
        picture.Fill(Shell(new Circle(new Vector2(cx, y0 + h + 120f), 164f), 4f), Palette.Darken(color, 0.25f));
        // This box and the two lines above it are wider than the cone and rely on the clip to trim
        // them.
        picture.Fill(new RoundedBox(new Vector2(cx, y0 + 13f), new Vector2(a + 4f, 13f), 0f), color);
        picture.Fill(new RoundedBox(new Vector2(cx, y0 + 27f), new Vector2(a + 4f, 2f), 0f), Palette.Darken(color, 0.3f));
        picture.Fill(new RoundedBox(new Vector2(cx, y0 + 22f), new Vector2(a + 4f, 2f), 0f), Palette.Lighten(color, 0.35f));
        Rivets(picture, cx, y0 + 11f, (2f * a) - 18f, Palette.Darken(color, 0.35f));

        // Opens and closes a clip of its own while the cone's clip is active, so the begin and end
        // calls have to stay paired.
        CapsuleWindow(picture, type, new Vector2(cx, y0 + CapsuleWindowY), CapsuleWindowRadius);
        CylinderShade(picture, cone, cx, 2f * a);
        picture.EndClip();
        return new Picture(name, picture, new Vector2(cx, y0), PixelsPerUnit);
    }

    /// <summary>A big porthole with the pilot looking out, and a glint across the glass.</summary>
    internal static void CapsuleWindow(Painter p, ZorlunType type, Vector2 centre, float radius, bool pilot = true)
    {
        p.FillOutlined(new Circle(centre, radius + 8f), Paint.Linear(centre + new Vector2(-radius, radius), Palette.Lighten(Palette.Metal, 0.45f), centre + new Vector2(radius, -radius), Palette.MetalDark), HullInk, 2.5f);
        var glass = new Circle(centre, radius);
        p.FillOutlined(glass, Paint.Radial(centre + new Vector2(-radius * 0.3f, radius * 0.4f), radius * 1.3f, Color.FromHex("#BDEBFF"), Palette.GlassDeep), HullInk, 2f);
        p.BeginClip(glass);
        if (pilot)
        {
            var face = CharacterPainter.FaceCentre(type);
            var scale = radius / 30f;
            // Taking the scaled face centre away from the window's centre brings the face into the
            // middle, and the last term lowers it by 0.12 of the radius. At a radius of 36 the
            // scale is 1.2 and the drop about 4.3 pixels.
            CharacterPainter.Draw(p, type, CharacterPose.Rest, centre - (face * scale) + new Vector2(0f, -radius * 0.12f), scale, groundShadow: false);
        }

        // The two slanted bars are painted over the pilot so that they read as reflections on the
        // glass; they are longer than the window and the clip cuts them off.
        p.Fill(Rotate(new RoundedBox(centre + new Vector2(-radius * 0.25f, radius * 0.25f), new Vector2(radius * 0.16f, radius * 1.4f), radius * 0.16f), centre, -0.7f), Color.White.WithAlpha(0.32f));
        p.Fill(Rotate(new RoundedBox(centre + new Vector2(radius * 0.1f, radius * 0.48f), new Vector2(radius * 0.06f, radius * 1.2f), radius * 0.06f), centre, -0.7f), Color.White.WithAlpha(0.25f));
        p.Shade(glass, Move(glass, new Vector2(-radius * 0.15f, radius * 0.15f)), Palette.GlassDeep.WithAlpha(0.45f), radius * 0.2f);
        p.EndClip();
        for (var i = 0; i < 4; i++)
        {
            // Places the four bolts at 45, 135, 225 and 315 degrees, in the middle of the 8-pixel
            // rim. They lie outside the glass, so its clip must be closed by now.
            var angle = (MathF.PI * 0.25f) + (i * MathF.PI * 0.5f);
            p.Fill(new Circle(centre + ((radius + 4f) * new Vector2(MathF.Cos(angle), MathF.Sin(angle))), 1.8f), HullInk.WithAlpha(0.7f));
        }
    }

    // ---- boosters ----

    public static Picture Booster(ZorlunType type, bool left, string name)
    {
        var color = Palette.Character(type);
        var w = BoosterWidth;
        var h = BoosterHeight;
        var fin = 22f;
        var width = Even(w + fin + (2f * Margin) + 8f);
        var bottom = MathF.Ceiling(NozzleHeight + Margin);
        // The nose starts 20 below the tube's top and is 74 high, so its nominal height is 54
        // above the tube; 56 and the margin leave room for it.
        var picture = new Painter((int)width, (int)MathF.Ceiling(bottom + h + 56f + Margin));
        // There is a fin on one side only, so the tube moves 11 pixels the other way to balance
        // the canvas: on a width of 92, cx is 57 for the left booster and 35 for the right.
        var cx = left ? (width * 0.5f) + (fin * 0.5f) : (width * 0.5f) - (fin * 0.5f);
        var by = bottom;
        // Flips the sideways offsets, so one set of fin corners serves both boosters.
        var outward = left ? -1f : 1f;

        // The mouth ends 30 - 6 = 24 pixels below the base, which is where
        // RocketArt.BoosterNozzleExit hangs the flame.
        Nozzle(picture, new Vector2(cx, by + 6f), 30f, NozzleHeight);

        var finShape = Grow(
            new Polygon(
                new Vector2(cx + (outward * ((w * 0.5f) - 6f)), by + 70f),
                new Vector2(cx + (outward * ((w * 0.5f) + fin - 6f)), by + 18f),
                new Vector2(cx + (outward * ((w * 0.5f) + fin - 6f)), by - 10f),
                new Vector2(cx + (outward * ((w * 0.5f) - 6f)), by + 4f)),
            5f);
        picture.FillOutlined(finShape, color, HullInk, Outline);
        picture.Shade(finShape, Move(finShape, new Vector2(-5f, 6f)), Palette.ShadeFor(color), 5f);

        // Tube and nose are joined into one shape so that the outline, clip and shade run round
        // both; filled one after the other, they would show an outline across the joint. The
        // 20-pixel overlap closes the gap at the tube's rounded corners.
        var tube = Union(new RoundedBox(new Vector2(cx, by + (h * 0.5f)), new Vector2(w * 0.5f, h * 0.5f), 10f), Ogive(cx, by + h - 20f, w * 0.5f, 74f, 8f));
        picture.FillOutlined(tube, Palette.Hull, HullInk, Outline);
        picture.BeginClip(tube);
        picture.Fill(new Circle(new Vector2(cx, by + h + 112f), 82f), color);
        picture.Fill(new RoundedBox(new Vector2(cx, by + (h * 0.56f)), new Vector2(w * 0.5f, 9f), 0f), color);
        picture.Fill(new RoundedBox(new Vector2(cx, by + (h * 0.56f) - 11f), new Vector2(w * 0.5f, 1.8f), 0f), Palette.Darken(color, 0.3f));
        picture.Fill(new RoundedBox(new Vector2(cx, by + 7f), new Vector2(w * 0.5f, 7f), 0f), Palette.HullShade);
        Rivets(picture, cx, by + 7f, w - 10f);
        picture.Fill(new Circle(new Vector2(cx, by + (h * 0.3f)), 3f), HullInk.WithAlpha(0.35f));
        CylinderShade(picture, tube, cx, w);
        picture.EndClip();
        // The pivot follows the shifted tube, so it is off the middle of the canvas.
        return new Picture(name, picture, new Vector2(cx, by), PixelsPerUnit);
    }

    // ---- nozzles and flames ----

    public static Picture NozzlePicture(string name)
    {
        var picture = new Painter(64, 52);
        // At a top width of 40 the mouth is 58 wide, which leaves 3 pixels on each side of the
        // 64-pixel canvas, and the bell ends 8 pixels above the bottom.
        Nozzle(picture, new Vector2(32f, 44f), 40f, 36f);
        return new Picture(name, picture, new Vector2(32f, 44f), PixelsPerUnit);
    }

    /// <summary>A bell-shaped nozzle hanging down from <paramref name="top"/>.</summary>
    internal static void Nozzle(Painter p, Vector2 top, float topWidth, float height)
    {
        var bottomWidth = topWidth * 1.45f;
        // The corners are set in by 3 pixels because Grow adds 3 all round; the mouth therefore
        // ends exactly height below top.
        var bell = Grow(
            new Polygon(
                new Vector2(top.X - (topWidth * 0.5f) + 3f, top.Y),
                new Vector2(top.X + (topWidth * 0.5f) - 3f, top.Y),
                new Vector2(top.X + (bottomWidth * 0.5f) - 3f, top.Y - height + 3f),
                new Vector2(top.X - (bottomWidth * 0.5f) + 3f, top.Y - height + 3f)),
            3f);
        var metal = new Gradient(
            (0f, Palette.MetalDark),
            (0.3f, Palette.Lighten(Palette.Metal, 0.35f)),
            (0.55f, Palette.Metal),
            (1f, Palette.Darken(Palette.MetalDark, 0.25f)));
        // The two end points differ only in x, so the metal shading runs from left to right across
        // the mouth's full width.
        p.FillOutlined(bell, Paint.Linear(new Vector2(top.X - (bottomWidth * 0.5f), 0f), new Vector2(top.X + (bottomWidth * 0.5f), 0f), metal), HullInk, 2.5f);
        p.BeginClip(bell);
        p.Fill(new RoundedBox(new Vector2(top.X, top.Y - height + 4f), new Vector2(bottomWidth * 0.5f, 4f), 0f), Palette.MetalDark);
        p.Fill(new RoundedBox(new Vector2(top.X, top.Y - (height * 0.45f)), new Vector2(bottomWidth * 0.5f, 1.5f), 0f), HullInk.WithAlpha(0.35f));
        p.EndClip();
    }

    /// <summary>
    /// One flickering drawing of a flame that hangs from its root (the pivot): layers from red orange
    /// outside to pale yellow in the core, fading towards the tip, in a soft glow. A non-zero
    /// <paramref name="angle"/> turns the flame anticlockwise from straight down (radians).
    /// </summary>
    public static Picture Flame(int frame, float flameWidth, float flameLength, string name, float angle = 0f)
    {
        // Frame numbers wrap round, so with four drawings frame 5 shows drawing 1. A negative
        // number would give a negative index and throw.
        var shapes = FlameFrames[frame % FlameFrames.Length];
        var length = flameLength * shapes.Length;
        var wobble = flameWidth * shapes.Wobble;
        var glowRadius = flameWidth * 0.32f;

        // Size the picture to the turned flame at its longest, so every frame of a set is the same size.
        var reach = Rotate(Teardrop(Vector2.Zero, flameWidth * 0.55f, flameLength * 1.05f, 0f), Vector2.Zero, angle).Bounds
            .Grow(glowRadius + (flameWidth * 0.25f) + 6f);
        var width = (int)Even(reach.Width);
        var height = (int)MathF.Ceiling(reach.Height);
        var picture = new Painter(width, height);
        // The reach was measured with the root at (0, 0), so the negated minimum is where the root
        // falls on the canvas. Rounding keeps the pivot on a whole pixel.
        var root = new Vector2(MathF.Round(-reach.MinX), MathF.Round(-reach.MinY));
        // An angle of 0 gives (0, -1), straight down, and a quarter turn gives (1, 0), to the
        // right.
        var down = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));

        picture.Glow(Rotate(Teardrop(root - (down * 4f), flameWidth * 0.42f, length * 0.8f, wobble), root, angle), Palette.FlameOuter.WithAlpha(0.35f), glowRadius);
        // The four layers share the root and go from largest to smallest, since each is painted
        // over the last. At a flame width of 40 in drawing 0, their half widths are 20, 15.6, 10.8
        // and 6.
        FlameLayer(picture, root, down, angle, flameWidth * 0.5f * shapes.Width, length, wobble, Palette.FlameOuter);
        FlameLayer(picture, root, down, angle, flameWidth * 0.39f * shapes.Width, length * 0.78f, wobble * 0.8f, Palette.FlameMid);
        FlameLayer(picture, root, down, angle, flameWidth * 0.27f * shapes.Width, length * 0.56f, wobble * 0.6f, Palette.FlameInner);
        FlameLayer(picture, root, down, angle, flameWidth * 0.15f * shapes.Width, length * 0.34f, wobble * 0.3f, Palette.FlameCore);

        // A couple of sparks trailing off.
        var across = new Vector2(-down.Y, down.X);
        // A spark's place is given as fractions of the flame's full width and length, so it scales
        // with the flame but ignores this drawing's shorter length.
        foreach (var (sx, sy, sr) in shapes.Sparks)
        {
            var spark = root + (across * (sx * flameWidth)) + (down * (sy * flameLength));
            picture.Glow(new Circle(spark, sr * flameWidth * 0.04f), Palette.FlameMid.WithAlpha(0.5f), flameWidth * 0.08f);
            picture.Fill(new Circle(spark, sr * flameWidth * 0.04f), Palette.FlameInner);
        }

        return new Picture(name, picture, root, PixelsPerUnit);
    }

    /// <summary>
    /// Multipliers for length, width and sideways lean, then the sparks. Flame sizes its canvas for
    /// a half width of 0.55 and a length of 1.05, so larger multipliers here would need a larger
    /// reach there.
    /// </summary>
    private static readonly FlameShape[] FlameFrames =
    [
        new(1f, 1f, 0f, [(0.28f, 0.72f, 1f)]),
        new(0.86f, 1.06f, 0.1f, [(-0.3f, 0.6f, 0.8f), (0.2f, 0.9f, 0.6f)]),
        new(0.95f, 0.96f, -0.09f, [(0.34f, 0.82f, 0.7f)]),
        new(0.8f, 1.04f, 0.05f, [(-0.22f, 0.78f, 1f), (0.12f, 0.95f, 0.5f)]),
    ];

    private readonly record struct FlameShape(float Length, float Width, float Wobble, (float X, float Y, float Radius)[] Sparks);

    private static void FlameLayer(Painter p, Vector2 root, Vector2 down, float angle, float halfWidth, float length, float wobble, Color color)
    {
        // The drop is built hanging straight down, lean included, and only then turned about the
        // root; the fade runs along the turned direction, so both agree at any angle.
        var drop = Rotate(Teardrop(root, halfWidth, length, wobble), root, angle);
        var fade = new Gradient((0f, color), (0.55f, color), (1f, color.WithAlpha(0.1f)));
        p.Fill(drop, Paint.Linear(root, root + (down * length), fade));
    }

    /// <summary>A drop hanging from <paramref name="top"/>: round near the top, drawn down to a point.</summary>
    internal static Melted<Circle, Polygon> Teardrop(Vector2 top, float halfWidth, float length, float wobble)
    {
        var bulb = new Vector2(top.X, top.Y - (halfWidth * 0.9f));
        var tip = new Vector2(top.X + wobble, top.Y - length);
        // The triangle starts at the circle's widest level, slightly narrower than the circle, and
        // carries it down to the tip. The blend of 0.8 half widths smooths the joint and swells
        // the edge by at most 0.2 half widths.
        return SmoothUnion(
            new Circle(bulb, halfWidth),
            new Polygon(new Vector2(bulb.X - (halfWidth * 0.96f), bulb.Y), new Vector2(bulb.X + (halfWidth * 0.96f), bulb.Y), tip),
            halfWidth * 0.8f);
    }

    // ---- shared bits ----

    /// <summary>A nose cone whose sides are arcs meeting at a rounded point.</summary>
    internal static Grown<Intersection<Intersection<Circle, Circle>, RoundedBox>> Ogive(float cx, float baseY, float halfWidth, float height, float rounding)
    {
        // Width and height give up the rounding here because the final Grow adds it back. The half
        // width must be larger than the rounding, or the radius below divides by zero or turns
        // negative.
        var a = halfWidth - rounding;
        var h = height - rounding;
        // The radius for which an arc stands upright at the base, a from the centre line, and
        // meets its mirror image h above it: (r - a)² + h² = r². For the booster's nose, a = 15
        // and h = 66 give 4581 / 30, about 152.7.
        var radius = ((a * a) + (h * h)) / (2f * a);
        var y = baseY + rounding;
        var sides = Intersect(new Circle(new Vector2(cx + a - radius, y), radius), new Circle(new Vector2(cx - a + radius, y), radius));
        // Cuts away the lower half of the lens the two circles form. It is wider than the nose, so
        // it does not trim the sides.
        var above = new RoundedBox(new Vector2(cx, y + (h * 0.5f)), new Vector2(halfWidth + 4f, h * 0.5f), 0f);
        return Grow(Intersect(sides, above), rounding);
    }

    /// <summary>
    /// Shrinks the half measures by the radius and grows the result again, which rounds the corners
    /// and keeps the height: 100 with a radius of 14 is built 72 high and gets 14 back at each end.
    /// Each half measure must be larger than the radius.
    /// </summary>
    internal static Grown<Trapezoid> RoundedTrapezoid(float cx, float by, float bottomWidth, float topWidth, float height, float radius) =>
        Grow(new Trapezoid(new Vector2(cx, by + (height * 0.5f)), (bottomWidth * 0.5f) - radius, (topWidth * 0.5f) - radius, (height * 0.5f) - radius), radius);

    /// <summary>The rounded look of a cylinder: a dim left edge, a highlight band, a darker right side.</summary>
    internal static void CylinderShade<T>(Painter p, in T body, float cx, float width)
        where T : struct, IShape
    {
        var shade = Color.FromHex("#2B2A6B");
        // Positions are fractions of the width from the left. The clear stops at 0.14, 0.36 and
        // 0.62 let the paint below show unchanged between the dim edge, the highlight and the dark
        // side.
        var gradient = new Gradient(
            (0f, shade.WithAlpha(0.16f)),
            (0.14f, shade.WithAlpha(0f)),
            (0.24f, Color.White.WithAlpha(0.5f)),
            (0.36f, Color.White.WithAlpha(0f)),
            (0.62f, shade.WithAlpha(0f)),
            (1f, shade.WithAlpha(0.3f)));
        p.Fill(body, Paint.Linear(new Vector2(cx - (width * 0.5f), 0f), new Vector2(cx + (width * 0.5f), 0f), gradient));
    }

    internal static void Porthole(Painter p, Vector2 centre, float radius)
    {
        // The rim adds 5 pixels to the radius, so the window takes up more room than the radius
        // passed in.
        p.FillOutlined(new Circle(centre, radius + 5f), Paint.Linear(centre + new Vector2(-radius, radius), Palette.Lighten(Palette.Metal, 0.5f), centre + new Vector2(radius, -radius), Palette.MetalDark), HullInk, 2.2f);
        var glass = new Circle(centre, radius);
        p.FillOutlined(glass, Paint.Radial(centre + new Vector2(-radius * 0.35f, radius * 0.35f), radius * 1.4f, Palette.Glass, Palette.GlassDeep), HullInk, 1.6f);
        p.Fill(new Arc(centre, radius * 0.62f, radius * 0.22f, MathF.PI * 0.55f, MathF.PI * 0.45f), Color.White.WithAlpha(0.75f));
        p.Fill(new Circle(centre + new Vector2(radius * 0.35f, -radius * 0.35f), radius * 0.12f), Color.White.WithAlpha(0.5f));
    }

    /// <summary>A round badge in the pilot's colour with a white star.</summary>
    internal static void Badge(Painter p, Vector2 centre, float radius, Color color)
    {
        p.FillOutlined(new Circle(centre, radius), Paint.Radial(centre + new Vector2(-radius * 0.3f, radius * 0.3f), radius * 1.2f, Palette.Lighten(color, 0.3f), Palette.Darken(color, 0.1f)), HullInk, 2.2f);
        // The ring is centred 3.5 pixels inside the badge's edge, leaving a strip of the badge's
        // colour outside it.
        p.Fill(Shell(new Circle(centre, radius - 3.5f), 1.5f), Color.White.WithAlpha(0.6f));
        p.Fill(Grow(Polygon.Star(centre, radius * 0.58f, radius * 0.25f), 1f), Color.White);
    }

    internal static void Hatch(Painter p, Vector2 centre)
    {
        var hatch = new RoundedBox(centre, new Vector2(11f, 20f), 8f);
        p.FillOutlined(hatch, Palette.Lighten(Palette.HullShade, 0.3f), HullInk.WithAlpha(0.7f), 1.6f);
        p.Fill(new Circle(centre + new Vector2(5f, -2f), 2f), HullInk.WithAlpha(0.6f));
    }

    /// <summary>A short column of cooling slots.</summary>
    internal static void Vents(Painter p, Vector2 centre, int slots)
    {
        for (var i = 0; i < slots; i++)
        {
            // Centres the column on the given point: three slots lie at +-9 and 0, and two at
            // +-4.5.
            var y = centre.Y + ((i - ((slots - 1) * 0.5f)) * 9f);
            p.Fill(new Segment(new Vector2(centre.X - 8f, y), new Vector2(centre.X + 8f, y), 2.4f), HullInk.WithAlpha(0.55f));
            p.Fill(new Segment(new Vector2(centre.X - 8f, y - 1.6f), new Vector2(centre.X + 8f, y - 1.6f), 0.9f), Color.White.WithAlpha(0.8f));
        }
    }

    internal static void Rivets(Painter p, float cx, float y, float span, Color? color = null)
    {
        // Counts the gaps, not the rivets: a span of 100 gives 5 gaps of 20 and 6 rivets, the
        // first and last exactly at its ends. The minimum of 2 gives even a short span three
        // rivets and keeps the division below from meeting zero.
        var count = Math.Max(2, (int)(span / 17f));
        var step = span / count;
        var dot = color ?? Palette.Darken(Palette.HullShade, 0.2f);
        for (var i = 0; i <= count; i++)
        {
            var x = cx - (span * 0.5f) + (i * step);
            p.Fill(new Circle(new Vector2(x, y), 2.3f), dot);
            p.Fill(new Circle(new Vector2(x - 0.7f, y + 0.7f), 0.9f), Color.White.WithAlpha(0.7f));
        }
    }

    internal static float Even(float value)
    {
        // Rounds up before testing, so the result is never smaller than asked: 150.2 becomes 151
        // and then 152, while 152 stays as it is.
        var whole = (int)MathF.Ceiling(value);
        return whole % 2 == 0 ? whole : whole + 1;
    }
}
