/*
 * Paints the splash pictures pixel by pixel and hands them out as sprites of one atlas. Shared
 * runs the private constructor once; it calls each Paint method and adds the returned texture to
 * the atlas with its pivot and scale. Shapes are functions that are negative inside and positive
 * outside, so MathF.Max of two gives their overlap and negating one cuts it away. Y runs upwards
 * from the bottom edge, and later fills cover earlier ones, so the order of calls is the stacking
 * order.
 */
using System.Numerics;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Scenes;

/// <summary>
/// The splash screen's pictures, drawn in code into one atlas the first time they are asked for and
/// shared after that: the deep-space sky, the horizon glow, stars, a ringed planet, the rocket and its
/// flame. Pictures are drawn at 100 pixels per world unit, the size they are seen at on the
/// 1080x1920 reference screen.
/// </summary>
public sealed class SplashArt
{
    /// <summary>
    /// Turns picture pixels into world size: the 160x320 rocket becomes 1.6 by 3.2 units. Changing
    /// it resizes the sprites without repainting them.
    /// </summary>
    public const float PixelsPerUnit = 100f;

    private static readonly Color SkyLow = Color.FromHex("#3C7BD9");
    private static readonly Color SkyMiddle = Color.FromHex("#2A2F7A");
    private static readonly Color DeepSpace = Color.FromHex("#0B1230");
    private static readonly Color HorizonGlow = Color.FromHex("#F5A65B");
    private static readonly Color Outline = Color.FromHex("#141A3C");
    private static readonly Color Hull = Color.FromHex("#F4F6FF");
    private static readonly Color HullShade = Color.FromHex("#C9D0EE");
    /// <summary>
    /// Also colours the left fin, as NoseShade does the right one, which keeps the light coming
    /// from the left.
    /// </summary>
    private static readonly Color Nose = Color.FromHex("#FF4D5E");
    private static readonly Color NoseShade = Color.FromHex("#D93A4C");
    private static readonly Color Stripe = Color.FromHex("#2EC4B6");
    private static readonly Color Glass = Color.FromHex("#3C7BD9");
    private static readonly Color Nozzle = Color.FromHex("#8D99AE");
    private static readonly Color FlameOuter = Color.FromHex("#FF8A3C");
    private static readonly Color FlameInner = Color.FromHex("#FFE66D");
    private static readonly Color PlanetBody = Color.FromHex("#7A6BC0");
    private static readonly Color PlanetShade = Color.FromHex("#5A4C9A");
    private static readonly Color PlanetCrater = Color.FromHex("#6A5BAE");
    private static readonly Color PlanetRing = Color.FromHex("#D8C8FF");

    private static SplashArt? _shared;

    private SplashArt()
    {
        // The pictures cover about 237,000 of the atlas's 1,048,576 pixels, so there is room for
        // more, though each addition still has to fit beside the rest.
        Atlas = new TextureAtlas("splash", 1024, 1024);
        Sky = Atlas.Add("sky", PaintSky(), PixelsPerUnit);
        Glow = Atlas.Add("glow", PaintGlow(), PixelsPerUnit);
        Star = Atlas.Add("star", PaintStar(), PixelsPerUnit);
        Sparkle = Atlas.Add("sparkle", PaintSparkle(), PixelsPerUnit);
        Planet = Atlas.Add("planet", PaintPlanet(), PixelsPerUnit);
        // The rocket's pivot is its bottom edge and the flame's is its top edge, so both placed at
        // one point join at the nozzle. The other pictures name no pivot.
        Rocket = Atlas.Add("rocket", PaintRocket(), new Vector2(0.5f, 0f), PixelsPerUnit);
        Flame = Atlas.Add("flame", PaintFlame(), new Vector2(0.5f, 1f), PixelsPerUnit);
    }

    /// <summary>The pictures, drawn on first use.</summary>
    public static SplashArt Shared => _shared ??= new SplashArt();

    public TextureAtlas Atlas { get; }

    /// <summary>A narrow vertical gradient, stretched over the whole view.</summary>
    public Sprite Sky { get; }

    public Sprite Glow { get; }

    public Sprite Star { get; }

    public Sprite Sparkle { get; }

    public Sprite Planet { get; }

    /// <summary>Pivot at the bottom of the nozzle.</summary>
    public Sprite Rocket { get; }

    /// <summary>Pivot at the top, where it leaves the nozzle.</summary>
    public Sprite Flame { get; }

