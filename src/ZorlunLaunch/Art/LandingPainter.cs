using System.Numerics;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art.Painting;
using ZorlunLaunch.Identity;
using static ZorlunLaunch.Art.Painting.Shapes;

namespace ZorlunLaunch.Art;

/// <summary>Paints the landing site: the grey moon surface, the landing pad and the landing capsules with their side thrusters.</summary>
internal static class LandingPainter
{
    public const float PixelsPerUnit = 100f;

    /// <summary>Height of the flat middle of the surface above the bottom of its picture.</summary>
    public const float SurfaceTop = 400f;

    /// <summary>Height of the landing pad's deck above the bottom of its picture (the pivot is on the deck).</summary>
    public const float PadDeck = 96f;

    public const float CapsuleWidth = 280;
    public const float CapsuleHeight = 320;

    /// <summary>The capsule's pivot (its turning point) from the bottom-left of its picture.</summary>
    public static readonly Vector2 CapsulePivot = new(140f, 150f);

    /// <summary>The thrusters point down and out at this angle from straight down, in radians.</summary>
    public const float ThrusterAngle = 0.6f;

    private const float ThrusterMountX = 84f;
    private const float ThrusterMountY = -14f;
    private const float ThrusterLength = 25f;

    /// <summary>Where the left thruster's flame starts, in pixels from the capsule's pivot (the right one is its mirror).</summary>
    public static readonly Vector2 LeftThrusterExit = new(
        -ThrusterMountX - (MathF.Sin(ThrusterAngle) * ThrusterLength),
        ThrusterMountY - (MathF.Cos(ThrusterAngle) * ThrusterLength));

    private static readonly Color Rock = Color.FromHex("#9CA1B6");
    private static readonly Color RockDark = Color.FromHex("#5D6279");
    private static readonly Color Ink = Palette.Ink;

    public static Picture MoonSurface(string name)
    {
        var p = new Painter(1280, 520);
        // The same bump sits on both edges, so the strip repeats sideways without a step.
        var ground = Union(
            Union(new Ellipse(new Vector2(0f, SurfaceTop - 40f), new Vector2(250f, 100f)), new Ellipse(new Vector2(1280f, SurfaceTop - 40f), new Vector2(250f, 100f))),
            Union(RoundedBox.FromCorner(-20f, -20f, 1320f, SurfaceTop + 20f, 0f), new Ellipse(new Vector2(900f, SurfaceTop - 6f), new Vector2(200f, 30f))));
        p.FillOutlined(ground, Paint.Vertical(0f, RockDark, SurfaceTop + 80f, Rock), Ink, 3.5f);

        // The lit rim along the skyline; craters and stones all lie below the flat top.
        var skyline = Intersect(ground, RoundedBox.FromCorner(-20f, SurfaceTop - 50f, 1320f, 220f, 0f));
        p.Shade(skyline, Move(ground, new Vector2(0f, -10f)), Palette.Lighten(Rock, 0.35f), 6f);
        var random = new ArtRandom(0x400Du);
        for (var i = 0; i < 16; i++)
        {
            var at = new Vector2(random.Range(70f, 1210f), random.Range(30f, SurfaceTop - 40f));
            var radius = random.Range(14f, 46f) * (0.5f + (at.Y / SurfaceTop));
            if (MathF.Abs(at.X - 640f) < 200f && at.Y > SurfaceTop - 120f)
            {
                continue;
            }

            var pit = new Ellipse(at, new Vector2(radius, radius * 0.42f));
            p.Fill(Grow(pit, radius * 0.12f), Palette.Lighten(Rock, 0.2f).WithAlpha(0.8f));
            p.Fill(pit, Palette.Darken(Rock, 0.25f));
            p.Shade(pit, Move(pit, new Vector2(radius * 0.2f, -radius * 0.18f)), Palette.Darken(Rock, 0.42f), radius * 0.2f);
        }

        for (var i = 0; i < 26; i++)
        {
            var at = new Vector2(random.Range(10f, 1270f), random.Range(10f, SurfaceTop - 30f));
            p.Fill(new Circle(at, random.Range(2f, 5f)), RockDark.WithAlpha(0.6f));
        }

        // A few boulders on the skyline.
        foreach (var (x, r) in new[] { (330f, 22f), (372f, 13f), (1010f, 18f) })
        {
            var boulder = Grow(Polygon.Regular(new Vector2(x, SurfaceTop - 4f + (r * 0.6f)), r, 6, 0.3f), 3f);
            p.FillOutlined(boulder, Rock, Ink, 3f);
            p.Shade(boulder, Move(boulder, new Vector2(-5f, 5f)), RockDark, 5f);
        }

        return new Picture(name, p, new Vector2(640f, 0f), PixelsPerUnit);
    }

