/*
 * Paints one character with a feet position, a scale and a pose. Draw builds a Rig from these,
 * paints the optional ground shadow and hands over to the painting method of the kind. Those
 * methods give their shapes in character units; the Rig turns them into picture pixels and applies
 * the pose, so the drawings hold no pose arithmetic beyond eyes, feet and arms. Paint order is
 * depth: feet, arms, tails and ears go down before the body that hides their roots, and the face
 * comes last. The shared helpers at the end keep outlines, shading and features alike. No state is
 * kept between calls.
 */
using System.Numerics;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art.Painting;
using ZorlunLaunch.Identity;
using static ZorlunLaunch.Art.Painting.Shapes;

namespace ZorlunLaunch.Art;

/// <summary>
/// Draws the seven kinds of character. Each is designed in its own units (feet on the ground at
/// y = 0, about 100 tall, centred on x = 0) and placed into a picture by its feet and a scale, so the
/// same drawing serves the standing figure, the walking figure, the round icon and the face in the
/// capsule's window.
/// </summary>
public static class CharacterPainter
{
    private static readonly Color White = Color.White;
    /// <summary>
    /// Besides the pupils, this near-black also fills Fennow's nose and is the outer colour of
    /// Quibb's big pupil, so a change shows in all three.
    /// </summary>
    private static readonly Color Pupil = Color.FromHex("#1B1633");