    private static Texture2D PaintSky()
    {
        var painter = new ScenePainter(8, 512);
        painter.Shade(p =>
        {
            float t = p.Y / painter.Height;
            // The two blends meet at t = 0.4, where both give SkyMiddle, so no seam shows. At Y =
            // 128 of 512, t is 0.25 and the first blend is at Smooth(0.625), about 0.68 of the way
            // to SkyMiddle.
            return t < 0.4f
                ? Color.Lerp(SkyLow, SkyMiddle, Smooth(t / 0.4f))
                : Color.Lerp(SkyMiddle, DeepSpace, Smooth((t - 0.4f) / 0.6f));
        });
        return painter.ToTexture("sky");
    }

    private static Texture2D PaintGlow()
    {
        var painter = new ScenePainter(256, 256);
        var centre = new Vector2(128f, 128f);
        painter.Shade(p =>
        {
            float d = Vector2.Distance(p, centre) / 128f;
            // Squaring the falloff makes the edge fade softly: halfway out the alpha is 0.25 x
            // 0.85, about 0.21. From d = 1 it is zero, which keeps the square's corners clear;
            // without that test the square would rise again there.
            float a = d >= 1f ? 0f : (1f - d) * (1f - d);
            return HorizonGlow.WithAlpha(a * 0.85f);
        });
        return painter.ToTexture("glow");
    }

    private static Texture2D PaintStar()
    {
        var painter = new ScenePainter(32, 32);
        var centre = new Vector2(16f, 16f);
        painter.Shade(p =>
        {
            float d = Vector2.Distance(p, centre) / 16f;
            // The cube keeps the halo faint beside the solid core: halfway out it is 0.125 x 0.6 =
            // 0.075.
            float halo = d >= 1f ? 0f : MathF.Pow(1f - d, 3f) * 0.6f;
            return Color.White.WithAlpha(halo);
        });
        painter.Fill(p => ScenePainter.Circle(p, centre, 3.2f), Color.White);
        return painter.ToTexture("star");
    }

    private static Texture2D PaintSparkle()
    {
        var painter = new ScenePainter(64, 64);
        var centre = new Vector2(32f, 32f);
        painter.Shade(p =>
        {
            float d = Vector2.Distance(p, centre) / 32f;
            return Color.White.WithAlpha(d >= 1f ? 0f : MathF.Pow(1f - d, 4f) * 0.7f);
        });
        // Two thin ellipses cross to make the four rays. They reach 30 of the 32 pixels to the
        // edge, so the tips are not cut off.
        painter.Fill(p => ScenePainter.Ellipse(p, centre, new Vector2(30f, 2.6f)), Color.White);
        painter.Fill(p => ScenePainter.Ellipse(p, centre, new Vector2(2.6f, 30f)), Color.White);
        painter.Fill(p => ScenePainter.Circle(p, centre, 5f), Color.White);
        return painter.ToTexture("sparkle");
    }

    private static Texture2D PaintPlanet()
    {
        var painter = new ScenePainter(320, 320);
        var centre = new Vector2(160f, 160f);
        const float radius = 92f;
        var ringRadii = new Vector2(150f, 36f);

        // The ring's far half goes behind the planet, its near half in front.
        float Ring(Vector2 p) => MathF.Abs(ScenePainter.Ellipse(p, centre, ringRadii)) - 7f;
        // The two clips meet at Y = 160, the planet's centre, so the ring's halves join up. Ring
        // is a band 7 pixels either side of its ellipse, reaching 157 of the 160 pixels available
        // sideways; move the centre and these must move too.
        var upper = new ScenePainter.RectInt(0, 160, 320, 160);
        var lower = new ScenePainter.RectInt(0, 0, 320, 160);
        painter.FillOutlined(Ring, PlanetRing, Outline, 3f, upper);

        painter.FillOutlined(p => ScenePainter.Circle(p, centre, radius), PlanetBody, Outline, 4f);
        // Shades a crescent at the lower right: the part of the planet outside an equal circle
        // shifted up and left. The planet's centre is about 45 pixels from the shifted one, within
        // 92, so it stays lit.
        painter.Fill(p => MathF.Max(ScenePainter.Circle(p, centre, radius), -ScenePainter.Circle(p, centre + new Vector2(-34f, 30f), radius)), PlanetShade);
        painter.Fill(p => ScenePainter.Circle(p, centre + new Vector2(-30f, 28f), 16f), PlanetCrater);
        painter.Fill(p => ScenePainter.Circle(p, centre + new Vector2(26f, -36f), 11f), PlanetCrater);
        painter.Fill(p => ScenePainter.Circle(p, centre + new Vector2(40f, 40f), 8f), PlanetCrater);

        painter.FillOutlined(Ring, PlanetRing, Outline, 3f, lower);
        return painter.ToTexture("planet");
    }