    public static Picture LandingPad(string name)
    {
        var p = new Painter(540, 140);
        var cx = 270f;
        foreach (var x in new[] { 80f, 460f })
        {
            var leg = RocketPainter.RoundedTrapezoid(x, 4f, 56f, 36f, PadDeck - 16f, 6f);
            p.FillOutlined(leg, Paint.Linear(new Vector2(x - 28f, 0f), Palette.Lighten(Palette.Metal, 0.2f), new Vector2(x + 28f, 0f), Palette.MetalDark), Ink, 2.5f);
        }

        var deck = new RoundedBox(new Vector2(cx, PadDeck - 16f), new Vector2(256f, 16f), 8f);
        p.FillOutlined(deck, Paint.Vertical(PadDeck - 32f, Palette.MetalDark, PadDeck, Palette.Lighten(Palette.Metal, 0.3f)), Ink, 3f);
        p.BeginClip(deck);
        for (var x = -20f; x < 560f; x += 40f)
        {
            p.Fill(new Polygon(new Vector2(x, PadDeck - 34f), new Vector2(x + 20f, PadDeck - 34f), new Vector2(x + 40f, PadDeck), new Vector2(x + 20f, PadDeck)), Palette.Gold.WithAlpha(0.9f));
        }

        p.Fill(new RoundedBox(new Vector2(cx, PadDeck - 16f), new Vector2(70f, 16f), 0f), Palette.MetalDark);
        p.Fill(new RoundedBox(new Vector2(cx, PadDeck - 2f), new Vector2(256f, 2f), 0f), Color.White.WithAlpha(0.45f));
        p.EndClip();

        // The landing mark and the lights.
        p.Fill(Union(new RoundedBox(new Vector2(cx - 22f, PadDeck - 16f), new Vector2(5f, 12f), 2f), Union(new RoundedBox(new Vector2(cx + 22f, PadDeck - 16f), new Vector2(5f, 12f), 2f), new RoundedBox(new Vector2(cx, PadDeck - 16f), new Vector2(22f, 3.5f), 2f))), Color.White);
        foreach (var x in new[] { 26f, 514f })
        {
            var lamp = new Vector2(x, PadDeck + 8f);
            p.Glow(new Circle(lamp, 5f), Palette.Success.WithAlpha(0.6f), 16f);
            p.FillOutlined(new Circle(lamp, 7f), Paint.Radial(lamp + new Vector2(-2f, 2f), 8f, Color.FromHex("#D8FFE0"), Palette.Success), Ink, 2f);
        }

        return new Picture(name, p, new Vector2(cx, PadDeck), PixelsPerUnit);
    }

    /// <summary>The landing capsule's window with nobody behind the glass, from its centre: laid over the capsule once the character has stepped out.</summary>
    public static Picture EmptyWindow(string name)
    {
        var size = (int)RocketPainter.Even((LandingWindowRadius + 14f) * 2f);
        var p = new Painter(size, size);
        RocketPainter.CapsuleWindow(p, default, new Vector2(size * 0.5f, size * 0.5f), LandingWindowRadius, pilot: false);
        return new Picture(name, p, new Vector2(size * 0.5f, size * 0.5f), PixelsPerUnit);
    }

    /// <summary>The capsule's window: its centre from the capsule's pivot (pixels) and its glass radius.</summary>
    public static readonly Vector2 LandingWindowCentre = new(0f, 42f);
    public const float LandingWindowRadius = 44f;