    /// <summary>Where each character's face is, in its own units (the icon and the window centre on it).</summary>
    public static Vector2 FaceCentre(ZorlunType type) => type switch
    {
        ZorlunType.Quibb => new Vector2(0f, 52f),
        ZorlunType.Zintra => new Vector2(0f, 48f),
        ZorlunType.Mottle => new Vector2(0f, 46f),
        ZorlunType.Fennow => new Vector2(0f, 46f),
        ZorlunType.Pellam => new Vector2(0f, 46f),
        ZorlunType.Trosk => new Vector2(0f, 36f),
        ZorlunType.Ulmara => new Vector2(0f, 48f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown kind of character."),
    };

    /// <summary>The middle of the head with its ears, hair or antennae, in the character's own units (the round icon centres on it).</summary>
    public static Vector2 IconFocus(ZorlunType type) => type switch
    {
        ZorlunType.Quibb => new Vector2(0f, 52f),
        ZorlunType.Zintra => new Vector2(0f, 68f),
        ZorlunType.Mottle => new Vector2(0f, 44f),
        ZorlunType.Fennow => new Vector2(0f, 62f),
        ZorlunType.Pellam => new Vector2(0f, 62f),
        ZorlunType.Trosk => new Vector2(0f, 34f),
        ZorlunType.Ulmara => new Vector2(0f, 50f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown kind of character."),
    };

    /// <summary>Paints a character standing with its feet at <paramref name="feet"/>, <paramref name="scale"/> pixels per unit.</summary>
    public static void Draw(Painter painter, ZorlunType type, CharacterPose pose, Vector2 feet, float scale, bool groundShadow = true)
    {
        ArgumentNullException.ThrowIfNull(painter);
        // The rig holds the feet, scale and pose for this one drawing. Sizes below are in
        // character units and must pass through it: at scale 2, Len(40) is 80 pixels.
        var rig = new Rig(feet, scale, pose);
        var color = Palette.Character(type);
        var ink = Palette.InkFor(color);
        if (groundShadow)
        {
            // The shadow narrows as the body rises: a bob of 5 gives 0.9, so its half-width goes
            // from 40 to 36 units. It is placed with Ground, so it stays put while the body moves,
            // and it is painted first to lie under everything else.
            var shrink = 1f - (pose.Bob * 0.02f);
            painter.FillSoft(new Ellipse(rig.Ground(0f, 1f), new Vector2(rig.Len(40f * shrink), rig.Len(7f * shrink))), Palette.Ink.WithAlpha(0.28f), rig.Len(4f));
        }

        switch (type)
        {
            case ZorlunType.Quibb:
                Quibb(painter, rig, color, ink);
                break;
            case ZorlunType.Zintra:
                Zintra(painter, rig, color, ink);
                break;
            case ZorlunType.Mottle:
                Mottle(painter, rig, color, ink);
                break;
            case ZorlunType.Fennow:
                Fennow(painter, rig, color, ink);
                break;
            case ZorlunType.Pellam:
                Pellam(painter, rig, color, ink);
                break;
            case ZorlunType.Trosk:
                Trosk(painter, rig, color, ink);
                break;
            case ZorlunType.Ulmara:
                Ulmara(painter, rig, color, ink);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown kind of character.");
        }
    }

    private static void Quibb(Painter p, in Rig r, Color color, Color ink)
    {
        // Feet and arms come before the body, which then covers their inner ends and leaves no
        // joint to draw.
        Feet(p, r, color, ink, 17f);
        Arms(p, r, color, ink, 30f, 40f);
        // A jelly blob: a tall dome flowing out into a wide, wobbly foot.
        var dome = SmoothUnion(
            new Ellipse(r.At(0f, 58f), r.Radii(32f, 40f)),
            new RoundedBox(r.At(0f, 20f), r.Radii(45f, 13f), r.Len(13f)),
            r.Len(30f));
        // Two small lobes at the lower corners, centre 9 and radius 9, reach down to y = 0 and
        // make the foot's edge uneven. The narrow blend of 8 keeps them visible, where the 30 used
        // for the dome would melt them into it.
        var body = SmoothUnion(dome, Union(new Circle(r.At(-30f, 9f), r.Len(9f)), new Circle(r.At(30f, 9f), r.Len(9f))), r.Len(8f));
        Body(p, r, body, color, ink);
        Highlight(p, r, -15f, 82f, 8f, 7f);

        // One big eye.
        var eye = r.At(0f, 58f);
        // Quibb has a single eye and so does not use Eyes; the closed state has to be handled here
        // as well, or this kind would never blink.
        if (r.Pose.EyesClosed)
        {
            ClosedEye(p, r, 0f, 58f, 17f, ink);
        }
        else
        {
            p.FillOutlined(new Ellipse(eye, r.Radii(19f, 21f)), White, ink, r.Len(2.4f));
            p.Shade(new Ellipse(eye, r.Radii(19f, 21f)), Move(new Ellipse(eye, r.Radii(19f, 21f)), new Vector2(r.Len(-3f), r.Len(4f))), Color.FromHex("#C9D6F2"), r.Len(3f));
            // The pupil moves 5 units for a Look of 1 and, unlike in Eyes, is not cut to the
            // white. At 1 its edge reaches 5 + 10.5 = 15.5, inside the white's 19; at 2 it would
            // reach 20.5 and stick out.
            var pupil = r.At(r.Pose.Look * 5f, 56f);
            p.Fill(new Circle(pupil, r.Len(10.5f)), Paint.Radial(pupil + new Vector2(r.Len(-2f), r.Len(2f)), r.Len(11f), Color.FromHex("#3A2F6B"), Pupil));
            p.Fill(new Circle(pupil + new Vector2(r.Len(-3.5f), r.Len(4f)), r.Len(3.6f)), White);
            p.Fill(new Circle(pupil + new Vector2(r.Len(3.5f), r.Len(-3.5f)), r.Len(1.6f)), White.WithAlpha(0.85f));
        }

        Smile(p, r, 0f, 28f, 9f, ink);
        Cheeks(p, r, 24f, 34f);
    }

    private static void Zintra(Painter p, in Rig r, Color color, Color ink)
    {
        Feet(p, r, color, ink, 15f);

        // Antennae behind the head: stalks bending outwards, a glowing ball on each.
        var antennaInk = Palette.InkFor(color);
        // One pass for each side, -1 for left and 1 for right, multiplying x only. The stalks
        // start at y = 88, below the drop's tip, so the body painted afterwards hides their roots.
        for (var side = -1; side <= 1; side += 2)
        {
            var root = r.At(side * 9f, 88f);
            var bend = r.At(side * 15f, 106f);
            var tip = r.At(side * 25f, 118f);
            // Both pieces of the stalk are joined into one shape before outlining; outlined one by
            // one, they would show an ink line across the bend.
            p.FillOutlined(Union(new Segment(root, bend, r.Len(2.2f)), new Segment(bend, tip, r.Len(2.2f))), Palette.Darken(color, 0.15f), antennaInk, r.Len(2.2f));
            p.Glow(new Circle(tip, r.Len(6f)), Palette.Gold.WithAlpha(0.45f), r.Len(9f));
            p.FillOutlined(new Circle(tip, r.Len(6.5f)), Paint.Radial(tip + new Vector2(r.Len(-2f), r.Len(2f)), r.Len(7f), Color.FromHex("#FFF2A8"), Palette.Gold), antennaInk, r.Len(2.2f));
        }

        Arms(p, r, color, ink, 27f, 30f);

        // A tall drop: round at the bottom, drawn up to a soft point.
        var drop = SmoothUnion(
            new Ellipse(r.At(0f, 36f), r.Radii(34f, 32f)),
            Grow(new Polygon(r.At(-27f, 46f), r.At(27f, 46f), r.At(0f, 98f)), r.Len(4f)),
            r.Len(22f));
        Body(p, r, drop, color, ink);
        Highlight(p, r, -14f, 64f, 7f, 10f);

        Eyes(p, r, 12f, 48f, 8.5f, 10.5f, ink);
        Smile(p, r, 0f, 28f, 7f, ink);
        Cheeks(p, r, 21f, 33f);
    }

    private static void Mottle(Painter p, in Rig r, Color color, Color ink)
    {
        Feet(p, r, color, ink, 18f);
        Arms(p, r, color, ink, 33f, 36f);
        var body = new Ellipse(r.At(0f, 42f), r.Radii(47f, 37f));
        // The steps of Body are spelled out here because the spots must go between them: fill and
        // outline, then spots, then BodyShade, so that the shade falls over the spots too.
        p.FillOutlined(body, color, ink, r.Len(2.6f));

        // Spots, darker and lighter, kept inside the body.
        p.BeginClip(body);
        // Some spots cross the edge, so the clip is needed: the one at (-38, 30) reaches x = -45,
        // while the body at that height ends near -44.5. The clip must be ended before the face is
        // painted.
        var dark = Palette.Darken(color, 0.22f);
        var light = Palette.Lighten(color, 0.45f);
        p.Fill(new Ellipse(r.At(-30f, 62f), r.Radii(9f, 8f)), dark);
        p.Fill(new Ellipse(r.At(31f, 58f), r.Radii(7f, 8f)), dark);
        p.Fill(new Ellipse(r.At(-8f, 80f), r.Radii(10f, 6f)), dark);
        p.Fill(new Ellipse(r.At(36f, 28f), r.Radii(8f, 9f)), dark);
        p.Fill(new Ellipse(r.At(-38f, 30f), r.Radii(7f, 7f)), dark);
        p.Fill(new Ellipse(r.At(14f, 76f), r.Radii(5f, 5f)), light);
        p.Fill(new Ellipse(r.At(-22f, 16f), r.Radii(5f, 4f)), light);
        p.Fill(new Ellipse(r.At(22f, 12f), r.Radii(4f, 3.5f)), dark);
        p.EndClip();
        BodyShade(p, r, body, color);
        Highlight(p, r, -22f, 70f, 9f, 5f);

        Eyes(p, r, 14f, 50f, 9f, 10f, ink);

        // An open grin with one tooth.
        var mouth = r.At(0f, 30f);
        // The box spans y = 20 to 30 and the ellipse 21 to 39, so their overlap is the lower half:
        // a mouth with a flat top at 30. Tooth and tongue are intersected with this same shape,
        // which trims the tooth's top from 31.5 to 30 and the tongue's bottom to the lip.
        var grin = Intersect(new Ellipse(mouth, r.Radii(11f, 9f)), new RoundedBox(mouth + new Vector2(0f, r.Len(-5f)), r.Radii(12f, 5f), 0f));
        p.FillOutlined(grin, Color.FromHex("#7A2440"), ink, r.Len(2f));
        p.Fill(Intersect(grin, new RoundedBox(r.At(-3f, 28.5f), r.Radii(3f, 3f), r.Len(1f))), White);
        p.Fill(Intersect(grin, new Ellipse(r.At(2f, 22f), r.Radii(6f, 3.5f))), Color.FromHex("#FF7A8A"));
        Cheeks(p, r, 27f, 35f);
    }

    private static void Fennow(Painter p, in Rig r, Color color, Color ink)
    {
        Feet(p, r, color, ink, 15f);

        // The tail sweeps up behind the body on the right, with a pale tip.
        var tailPivot = r.At(40f, 30f);
        // The ellipse turns about its own centre, so its upper end swings right to about (54.6,
        // 53.9). The pale circle at (58, 56) is placed to cover that end; change the angle or
        // length and the circle must move with it.
        var tail = Rotate(new Ellipse(tailPivot, r.Radii(13f, 28f)), tailPivot, -0.55f);
        p.FillOutlined(tail, color, ink, r.Len(2.6f));
        p.BeginClip(tail);
        p.Fill(new Circle(r.At(58f, 56f), r.Len(17f)), Color.FromHex("#F4F1E4"));
        p.EndClip();
        p.Shade(tail, Move(tail, new Vector2(r.Len(-5f), r.Len(5f))), Palette.ShadeFor(color).WithAlpha(0.85f), r.Len(4f));

        // Pointed ears, pink inside.
        var ear = Grow(new Polygon(r.At(10f, 64f), r.At(34f, 64f), r.At(33f, 104f)), r.Len(3f));
        // Only the right ear is described; Pair adds its mirror image about the vertical line
        // through the character's middle. That line is asked from the rig, in pixels, so it
        // follows the sway. The ears start at y = 64 and the body reaches 80, which hides their
        // base.
        var ears = Pair(ear, r.At(0f, 0f).X);
        p.FillOutlined(ears, color, ink, r.Len(2.6f));
        var inner = Pair(Grow(new Polygon(r.At(16f, 68f), r.At(29f, 68f), r.At(30f, 95f)), r.Len(1.5f)), r.At(0f, 0f).X);
        p.Fill(inner, Color.FromHex("#F6B4B8"));

        Arms(p, r, color, ink, 29f, 32f);
        var body = SmoothUnion(new Ellipse(r.At(0f, 44f), r.Radii(38f, 36f)), new Ellipse(r.At(0f, 24f), r.Radii(33f, 18f)), r.Len(12f));
        Body(p, r, body, color, ink);
        Highlight(p, r, -18f, 66f, 8f, 5f);

        // A pale muzzle with a dark nose.
        var muzzle = Union(new Ellipse(r.At(-8f, 33f), r.Radii(14f, 11f)), new Ellipse(r.At(8f, 33f), r.Radii(14f, 11f)));
        p.Fill(muzzle, Color.FromHex("#F4F1E4"));
        p.Fill(new Ellipse(r.At(0f, 38f), r.Radii(5f, 3.6f)), Pupil);
        p.Fill(new Circle(r.At(-1.5f, 39f), r.Len(1.3f)), White.WithAlpha(0.8f));
        Smile(p, r, 0f, 30f, 6f, ink);
        Eyes(p, r, 14f, 52f, 7.5f, 9f, ink);
    }

    private static void Pellam(Painter p, in Rig r, Color color, Color ink)
    {
        Feet(p, r, color, ink, 17f);
        Arms(p, r, color, ink, 39f, 30f);
        var body = new Ellipse(r.At(0f, 38f), r.Radii(44f, 34f));
        Body(p, r, body, color, ink);
        Highlight(p, r, -22f, 54f, 8f, 5f);

        // A big fluffy tuft of curls on top.
        var hair = Palette.Lighten(color, 0.35f);
        var tuft = SmoothUnion(
            SmoothUnion(new Circle(r.At(0f, 82f), r.Len(17f)), Union(new Circle(r.At(-18f, 74f), r.Len(13f)), new Circle(r.At(18f, 74f), r.Len(13f))), r.Len(4f)),
            Union(Union(new Circle(r.At(-9f, 98f), r.Len(11f)), new Circle(r.At(10f, 97f), r.Len(10f))), new Circle(r.At(1f, 110f), r.Len(7f))),
            r.Len(4f));
        // Painted after the body, unlike the other kinds' ears and antennae, because the curls
        // hang over the forehead: they reach down to y = 65 while the body's top is at 72.
        p.FillOutlined(tuft, hair, ink, r.Len(2.6f));
        p.Shade(tuft, Move(tuft, new Vector2(r.Len(-4f), r.Len(5f))), Palette.Mix(hair, color, 0.55f), r.Len(4f));
        p.Fill(new Arc(r.At(3f, 88f), r.Len(6f), r.Len(2f), 0.3f, 2.4f), White.WithAlpha(0.6f));
        p.Fill(new Circle(r.At(-18f, 80f), r.Len(3f)), White.WithAlpha(0.5f));

        Eyes(p, r, 14f, 44f, 8.5f, 10f, ink);

        // Lashes on the outer corners.
        if (!r.Pose.EyesClosed)
        {
            // Each lash starts at (20, 51), on the rim of the open eye, so it depends on the
            // spread, height and radii given to Eyes just above. With the eyes closed that rim is
            // gone and the lashes would float, hence the check.
            for (var side = -1; side <= 1; side += 2)
            {
                p.Fill(new Segment(r.At(side * 20f, 51f), r.At(side * 25f, 55f), r.Len(1.4f)), ink);
            }
        }

        Smile(p, r, 0f, 24f, 8f, ink);
        Cheeks(p, r, 26f, 30f);
    }

    private static void Trosk(Painter p, in Rig r, Color color, Color ink)
    {
        Feet(p, r, Palette.Darken(color, 0.1f), ink, 22f);
        Arms(p, r, color, ink, 44f, 28f);

        // A squat block of rock with chipped corners.
        var rock = Grow(
            new Polygon(
                r.At(-44f, 8f), r.At(44f, 8f), r.At(48f, 20f), r.At(46f, 52f), r.At(38f, 62f),
                r.At(8f, 65f), r.At(-20f, 63f), r.At(-42f, 58f), r.At(-48f, 44f), r.At(-47f, 18f)),
            r.Len(5f));
        // Growing the polygon by 5 rounds its corners and widens it: the rightmost corner at 48
        // becomes an edge at 53, and the base at 8 comes down to 3.
        p.FillOutlined(rock, color, ink, r.Len(2.8f));
        p.BeginClip(rock);
        var dark = Palette.Darken(color, 0.18f);
        var light = Palette.Lighten(color, 0.22f);
        // The three facets run past the rock on purpose, for example to x = 54, and the clip trims
        // them to its outline. They lie under BodyShade, while the cracks come after it and keep
        // their full ink.
        p.Fill(new Polygon(r.At(14f, 66f), r.At(46f, 60f), r.At(54f, 40f), r.At(30f, 48f)), dark.WithAlpha(0.6f));
        p.Fill(new Polygon(r.At(-52f, 30f), r.At(-30f, 24f), r.At(-26f, 2f), r.At(-52f, 4f)), dark.WithAlpha(0.55f));
        p.Fill(new Polygon(r.At(-40f, 66f), r.At(-10f, 70f), r.At(-16f, 56f), r.At(-40f, 54f)), light.WithAlpha(0.7f));
        p.EndClip();
        BodyShade(p, r, rock, color);

        // Cracks.
        var crack = Palette.InkFor(color).WithAlpha(0.6f);
        p.Fill(Union(new Segment(r.At(30f, 62f), r.At(26f, 52f), r.Len(1.1f)), new Segment(r.At(26f, 52f), r.At(32f, 46f), r.Len(1.1f))), crack);
        p.Fill(Union(new Segment(r.At(-36f, 16f), r.At(-30f, 24f), r.Len(1.1f)), new Segment(r.At(-30f, 24f), r.At(-34f, 30f), r.Len(1.1f))), crack);
        p.Fill(new Circle(r.At(36f, 18f), r.Len(2.2f)), crack);
        p.Fill(new Circle(r.At(-24f, 52f), r.Len(1.6f)), crack);

        // A heavy brow over small eyes, and a firm mouth.
        Eyes(p, r, 15f, 37f, 6.5f, 7f, ink);
        if (!r.Pose.EyesClosed)
        {
            // The brow lies just above the open eyes, sloping down outwards, and must follow Eyes
            // to overlap their tops. It is left out during a blink.
            p.Fill(Pair(new Segment(r.At(8f, 48f), r.At(23f, 45f), r.Len(2.8f)), r.At(0f, 0f).X), ink);
        }

        p.Fill(new Segment(r.At(-7f, 22f), r.At(7f, 22f), r.Len(1.6f)), ink);
        p.Fill(Pair(new Segment(r.At(7f, 22f), r.At(9f, 24f), r.Len(1.4f)), r.At(0f, 0f).X), ink);
    }

    private static void Ulmara(Painter p, in Rig r, Color color, Color ink)
    {
        // A five-pointed star standing on two of its points.
        var corners = new Vector2[10];
        // Ten corners, 36 degrees apart, start at the top and alternate between radius 56 (points)
        // and 27 (notches). Corners 4 and 6 are the two lower points: at 234 degrees y is 52 -
        // 45.3 = 6.7, and growing by 6 brings the star down almost to the ground. It has no
        // separate feet or arms, so stride, foot lifts and arm swing do not show on this kind.
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = (MathF.PI * 0.5f) + (i * MathF.PI / 5f);
            var radius = i % 2 == 0 ? 56f : 27f;
            corners[i] = r.At(radius * MathF.Cos(angle), 52f + (radius * MathF.Sin(angle)));
        }

        var star = Grow(new Polygon(corners), r.Len(6f));
        p.FillOutlined(star, color, ink, r.Len(2.6f));
        p.Shade(star, Move(star, new Vector2(r.Len(-6f), r.Len(7f))), Palette.Mix(color, Color.FromHex("#F08A24"), 0.55f), r.Len(6f));
        p.Fill(new Ellipse(r.At(-8f, 84f), r.Radii(4f, 8f)), White.WithAlpha(0.55f));
        p.Fill(new Circle(r.At(-30f, 64f), r.Len(3f)), White.WithAlpha(0.45f));

        // A few twinkles on the body.
        p.Fill(Polygon.Star(r.At(24f, 30f), r.Len(5f), r.Len(1.6f), 4), White.WithAlpha(0.75f));
        p.Fill(Polygon.Star(r.At(-22f, 28f), r.Len(3.5f), r.Len(1.2f), 4), White.WithAlpha(0.6f));

        Eyes(p, r, 10f, 54f, 7f, 9f, ink);
        Smile(p, r, 0f, 37f, 7f, ink);
        Cheeks(p, r, 19f, 43f);
    }

    // ---- shared features ----

    private static void Body<T>(Painter p, in Rig r, in T body, Color color, Color ink)
        where T : struct, IShape
    {
        // The shade goes over the fill, so anything meant to stay unshaded, such as the face, is
        // painted after this call. The shape is generic and passed by reference, which spares
        // boxing and copying the nested shape structs.
        p.FillOutlined(body, color, ink, r.Len(2.6f));
        BodyShade(p, r, body, color);
    }

    /// <summary>The soft shade on the lower right, away from the light at the top left.</summary>
    private static void BodyShade<T>(Painter p, in Rig r, in T body, Color color)
        where T : struct, IShape =>
        p.Shade(body, Move(body, new Vector2(r.Len(-7f), r.Len(8f))), Palette.ShadeFor(color).WithAlpha(0.9f), r.Len(7f));

    /// <summary>
    /// Nothing clips this glint, so the caller must choose a place well inside the body.
    /// </summary>
    private static void Highlight(Painter p, in Rig r, float x, float y, float rx, float ry) =>
        p.FillSoft(new Ellipse(r.At(x, y), r.Radii(rx, ry)), White.WithAlpha(0.45f), r.Len(2.5f));

    private static void Eyes(Painter p, in Rig r, float spread, float y, float rx, float ry, Color ink)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * spread;
            if (r.Pose.EyesClosed)
            {
                ClosedEye(p, r, x, y, rx, ink);
                continue;
            }

            var centre = r.At(x, y);
            var white = new Ellipse(centre, r.Radii(rx, ry));
            p.FillOutlined(white, White, ink, r.Len(2f));
            // The pupil shifts by about a third of the white's half-width and sits a little low.
            // For Zintra (8.5 by 10.5) a Look of 1 moves it 2.72 units and its radius is 5.27, so
            // it reaches 7.99 and stays inside; a stronger look is cut off by the intersection
            // with the white.
            var pupil = r.At(x + (r.Pose.Look * rx * 0.32f), y - (ry * 0.12f));
            var size = MathF.Min(rx, ry) * 0.62f;
            p.Fill(Intersect(new Circle(pupil, r.Len(size)), white), Pupil);
            p.Fill(new Circle(pupil + new Vector2(r.Len(-size * 0.35f), r.Len(size * 0.4f)), r.Len(size * 0.38f)), White);
        }
    }

    /// <summary>
    /// The arc runs from 1.2 to 1.8 pi, even about straight down, so the lid curves like a U. Its
    /// centre is raised so that the curve lies around y: with width 17 at y = 58 the centre is
    /// 67.35, the radius 13.6 and the lowest point 53.75.
    /// </summary>
    private static void ClosedEye(Painter p, in Rig r, float x, float y, float width, Color ink) =>
        p.Fill(new Arc(r.At(x, y + (width * 0.55f)), r.Len(width * 0.8f), r.Len(2.6f), MathF.PI * 1.2f, MathF.PI * 0.6f), ink);

    /// <summary>
    /// Built like ClosedEye, with the given width as the radius. The curve's lowest point is 0.3 of
    /// the width below y: width 9 at y = 28 gives 25.3.
    /// </summary>
    private static void Smile(Painter p, in Rig r, float x, float y, float width, Color ink) =>
        p.Fill(new Arc(r.At(x, y + (width * 0.7f)), r.Len(width), r.Len(2.5f), MathF.PI * 1.22f, MathF.PI * 0.56f), ink);

    /// <summary>
    /// The mirror line is taken at the cheeks' own height rather than at the feet, so it moves
    /// along with the face when the body leans.
    /// </summary>
    private static void Cheeks(Painter p, in Rig r, float spread, float y) =>
        p.FillSoft(Pair(new Ellipse(r.At(spread, y), r.Radii(6f, 3.6f)), r.At(0f, y).X), Palette.Blush.WithAlpha(0.5f), r.Len(2.5f));

    private static void Feet(Painter p, in Rig r, Color color, Color ink, float spread)
    {
        var shoe = Palette.Darken(color, 0.25f);
        var pose = r.Pose;
        // The feet use Ground, so they stay planted while the body bobs and leans. Stride moves
        // them in opposite directions: with a spread of 17, a stride of 10 puts them at -7 and 7,
        // and 17 brings them together. The right foot is painted later and covers the left where
        // they overlap.
        var left = new Ellipse(r.Ground(-spread + pose.Stride, 5f + pose.LeftFootLift), r.Radii(12f, 6.5f, grounded: true));
        var right = new Ellipse(r.Ground(spread - pose.Stride, 5f + pose.RightFootLift), r.Radii(12f, 6.5f, grounded: true));
        p.FillOutlined(left, shoe, ink, r.Len(2.4f));
        p.FillOutlined(right, shoe, ink, r.Len(2.4f));
    }

    private static void Arms(Painter p, in Rig r, Color color, Color ink, float spread, float y)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            // Multiplying by the side makes the hands swing against each other: at an ArmSwing of
            // 1 the right hand is 8 units below its shoulder and the left one 16.
            var swing = r.Pose.ArmSwing * side * 4f;
            var shoulder = r.At(side * spread, y);
            var hand = r.At(side * (spread + 9f), y - 12f + swing);
            p.FillOutlined(new Segment(shoulder, hand, r.Len(6f)), Palette.Darken(color, 0.08f), ink, r.Len(2.4f));
        }
    }

    /// <summary>From the character's own units to picture pixels, with the pose's bob, stretch, sway and lean.</summary>
    private readonly struct Rig(Vector2 feet, float scale, CharacterPose pose)
    {
        /// <summary>
        /// The angle is negated so that a positive lean tips the head towards +x, the walking
        /// direction.
        /// </summary>
        private readonly float _cos = MathF.Cos(-pose.Lean);
        private readonly float _sin = MathF.Sin(-pose.Lean);
        /// <summary>
        /// Stretching upwards narrows the body so that its area grows less than its height: a
        /// stretch of 1.21 gives a width of 0.91. The floor of 0.5 avoids dividing by zero and caps
        /// the widening at about 1.41.
        /// </summary>
        private readonly float _widen = 1f / MathF.Sqrt(MathF.Max(pose.Stretch, 0.5f));

        public CharacterPose Pose { get; } = pose;

        /// <summary>
        /// Lengths ignore stretch, so outlines, blends and circles keep their thickness and
        /// roundness while ellipses sized with Radii deform.
        /// </summary>
        public float Len(float units) => units * scale;

        /// <summary>A point of the body: it bobs, stretches, sways and leans.</summary>
        public Vector2 At(float x, float y)
        {
            // Order matters: bob and sway are added after the stretch, so they are not scaled by
            // it, and the turn comes last, about the feet. The point (0, 0) therefore moves only
            // with bob and sway, and the top moves most in a lean.
            var local = new Vector2((x * _widen) + Pose.Sway, (y * Pose.Stretch) + Pose.Bob);
            var turned = new Vector2((local.X * _cos) - (local.Y * _sin), (local.X * _sin) + (local.Y * _cos));
            return feet + (turned * scale);
        }

        /// <summary>A point on the ground (feet and shadow): no bob, stretch or lean.</summary>
        public Vector2 Ground(float x, float y) => feet + (new Vector2(x, y) * scale);

        /// <summary>
        /// Grounded radii skip the stretch, to match points from Ground. Radii are not turned by
        /// the lean either: an ellipse moves with the body but its axes stay upright.
        /// </summary>
        public Vector2 Radii(float rx, float ry, bool grounded = false) =>
            grounded ? new Vector2(rx, ry) * scale : new Vector2(rx * _widen, ry * Pose.Stretch) * scale;
    }
}