    private static Texture2D PaintRocket()
    {
        var painter = new ScenePainter(160, 320);
        const float cx = 80f;

        // Fins first, so the hull's outline sits over their roots.
        Vector2[] leftFin = [new(44f, 120f), new(12f, 40f), new(12f, 14f), new(44f, 40f)];
        // The points are not a plain mirror of the left fin's order: both lists, like the
        // nozzle's, run counter-clockwise.
        Vector2[] rightFin = [new(116f, 40f), new(148f, 14f), new(148f, 40f), new(116f, 120f)];
        painter.FillOutlined(p => ScenePainter.ConvexPolygon(p, leftFin), Nose, Outline, 4f);
        painter.FillOutlined(p => ScenePainter.ConvexPolygon(p, rightFin), NoseShade, Outline, 4f);

        Vector2[] nozzle = [new(50f, 6f), new(110f, 6f), new(102f, 32f), new(58f, 32f)];
        painter.FillOutlined(p => ScenePainter.ConvexPolygon(p, nozzle), Nozzle, Outline, 4f);

        // The hull spans X 42 to 118 and Y 30 to 230, so it overlaps the fin roots at 44 and 116
        // and the nozzle's top at 32, leaving no gaps.
        var hullCentre = new Vector2(cx, 130f);
        var hullHalf = new Vector2(38f, 100f);
        float HullShape(Vector2 p) => ScenePainter.RoundedBox(p, hullCentre, hullHalf, 18f);
        painter.FillOutlined(HullShape, Hull, Outline, 4f);
        // The second term is negative only right of X = 94, which limits the shade to the hull's
        // right side. The stripe, Y 83 to 101, comes after it and so keeps one colour across.
        painter.Fill(p => MathF.Max(HullShape(p), (cx + 14f) - p.X), HullShade);
        painter.Fill(p => MathF.Max(HullShape(p), MathF.Abs(p.Y - 92f) - 9f), Stripe);

        // A pointed nose: the overlap of two circles, above the hull.
        const float noseBase = 214f;
        const float noseRadius = 74f;
        // Each centre lies on the far side of the edge it draws: the left arc's, at X = 116, puts
        // its edge at 116 - 74 = 42, flush with the hull. The arcs cross at X = 80, near Y = 279.
        // The cut at Y = 200 lies below the start of the hull's rounded top corners, so the nose
        // hides them.
        var leftArc = new Vector2(cx + noseRadius - 38f, noseBase);
        var rightArc = new Vector2(cx - noseRadius + 38f, noseBase);
        float NoseShape(Vector2 p) => MathF.Max(
            MathF.Max(ScenePainter.Circle(p, leftArc, noseRadius), ScenePainter.Circle(p, rightArc, noseRadius)),
            noseBase - 14f - p.Y);
        painter.FillOutlined(NoseShape, Nose, Outline, 4f);
        painter.Fill(p => MathF.Max(NoseShape(p), (cx + 10f) - p.X), NoseShade);

        var window = new Vector2(cx, 160f);
        painter.FillOutlined(p => ScenePainter.Circle(p, window, 20f), Glass, Outline, 5f);
        painter.Fill(p => ScenePainter.Circle(p, window + new Vector2(-7f, 7f), 6f), Color.White.WithAlpha(0.85f));
        return painter.ToTexture("rocket");
    }

    private static Texture2D PaintFlame()
    {
        var painter = new ScenePainter(64, 128);
        float Drop(Vector2 p, float width, float length)
        {
            // Wide at the nozzle (the top), narrowing to a point below.
            float t = Math.Clamp((128f - p.Y) / length, 0f, 1f);
            // For the outer flame (width 26, length 124) the half-width is 26 at the top, about
            // 16.5 halfway down and 0 at the tip, Y = 4.
            float half = width * MathF.Sqrt(1f - t) * (1f - (t * 0.2f));
            // The second term ends the drop at its tip; below it t stays clamped at 1, and the
            // middle column would otherwise sit exactly on the edge.
            return MathF.Max(MathF.Abs(p.X - 32f) - half, (128f - length) - p.Y);
        }

        // All three drops start at the top edge and get shorter, with tips at Y = 4, 44 and 88, so
        // each leaves a rim of the one before.
        painter.Fill(p => Drop(p, 26f, 124f), FlameOuter);
        painter.Fill(p => Drop(p, 14f, 84f), FlameInner);
        painter.Fill(p => Drop(p, 6f, 40f), Color.White.WithAlpha(0.9f));
        return painter.ToTexture("flame");
    }

    /// <summary>
    /// Eases 0 to 1 with no slope at either end, so joined gradients show no crease: 0.25 gives
    /// about 0.16 and 0.5 gives 0.5. Input outside the range is clamped first, as the cubic would
    /// turn back beyond it.
    /// </summary>
    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