    /// <summary>The landing capsule: a round-shouldered pod with the pilot in its window, legs, and a thruster each side.</summary>
    public static Picture Capsule(ZorlunType type, string name)
    {
        var color = Palette.Character(type);
        var p = new Painter((int)CapsuleWidth, (int)CapsuleHeight);
        var c = CapsulePivot;
        var ink = RocketPainter.HullInk;

        // Legs with round feet.
        for (var side = -1; side <= 1; side += 2)
        {
            var hip = c + new Vector2(side * 50f, -40f);
            var foot = c + new Vector2(side * 92f, -128f);
            p.FillOutlined(new Segment(hip, foot, 6f), Paint.Linear(hip, Palette.Lighten(Palette.Metal, 0.3f), foot, Palette.MetalDark), ink, 2.5f);
            p.FillOutlined(new Segment(c + new Vector2(side * 30f, -60f), c + new Vector2(side * 70f, -96f), 4f), Palette.Metal, ink, 2f);
            p.FillOutlined(new Ellipse(foot + new Vector2(side * 6f, -6f), new Vector2(20f, 7f)), Palette.MetalDark, ink, 2.5f);
        }

        // Side thrusters, pointing down and out.
        for (var side = -1; side <= 1; side += 2)
        {
            var mount = c + new Vector2(side * ThrusterMountX, ThrusterMountY);
            var thruster = Rotate(Grow(new Polygon(mount + new Vector2(-10f, 16f), mount + new Vector2(10f, 16f), mount + new Vector2(15f, 3f - ThrusterLength), mount + new Vector2(-15f, 3f - ThrusterLength)), 3f), mount, side * ThrusterAngle);
            p.FillOutlined(thruster, Paint.Linear(mount + new Vector2(-16f, 0f), Palette.Lighten(Palette.Metal, 0.3f), mount + new Vector2(16f, 0f), Palette.MetalDark), ink, 2.5f);
        }

        // The pod.
        var pod = SmoothUnion(
            new Ellipse(c + new Vector2(0f, 34f), new Vector2(82f, 96f)),
            new RoundedBox(c + new Vector2(0f, -26f), new Vector2(92f, 28f), 22f),
            24f);
        p.FillOutlined(pod, Palette.Hull, ink, 3f);
        p.BeginClip(pod);
        p.Fill(new RoundedBox(c + new Vector2(0f, -26f), new Vector2(110f, 14f), 0f), color);
        p.Fill(new RoundedBox(c + new Vector2(0f, -42f), new Vector2(110f, 2.5f), 0f), Palette.Darken(color, 0.3f));
        p.Fill(new RoundedBox(c + new Vector2(0f, -13f), new Vector2(110f, 2.5f), 0f), Palette.Lighten(color, 0.35f));
        RocketPainter.Rivets(p, c.X, c.Y - 48f, 150f);
        p.Fill(new Circle(c + new Vector2(0f, 168f), 58f), color);
        RocketPainter.CylinderShade(p, pod, c.X, 190f);
        p.EndClip();
        RocketPainter.CapsuleWindow(p, type, c + LandingWindowCentre, LandingWindowRadius);

        // A little aerial on top.
        var tip = c + new Vector2(22f, 150f);
        p.FillOutlined(new Segment(c + new Vector2(16f, 120f), tip, 2f), Palette.Metal, ink, 1.8f);
        p.Glow(new Circle(tip, 4f), Palette.Success.WithAlpha(0.6f), 10f);
        p.FillOutlined(new Circle(tip, 5f), Palette.Success, ink, 1.8f);
        return new Picture(name, p, c, PixelsPerUnit);
    }

    /// <summary>Home, small and far away: blue seas, green land, white cloud and a thin bright air.</summary>
    public static Picture HomePlanet(string name)
    {
        var p = new Painter(200, 200);
        var c = new Vector2(100f, 100f);
        var globe = new Circle(c, 70f);
        p.Glow(globe, Color.FromHex("#7FD3F7").WithAlpha(0.45f), 22f);
        p.FillOutlined(globe, Paint.Radial(c + new Vector2(-20f, 24f), 100f, Color.FromHex("#4FA3E8"), Color.FromHex("#1D4FA0")), Ink, 3f);
        p.BeginClip(globe);
        var land = Color.FromHex("#5DBB7A");
        p.Fill(SmoothUnion(new Ellipse(c + new Vector2(-26f, 18f), new Vector2(30f, 20f)), new Ellipse(c + new Vector2(-8f, -4f), new Vector2(16f, 24f)), 12f), land);
        p.Fill(SmoothUnion(new Ellipse(c + new Vector2(34f, -22f), new Vector2(24f, 16f)), new Circle(c + new Vector2(48f, 4f), 10f), 10f), land);
        p.Fill(new Arc(c + new Vector2(6f, 40f), 34f, 6f, MathF.PI * 0.1f, MathF.PI * 0.5f), Color.White.WithAlpha(0.85f));
        p.Fill(new Arc(c + new Vector2(-10f, -30f), 30f, 5f, MathF.PI * 1.1f, MathF.PI * 0.6f), Color.White.WithAlpha(0.8f));
        p.Shade(globe, Move(globe, new Vector2(-26f, 26f)), Palette.DeepSpace.WithAlpha(0.55f), 34f);
        p.EndClip();
        p.Fill(Shell(globe, 3f), Color.FromHex("#BDEBFF").WithAlpha(0.6f));
        return new Picture(name, p, c, PixelsPerUnit);
    }

    /// <summary>One drawing of a side thruster's flame; its pivot is the flame's root.</summary>
    public static Picture ThrusterFlame(int frame, bool left, string name)
    {
        return RocketPainter.Flame(frame, 34f, 90f, name, left ? -ThrusterAngle : ThrusterAngle);
    }
}
