/*
 * Paints each scenery picture in memory from shapes and gradients. A public method opens a Painter
 * canvas sized in pixels, with y growing upwards from the bottom edge, lays shapes on it from back
 * to front, and wraps it in a Picture with a name, a pivot pixel and a pixels-per-unit scale.
 * Private helpers draw repeated motifs such as stars, clouds, craters and rings onto the caller's
 * canvas. Scattered details come from generators seeded with constants or a seed argument, so the
 * order of random draws is part of the look. The static fields are read-only, so the public
 * methods can be called in any order.
 */
using System.Numerics;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art.Painting;
using static ZorlunLaunch.Art.Painting.Shapes;

namespace ZorlunLaunch.Art;

/// <summary>
/// Paints the world around the rocket: the sky tiles that turn to space, parallax clouds, hills and
/// star fields, planets, speed lines, smoke, the explosion and the launch pad with its tower.
/// </summary>
internal static class SceneryPainter
{
    /// <summary>The sky tiles are smooth gradients, so they are painted at half the world resolution.</summary>
    public const float SkyPixelsPerUnit = 50f;
    /// <summary>
    /// At 50 pixels per unit, 640 by 960 pixels gives the 12.8 by 19.2 world units that SceneryArt
    /// promises, so a change here or in the scale changes how far apart the tiles must be placed.
    /// </summary>
    public const int SkyWidth = 640;
    public const int SkyHeight = 960;
    public const float PixelsPerUnit = 100f;

    private static readonly Color Ink = Palette.Ink;
    private static readonly Color HazeRose = Color.FromHex("#E98A8A");
    /// <summary>
    /// Base tone for the pad, the platforms and the gangway. Their lit and dark sides are derived
    /// from it with Lighten and Darken, so changing it shifts them together.
    /// </summary>
    private static readonly Color Steel = Color.FromHex("#7D84A6");
    private static readonly Color TowerRed = Color.FromHex("#E4572E");

    // ---- sky ----

    // The three tiles are one long gradient cut in three: the pad's warm horizon to day blue to evening
    // violet in the bottom tile, violet into deep space in the middle one, deep space in the top one, so
    // the sky turns to space gradually and each tile's edge meets its neighbour's colour exactly. Even
    // a one-module flight climbs far enough to reach the dark before the landing.

    /// <summary>The bottom tile: the warm glow at the horizon behind the pad rising through day blue into evening violet.</summary>
    public static Picture SkyPad(string name)
    {
        // The gradient runs from y 0, the bottom, to y 960, so the stop at 0.2 lies at y 192. The
        // last stop is SkyHigh unmixed because SkyUpper starts with the same colour; change the
        // two together or a line shows where the tiles meet.
        var p = new Painter(SkyWidth, SkyHeight);
        var sky = new Gradient(
            (0f, Palette.Lighten(Palette.HorizonGlow, 0.25f)),
            (0.08f, Palette.HorizonGlow),
            (0.2f, HazeRose),
            (0.33f, Palette.Mix(HazeRose, Palette.SkyPad, 0.65f)),
            (0.5f, Palette.SkyPad),
            (1f, Palette.SkyHigh));
        p.Clear(Paint.Linear(Vector2.Zero, new Vector2(0f, SkyHeight), sky));
        // The ellipse is centred on the bottom edge, so just its upper half shows. Its half-width
        // of 352 px is more than half the tile's 320, so the glow runs past both sides instead of
        // ending inside the picture.
        p.FillSoft(new Ellipse(new Vector2(SkyWidth * 0.5f, 0f), new Vector2(SkyWidth * 0.55f, SkyHeight * 0.18f)), Palette.Lighten(Palette.HorizonGlow, 0.5f).WithAlpha(0.5f), 160f);
        var random = new ArtRandom(0x51A7u);
        // Stars are limited to the top 30 percent, from y 672 up, and fade in from nothing there,
        // so none stands out against the bright day sky.
        Stars(p, ref random, 30, new PixelBox(0f, SkyHeight * 0.7f, SkyWidth, SkyHeight), 0.5f, 1.2f, fadeFromBottom: true);
        return new Picture(name, p, new Vector2(SkyWidth * 0.5f, SkyHeight * 0.5f), SkyPixelsPerUnit);
    }

    /// <summary>The middle tile: evening violet fading into deep space, the stars coming out.</summary>
    public static Picture SkyUpper(string name)
    {
        var p = new Painter(SkyWidth, SkyHeight);
        // The stops at 0.6 and 1 are the same colour, so from y 576 up the tile is flat DeepSpace
        // and joins SkyDeep, which is cleared to that colour.
        var sky = new Gradient((0f, Palette.SkyHigh), (0.3f, Palette.Mix(Palette.SkyHigh, Palette.DeepSpace, 0.6f)), (0.6f, Palette.DeepSpace), (1f, Palette.DeepSpace));
        p.Clear(Paint.Linear(Vector2.Zero, new Vector2(0f, SkyHeight), sky));
        Nebula(p, new Vector2(SkyWidth * 0.7f, SkyHeight * 0.75f), 0.1f, wrap: false);
        var random = new ArtRandom(0xD33Bu);
        Stars(p, ref random, 140, new PixelBox(0f, 0f, SkyWidth, SkyHeight), 0.5f, 1.5f, fadeFromBottom: true);
        // This carries on with the generator that placed the stars, so changing the star count
        // also moves the sparkles. They keep to the upper half, where the sky is already dark.
        Sparkles(p, ref random, 6, new PixelBox(0f, SkyHeight * 0.5f, SkyWidth, SkyHeight), 3f, 6f);
        return new Picture(name, p, new Vector2(SkyWidth * 0.5f, SkyHeight * 0.5f), SkyPixelsPerUnit);
    }

    /// <summary>The top tile: deep space, as the loop that follows it.</summary>
    public static Picture SkyDeep(string name)
    {
        var p = new Painter(SkyWidth, SkyHeight);
        p.Clear(Palette.DeepSpace);
        // The nebula is not wrapped because this tile is shown once, between SkyUpper and
        // SpaceLoop, and does not have to meet itself.
        Nebula(p, new Vector2(SkyWidth * 0.3f, SkyHeight * 0.6f), 0.1f, wrap: false);
        var random = new ArtRandom(0xD33Cu);
        StarsWrapped(p, ref random, 170, 0.5f, 1.5f);
        // The 12 px margin matches the largest sparkle: radius 6 has points reaching 2 x 6 = 12
        // px, so none is cut at the tile's edge.
        Sparkles(p, ref random, 6, new PixelBox(12f, 12f, SkyWidth - 12f, SkyHeight - 12f), 3f, 6f);
        return new Picture(name, p, new Vector2(SkyWidth * 0.5f, SkyHeight * 0.5f), SkyPixelsPerUnit);
    }

    /// <summary>Deep space that repeats on itself, top to bottom: for climbing on above the top tile.</summary>
    public static Picture SpaceLoop(string name)
    {
        var p = new Painter(SkyWidth, SkyHeight);
        p.Clear(Palette.DeepSpace);
        // Wrapping matters here because the tile is stacked on itself: haze that spills over the
        // bottom edge has to come back in at the top.
        Nebula(p, new Vector2(SkyWidth * 0.25f, SkyHeight * 0.3f), 0.1f, wrap: true);
        var random = new ArtRandom(0x5ACEu);
        StarsWrapped(p, ref random, 170, 0.5f, 1.5f);
        Sparkles(p, ref random, 7, new PixelBox(12f, 12f, SkyWidth - 12f, SkyHeight - 12f), 3f, 6f);
        return new Picture(name, p, new Vector2(SkyWidth * 0.5f, SkyHeight * 0.5f), SkyPixelsPerUnit);
    }

    /// <summary>
    /// Adds two overlapping soft ellipses, the rose one at 80 percent of the violet one's alpha, so
    /// a strength of 0.1 gives 0.1 and 0.08. The centre is in pixels. The haze is translucent, so
    /// the background has to be painted first.
    /// </summary>
    private static void Nebula(Painter p, Vector2 centre, float strength, bool wrap)
    {
        var violet = Color.FromHex("#7A4FD0");
        var rose = Color.FromHex("#C7509B");
        // Wrapping adds copies one tile height below and above. For SpaceLoop's centre at y 288
        // they sit at y -672 and 1248, and just their overspill lands on the canvas. There are no
        // sideways copies, so the haze repeats vertically but not horizontally.
        var offsets = wrap ? new[] { 0f, -SkyHeight, SkyHeight } : new[] { 0f };
        foreach (var dy in offsets)
        {
            var c = centre + new Vector2(0f, dy);
            p.FillSoft(new Ellipse(c, new Vector2(220f, 130f)), violet.WithAlpha(strength), 220f);
            p.FillSoft(new Ellipse(c + new Vector2(90f, -60f), new Vector2(140f, 90f)), rose.WithAlpha(strength * 0.8f), 160f);
        }
    }

    /// <summary>
    /// Scatters stars evenly over the area, taking four random numbers for each: x, y, radius,
    /// alpha. The generator comes in by ref, so the caller's sequence moves on and whatever it
    /// draws next depends on the count used here. A count of zero draws nothing.
    /// </summary>
    private static void Stars(Painter p, ref ArtRandom random, int count, PixelBox area, float minRadius, float maxRadius, bool fadeFromBottom)
    {
        for (var i = 0; i < count; i++)
        {
            var at = new Vector2(random.Range(area.MinX, area.MaxX), random.Range(area.MinY, area.MaxY));
            var radius = random.Range(minRadius, maxRadius);
            var alpha = random.Range(0.4f, 1f);
            if (fadeFromBottom)
            {
                // Scales alpha by height within the area, reaching full strength about 71 percent
                // of the way up (1 / 1.4). In SkyPad's area, y 672 to 960, a star at y 720 gets 48
                // / 288 x 1.4 = 0.23 of its alpha. The Max keeps an area of no height from
                // dividing by zero.
                alpha *= Math.Clamp((at.Y - area.MinY) / MathF.Max(area.Height, 1f) * 1.4f, 0f, 1f);
            }

            p.Fill(new Circle(at, radius), Color.White.WithAlpha(alpha));
        }
    }

    /// <summary>
    /// Scatters stars over the whole canvas so that opposite edges match. Position, radius and
    /// colour are drawn once per star, before the copies, because a star cut by an edge must look
    /// the same on both sides.
    /// </summary>
    private static void StarsWrapped(Painter p, ref ArtRandom random, int count, float minRadius, float maxRadius)
    {
        for (var i = 0; i < count; i++)
        {
            var at = new Vector2(random.Range(0f, p.Width), random.Range(0f, p.Height));
            var radius = random.Range(minRadius, maxRadius);
            var color = Color.White.WithAlpha(random.Range(0.4f, 1f));
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    // Draws the star and its eight neighbours one canvas away. On a 640 px wide
                    // tile, a star at x 1 with radius 1.5 loses 0.5 px on the left; its copy at x
                    // 641 puts that sliver back on the right edge. Most copies fall outside the
                    // canvas.
                    p.Fill(new Circle(at + new Vector2(dx * p.Width, dy * p.Height), radius), color);
                }
            }
        }
    }

    /// <summary>
    /// Unlike StarsWrapped this makes no copies, so on a tile that repeats the caller has to inset
    /// the area by twice the largest radius.
    /// </summary>
    private static void Sparkles(Painter p, ref ArtRandom random, int count, PixelBox area, float minRadius, float maxRadius)
    {
        for (var i = 0; i < count; i++)
        {
            var at = new Vector2(random.Range(area.MinX, area.MaxX), random.Range(area.MinY, area.MaxY));
            Sparkle(p, at, random.Range(minRadius, maxRadius), random.Range(0.7f, 1f));
        }
    }

    /// <summary>A four-pointed twinkle with a soft glow.</summary>
    internal static void Sparkle(Painter p, Vector2 at, float radius, float alpha)
    {
        // The halo goes down first so the star and its core stay crisp on top. The points reach
        // twice the given radius, which is the margin a caller must leave, and alpha scales all
        // three layers, so the twinkle fades as one.
        p.Glow(new Circle(at, radius * 0.35f), Color.FromHex("#BFD4FF").WithAlpha(alpha * 0.45f), radius * 1.6f);
        p.Fill(Polygon.Star(at, radius * 2f, radius * 0.35f, 4), Color.White.WithAlpha(alpha));
        p.Fill(new Circle(at, radius * 0.45f), Color.White.WithAlpha(alpha));
    }

    // ---- parallax layers ----

    /// <summary>A band of fluffy clouds; <paramref name="warm"/> ones sit low and catch the horizon glow.</summary>
    public static Picture Clouds(string name, bool warm)
    {
        var p = new Painter(1280, 420);
        // The two layers have their own seeds, so the high clouds are not a recoloured copy of the
        // low ones.
        var random = new ArtRandom(warm ? 0xC10Du : 0xC20Du);
        var top = warm ? Color.FromHex("#FFF6EC") : Color.White;
        var under = warm ? Color.FromHex("#F2B59A") : Color.FromHex("#B9C6EE");
        var clouds = warm ? 5 : 4;
        for (var i = 0; i < clouds; i++)
        {
            // Spaces the clouds evenly from x 170 to 1110, then shifts each by up to 30 px. Five
            // clouds are 235 px apart and four about 313. Dividing by clouds - 1 needs at least
            // two clouds.
            var x = 170f + (i * (940f / (clouds - 1))) + random.Range(-30f, 30f);
            // With the largest size, 1.15, a cloud reaches about 99 px above and 46 px below this
            // point, so the range 110 to 300 keeps its body inside the 420 px height.
            var y = random.Range(110f, 300f);
            var size = random.Range(0.7f, 1.15f) * (warm ? 1f : 0.85f);
            Cloud(p, new Vector2(x, y), size, top, under, warm ? 0.95f : 0.8f);
        }

        return new Picture(name, p, new Vector2(640f, 210f), PixelsPerUnit);
    }

    /// <summary>
    /// Builds one cloud from three round lobes on a flat rounded base, melted together by
    /// SmoothUnion. Offsets, radii, blend widths and most softness values are multiplied by the
    /// size, so a small cloud keeps the proportions of a large one.
    /// </summary>
    private static void Cloud(Painter p, Vector2 at, float size, Color top, Color under, float alpha)
    {
        var s = size;
        var body = SmoothUnion(
            SmoothUnion(
                new Circle(at + (new Vector2(-40f, 10f) * s), 42f * s),
                new Circle(at + (new Vector2(20f, 30f) * s), 56f * s),
                20f * s),
            SmoothUnion(
                new Circle(at + (new Vector2(78f, 4f) * s), 38f * s),
                new RoundedBox(at + (new Vector2(14f, -16f) * s), new Vector2(108f, 24f) * s, 24f * s),
                20f * s),
            20f * s);
        p.FillSoft(body, top.WithAlpha(alpha), 3f);
        // Shade tints the part of the first shape that the second leaves uncovered. Moving a copy
        // up by 22 px leaves the underside uncovered, so the darker tone gathers there. Other
        // drawings here use the same trick: the direction of the move is the direction of the
        // light.
        p.Shade(body, Move(body, new Vector2(0f, 22f * s)), under.WithAlpha(alpha * 0.9f), 24f * s);
        p.FillSoft(new Ellipse(at + (new Vector2(4f, 52f) * s), new Vector2(26f, 12f) * s), Color.White.WithAlpha(0.5f * alpha), 10f * s);
    }

    /// <summary>Two ridges of distant hills with a warm rim and a few lights of a far-off base.</summary>
    public static Picture Hills(string name)
    {
        // Each ridge is a union of wide ellipses over a low box. The box runs past both sides of
        // the canvas and below its bottom, so no gap opens between the hills.
        var p = new Painter(1280, 380);
        var far = Color.FromHex("#6A5FA8");
        var near = Color.FromHex("#3D3A7E");
        var farRidge = Union(
            Union(new Ellipse(new Vector2(180f, 150f), new Vector2(300f, 120f)), new Ellipse(new Vector2(700f, 130f), new Vector2(340f, 150f))),
            Union(new Ellipse(new Vector2(1160f, 160f), new Vector2(260f, 130f)), new RoundedBox(new Vector2(640f, 60f), new Vector2(660f, 80f), 0f)));
        // The gradient ends at y 290 because that is the ridge's highest point: the right-hand
        // ellipse is centred at 160 with a half-height of 130. Raise a hill and this number should
        // follow.
        p.Fill(farRidge, Paint.Vertical(0f, Palette.Mix(far, near, 0.4f), 290f, far));
        // A copy moved 5 px down leaves a thin strip along the skyline uncovered, and that strip
        // becomes the glowing rim. The intersection confines it to y 130 and above, where the
        // ridge line runs.
        p.Shade(Intersect(farRidge, RoundedBox.FromCorner(-10f, 130f, 1300f, 190f, 0f)), Move(farRidge, new Vector2(0f, -5f)), Palette.Lighten(Palette.HorizonGlow, 0.1f).WithAlpha(0.8f), 4f);

        var nearRidge = Union(
            Union(new Ellipse(new Vector2(420f, 40f), new Vector2(380f, 120f)), new Ellipse(new Vector2(1000f, 30f), new Vector2(360f, 100f))),
            Union(new Ellipse(new Vector2(-40f, 50f), new Vector2(200f, 110f)), new RoundedBox(new Vector2(640f, 0f), new Vector2(660f, 40f), 0f)));
        // Painted after the far ridge so it covers that ridge's foot. Its highest point is y 160,
        // where the gradient ends.
        p.Fill(nearRidge, Paint.Vertical(0f, Palette.Darken(near, 0.2f), 160f, near));
        p.Shade(Intersect(nearRidge, RoundedBox.FromCorner(-10f, 40f, 1300f, 140f, 0f)), Move(nearRidge, new Vector2(0f, -4f)), Palette.HorizonGlow.WithAlpha(0.6f), 3f);

        // The lights of a far-off base on the far ridge.
        var random = new ArtRandom(0x4111u);
        for (var i = 0; i < 14; i++)
        {
            var at = new Vector2(random.Range(520f, 900f), random.Range(150f, 230f));
            // Distance is negative inside the shape, so a light is kept only if it lies at least 6
            // px within the far ridge; one in the sky or on the skyline is dropped. So 14 is an
            // upper limit. The position is drawn before the test, so skipping one light does not
            // move the later ones.
            if (farRidge.Distance(at) > -6f)
            {
                continue;
            }

            p.Glow(new Circle(at, 1.5f), Palette.Gold.WithAlpha(0.5f), 6f);
            p.Fill(new Circle(at, 1.8f), Color.FromHex("#FFE9A8"));
        }

        return new Picture(name, p, new Vector2(640f, 0f), PixelsPerUnit);
    }

    /// <summary>Height of the ground strip's top edge above the bottom of its picture.</summary>
    public const float GroundTop = 460f;

    /// <summary>The ground the pad stands on: a dark strip with a warm rim, tufts and stones, repeating sideways.</summary>
    public static Picture Ground(string name)
    {
        var p = new Painter(1280, 500);
        var soil = Color.FromHex("#2E2B63");
        // The box spans x -60 to 1340 and y -40 to 460, beyond the canvas on the left, the right
        // and the bottom. Only its top edge, at GroundTop, is visible, and the strip can repeat
        // sideways without a border.
        var ground = new RoundedBox(new Vector2(640f, GroundTop * 0.5f - 20f), new Vector2(700f, (GroundTop * 0.5f) + 20f), 0f);
        p.Fill(ground, Paint.Vertical(0f, Palette.Darken(soil, 0.35f), GroundTop, soil));
        p.Fill(new RoundedBox(new Vector2(640f, GroundTop - 3f), new Vector2(700f, 3f), 0f), Palette.HorizonGlow.WithAlpha(0.7f));
        // The rim above fills y 454 to 460 and this dimmer line y 450 to 454, so they touch and
        // the glow steps down into the soil.
        p.Fill(new RoundedBox(new Vector2(640f, GroundTop - 8f), new Vector2(700f, 2f), 0f), Palette.Mix(soil, Palette.HorizonGlow, 0.3f));
        var random = new ArtRandom(0x6A0Du);
        for (var i = 0; i < 22; i++)
        {
            // The blades lean 4 px left and 6 px right and are 2 px thick on each side, so a tuft
            // stays within x 4 to 1278 and is not cut where the strip repeats. The tallest reaches
            // y 480 of the 500 available.
            var x = random.Range(10f, 1270f);
            var h = random.Range(8f, 18f);
            var tuft = Union(
                new Segment(new Vector2(x, GroundTop - 2f), new Vector2(x - 4f, GroundTop + h * 0.7f), 2f),
                Union(new Segment(new Vector2(x, GroundTop - 2f), new Vector2(x + 1f, GroundTop + h), 2f), new Segment(new Vector2(x, GroundTop - 2f), new Vector2(x + 6f, GroundTop + h * 0.6f), 2f)));
            p.Fill(tuft, Palette.Mix(soil, Color.FromHex("#5BA37A"), 0.45f));
        }

        for (var i = 0; i < 60; i++)
        {
            // The ranges leave room for the largest stone, 12 by 5 px in half-size: x stays within
            // 2 to 1278, clear of the seam, and y ends at 441, below the rim lines.
            var at = new Vector2(random.Range(14f, 1266f), random.Range(16f, GroundTop - 24f));
            p.Fill(new Ellipse(at, new Vector2(random.Range(4f, 12f), random.Range(2f, 5f))), Palette.Lighten(soil, 0.12f).WithAlpha(0.7f));
        }

        return new Picture(name, p, new Vector2(640f, GroundTop), PixelsPerUnit);
    }

    /// <summary>A transparent square of stars that repeats in both directions.</summary>
    public static Picture StarField(string name, bool near)
    {
        var p = new Painter(1024, 1024);
        var random = new ArtRandom(near ? 0x57A4u : 0x57A5u);
        // The near layer has fewer, larger stars and the far one many small ones, which gives
        // depth when the two move at different speeds. The canvas is not cleared first, so the sky
        // behind shows through.
        StarsWrapped(p, ref random, near ? 70 : 220, near ? 1.2f : 0.6f, near ? 2.6f : 1.4f);
        if (near)
        {
            for (var i = 0; i < 9; i++)
            {
                // Sparkles are not wrapped, so they keep 24 px from the edges; the largest, radius
                // 8, reaches 16 px.
                var at = new Vector2(random.Range(24f, 1000f), random.Range(24f, 1000f));
                Sparkle(p, at, random.Range(4f, 8f), random.Range(0.75f, 1f));
            }
        }

        return new Picture(name, p, new Vector2(512f, 512f), PixelsPerUnit);
    }

    // ---- planets ----

    public const int PlanetCount = 6;

    /// <summary>One of the passing planets: muted colours, some with rings, some with craters or bands.</summary>
    public static Picture Planet(int index, string name) => index switch
    {
        0 => Planet(name, 110f, Color.FromHex("#D4AE72"), PlanetLook.Bands, ring: Color.FromHex("#EAD9B4"), tilt: -0.32f, seed: 1),
        1 => Planet(name, 80f, Color.FromHex("#9A93B8"), PlanetLook.Craters, ring: null, tilt: 0f, seed: 2),
        2 => Planet(name, 128f, Color.FromHex("#C98B8B"), PlanetLook.Bands, ring: null, tilt: 0f, seed: 3),
        3 => Planet(name, 62f, Color.FromHex("#8FB39A"), PlanetLook.Craters, ring: null, tilt: 0f, seed: 4),
        4 => Planet(name, 92f, Color.FromHex("#6F86B8"), PlanetLook.Craters, ring: Color.FromHex("#A9C9D9"), tilt: 0.28f, seed: 5),
        5 => Planet(name, 46f, Color.FromHex("#C0704A"), PlanetLook.Craters, ring: null, tilt: 0f, seed: 6),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {PlanetCount} planets."),
    };

    /// <summary>
    /// Selects the surface pattern. Planet tests for Bands alone and gives anything else craters,
    /// so a new value here needs its own branch there.
    /// </summary>
    private enum PlanetLook
    {
        Bands,
        Craters,
    }

    /// <summary>
    /// Paints in a fixed order: far half of the ring, globe with its surface and shading, near half
    /// of the ring. That order makes the ring seem to pass around the planet. A null ring skips
    /// both halves and also gives a smaller canvas.
    /// </summary>
    private static Picture Planet(string name, float radius, Color color, PlanetLook look, Color? ring, float tilt, uint seed)
    {
        var ringRadii = new Vector2(radius * 1.75f, radius * 0.42f);
        // Half the picture's width: the ring's reach plus 14 px, or the radius plus 10. For the
        // first planet, radius 110, that is 192.5 + 14 = 206.5, so 413 px goes into
        // RocketPainter.Even. The canvas is square so that a tilted ring has room.
        var halfWidth = ring.HasValue ? ringRadii.X + 14f : radius + 10f;
        var size = (int)RocketPainter.Even(2f * halfWidth);
        var p = new Painter(size, size);
        var c = new Vector2(size * 0.5f, size * 0.5f);
        var ink = Palette.InkFor(color);
        // Both halves are drawn from this one shape, so they line up where they meet.
        var ringShape = Rotate(Shell(new Ellipse(c, ringRadii), radius * 0.2f), c, tilt);

        // The far half of the ring goes behind the planet.
        if (ring.HasValue)
        {
            // The clip box covers the upper half of the canvas and turns by the same tilt as the
            // ring, so the cut follows the ring's long axis and its two ends fall beside the
            // globe.
            p.BeginClip(Rotate(new RoundedBox(c + new Vector2(0f, size * 0.25f), new Vector2(size * 0.5f, size * 0.25f), 0f), c, tilt));
            PlanetRing(p, ringShape, c, ringRadii, tilt, ring.Value, radius);
            p.EndClip();
        }

        var globe = new Circle(c, radius);
        p.Glow(globe, Palette.Lighten(color, 0.3f).WithAlpha(0.25f), radius * 0.18f);
        p.FillOutlined(globe, color, ink.WithAlpha(0.9f), MathF.Max(2f, radius * 0.03f));
        // Bands, craters and shading may spill over the edge; this clip trims them to the disc. It
        // has to be closed before the near half of the ring is drawn, or the ring would be cut off
        // at the globe's outline.
        p.BeginClip(globe);
        var random = new ArtRandom(seed * 7919u);
        if (look == PlanetLook.Bands)
        {
            for (var i = 0; i < 5; i++)
            {
                var y = c.Y + random.Range(-radius * 0.8f, radius * 0.8f);
                // A band is 1.2 radii long to each side, so its ends lie outside the globe and get
                // trimmed. It turns by half the ring's tilt. Even passes darken and odd ones
                // lighten, giving three dark bands and two light ones, which may overlap.
                var band = Rotate(new RoundedBox(new Vector2(c.X, y), new Vector2(radius * 1.2f, random.Range(radius * 0.05f, radius * 0.12f)), radius * 0.05f), c, tilt * 0.5f);
                p.FillSoft(band, (i % 2 == 0 ? Palette.Darken(color, 0.18f) : Palette.Lighten(color, 0.2f)).WithAlpha(0.75f), radius * 0.05f);
            }

            p.FillSoft(new Ellipse(c + new Vector2(radius * 0.3f, -radius * 0.3f), new Vector2(radius * 0.2f, radius * 0.1f)), Palette.Darken(color, 0.25f).WithAlpha(0.7f), 3f);
        }
        else
        {
            for (var i = 0; i < 9; i++)
            {
                // Positions come from a square, not the disc. A corner is 0.8 x 1.41 = 1.13 radii
                // from the centre, so a crater can be partly or wholly clipped away and fewer than
                // nine may show.
                var at = c + new Vector2(random.Range(-radius * 0.8f, radius * 0.8f), random.Range(-radius * 0.8f, radius * 0.8f));
                var r = random.Range(radius * 0.07f, radius * 0.2f);
                Crater(p, at, r, color);
            }
        }

        // Night side away from the light at the top left, and a bright rim.
        p.Shade(globe, Move(globe, new Vector2(-radius * 0.38f, radius * 0.38f)), Palette.Mix(color, Palette.DeepSpace, 0.55f).WithAlpha(0.8f), radius * 0.5f);
        p.FillSoft(new Ellipse(c + new Vector2(-radius * 0.4f, radius * 0.45f), new Vector2(radius * 0.22f, radius * 0.13f)), Color.White.WithAlpha(0.35f), radius * 0.1f);
        p.EndClip();

        // The near half of the ring crosses in front.
        if (ring.HasValue)
        {
            // The same box as for the far half, but below the centre, so the two clips together
            // cover the whole ring.
            p.BeginClip(Rotate(new RoundedBox(c - new Vector2(0f, size * 0.25f), new Vector2(size * 0.5f, size * 0.25f), 0f), c, tilt));
            PlanetRing(p, ringShape, c, ringRadii, tilt, ring.Value, radius);
            p.EndClip();
        }

        return new Picture(name, p, c, PixelsPerUnit);
    }

    /// <summary>
    /// Draws the full ring and relies on the caller's clip to show one half, so it runs twice with
    /// the same arguments. The thin darker line sits just inside the ring's middle and reads as a
    /// groove.
    /// </summary>
    private static void PlanetRing(Painter p, in Rotated<Band<Ellipse>> ring, Vector2 c, Vector2 radii, float tilt, Color color, float radius)
    {
        p.FillOutlined(ring, color, Palette.InkFor(color).WithAlpha(0.8f), 2f);
        p.Fill(Rotate(Shell(new Ellipse(c, radii - new Vector2(radius * 0.04f)), radius * 0.03f), c, tilt), Palette.Darken(color, 0.2f).WithAlpha(0.6f));
    }

    /// <summary>
    /// Layers a light rim 18 percent wider than the pit, then the pit, then its shadow. The shading
    /// copy moves down and to the right, so the dark part is the upper left wall: a hollow lit from
    /// the upper left is dark on the side nearest the light, the reverse of the globe.
    /// </summary>
    internal static void Crater(Painter p, Vector2 at, float radius, Color ground)
    {
        var pit = new Circle(at, radius);
        p.Fill(Grow(pit, radius * 0.18f), Palette.Lighten(ground, 0.18f).WithAlpha(0.8f));
        p.Fill(pit, Palette.Darken(ground, 0.2f));
        p.Shade(pit, Move(pit, new Vector2(radius * 0.35f, -radius * 0.35f)), Palette.Darken(ground, 0.38f), radius * 0.3f);
    }

    // ---- effects ----

    /// <summary>A thin light streak, brightest in its middle, fading to nothing at both ends.</summary>
    public static Picture SpeedLine(string name, float length, float thickness)
    {
        // Leaves 4 px free on each side. For length 200 and thickness 3 the canvas is 14 by 208.
        var p = new Painter((int)RocketPainter.Even((thickness * 2f) + 8f), (int)MathF.Ceiling(length + 8f));
        var cx = p.Width * 0.5f;
        var fade = new Gradient(
            (0f, Color.White.WithAlpha(0f)),
            (0.35f, Color.FromHex("#DDF3FF").WithAlpha(0.75f)),
            (0.7f, Color.White.WithAlpha(0.9f)),
            (1f, Color.White.WithAlpha(0f)));
        // The segment's round ends add the thickness, so its end points are pulled in by that
        // much: with length 200 and thickness 3 they are at y 7 and 201, and the ends reach 4 and
        // 204, where the fade is fully transparent. The strongest stop is 0.7 of the way up. The
        // length has to be at least twice the thickness, or the end points swap over.
        p.Fill(new Segment(new Vector2(cx, 4f + thickness), new Vector2(cx, p.Height - 4f - thickness), thickness), Paint.Linear(new Vector2(0f, 4f), new Vector2(0f, p.Height - 4f), fade));
        return new Picture(name, p, new Vector2(cx, p.Height * 0.5f), PixelsPerUnit);
    }

    /// <summary>A soft grey puff of launch smoke.</summary>
    public static Picture SmokePuff(string name, uint seed)
    {
        // The lobes have fixed places; the seed changes only the radii of the three circles, by up
        // to 6 px each. Puffs from different seeds therefore share a silhouette and pivot and can
        // stand in for one another.
        var p = new Painter(220, 180);
        var random = new ArtRandom(seed);
        var light = Color.FromHex("#DEE1EA");
        var shade = Color.FromHex("#9CA2BA");
        var c = new Vector2(110f, 82f);
        var puff = SmoothUnion(
            SmoothUnion(new Circle(c + new Vector2(-44f, -8f), random.Range(34f, 40f)), new Circle(c + new Vector2(6f, 16f), random.Range(48f, 54f)), 18f),
            SmoothUnion(new Circle(c + new Vector2(52f, -6f), random.Range(32f, 38f)), new Ellipse(c + new Vector2(0f, -30f), new Vector2(84f, 26f)), 18f),
            18f);
        p.FillSoft(puff, light, 4f);
        p.Shade(puff, Move(puff, new Vector2(-10f, 16f)), shade, 26f);
        p.FillSoft(new Ellipse(c + new Vector2(-10f, 40f), new Vector2(22f, 12f)), Color.White.WithAlpha(0.7f), 10f);
        return new Picture(name, p, c, PixelsPerUnit);
    }

    /// <summary>The white-hot flash at the heart of an explosion.</summary>
    public static Picture ExplosionFlash(string name)
    {
        var p = new Painter(360, 360);
        var c = new Vector2(180f, 180f);
        var heat = new Gradient(
            (0f, Color.White),
            (0.2f, Color.FromHex("#FFF4B8")),
            (0.42f, Palette.FlameInner.WithAlpha(0.9f)),
            (0.7f, Palette.FlameOuter.WithAlpha(0.45f)),
            (1f, Palette.Failure.WithAlpha(0f)));
        // The last stop has zero alpha at radius 178, so the disc melts away just inside the 180
        // px half-width and shows no hard edge.
        p.Fill(new Circle(c, 178f), Paint.Radial(c, 178f, heat));
        p.Fill(Polygon.Star(c, 150f, 46f, 8, 0.2f), Color.White.WithAlpha(0.35f));
        return new Picture(name, p, c, PixelsPerUnit);
    }

    /// <summary>The shock ring that races out from an explosion.</summary>
    public static Picture ExplosionRing(string name)
    {
        var p = new Painter(360, 360);
        var c = new Vector2(180f, 180f);
        // Three rings share a centre and go from cool to hot: a wide glow, the coloured band, then
        // a thin white line on top. Another order would bury the white under the colour.
        p.Glow(new Ring(c, 150f, 10f), Palette.FlameMid.WithAlpha(0.55f), 22f);
        p.FillSoft(new Ring(c, 150f, 16f), Palette.FlameInner, 6f);
        p.FillSoft(new Ring(c, 152f, 6f), Color.White, 3f);
        return new Picture(name, p, c, PixelsPerUnit);
    }

    /// <summary>A round billow of fire and smoke for the body of an explosion.</summary>
    public static Picture Fireball(string name)
    {
        // The circles reach at most 86 px from the centre, which leaves over 30 px of the 120 for
        // the blended bulges and the outline.
        var p = new Painter(240, 240);
        var c = new Vector2(120f, 120f);
        var ball = SmoothUnion(
            SmoothUnion(new Circle(c + new Vector2(-30f, -14f), 52f), new Circle(c + new Vector2(26f, 18f), 60f), 24f),
            new Circle(c + new Vector2(18f, -38f), 44f),
            24f);
        p.FillOutlined(ball, Paint.Radial(c + new Vector2(-10f, -10f), 110f, Gradient.Of(Palette.FlameInner, Palette.FlameOuter)), Palette.Darken(Palette.Failure, 0.45f), 3f);
        p.Shade(ball, Move(ball, new Vector2(-14f, 16f)), Palette.Failure.WithAlpha(0.75f), 20f);
        p.FillSoft(new Circle(c + new Vector2(-12f, 8f), 30f), Palette.FlameCore.WithAlpha(0.8f), 24f);
        return new Picture(name, p, c, PixelsPerUnit);
    }

    /// <summary>
    /// Has to agree with both switches in Debris: a new piece needs a canvas size, a drawing case
    /// and a higher count here.
    /// </summary>
    public const int DebrisCount = 6;

    /// <summary>One of the pieces a rocket breaks into: bent hull plates, a fin, a nozzle, a bolt, a shard.</summary>
    public static Picture Debris(int index, string name)
    {
        var ink = RocketPainter.HullInk;
        // This switch also checks the index: a bad one throws before a canvas exists, so the
        // default branch of the drawing switch is reached only by 5, the shard.
        var (w, h) = index switch
        {
            0 => (84, 70),
            1 => (64, 60),
            2 => (72, 72),
            3 => (64, 56),
            4 => (40, 40),
            5 => (56, 48),
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {DebrisCount} pieces of debris."),
        };
        var p = new Painter(w, h);
        var c = new Vector2(w * 0.5f, h * 0.5f);
        switch (index)
        {
            case 0:
            {
                var plate = Grow(new Polygon(c + new Vector2(-32f, -22f), c + new Vector2(26f, -28f), c + new Vector2(34f, 10f), c + new Vector2(4f, 26f), c + new Vector2(-28f, 18f)), 2f);
                p.FillOutlined(plate, Palette.Hull, ink, 2.5f);
                // The stripe is 88 px long, more than the plate's width, and the clip trims it to
                // the bent outline. The shading follows inside the same clip so that it darkens
                // the stripe as well as the metal.
                p.BeginClip(plate);
                p.Fill(Rotate(new RoundedBox(c + new Vector2(0f, 4f), new Vector2(44f, 7f), 0f), c, 0.2f), Palette.Failure);
                p.Shade(plate, Move(plate, new Vector2(-6f, 6f)), Palette.HullShade, 6f);
                p.EndClip();
                RocketPainter.Rivets(p, c.X, c.Y - 14f, 36f);
                break;
            }

            case 1:
            {
                var plate = Grow(new Polygon(c + new Vector2(-24f, -18f), c + new Vector2(22f, -14f), c + new Vector2(14f, 22f), c + new Vector2(-18f, 12f)), 2f);
                p.FillOutlined(plate, Palette.Hull, ink, 2.5f);
                p.Shade(plate, Move(plate, new Vector2(-5f, 5f)), Palette.HullShade, 5f);
                RocketPainter.Porthole(p, c + new Vector2(-1f, 1f), 9f);
                break;
            }

            case 2:
            {
                var fin = Grow(new Polygon(c + new Vector2(-26f, -26f), c + new Vector2(24f, -20f), c + new Vector2(-14f, 28f)), 4f);
                p.FillOutlined(fin, Palette.Failure, Palette.InkFor(Palette.Failure), 2.5f);
                p.Shade(fin, Move(fin, new Vector2(-5f, 6f)), Palette.ShadeFor(Palette.Failure), 5f);
                break;
            }

            case 3:
                // Uses RocketPainter's own nozzle, as the plates do for rivets and porthole, so
                // wreckage follows changes to the rocket's look.
                RocketPainter.Nozzle(p, c + new Vector2(0f, 16f), 28f, 30f);
                break;
            case 4:
            {
                var bolt = Polygon.Regular(c, 13f, 6);
                // The gradient from light at the upper left to dark at the lower right does the
                // shading, so no Shade call is needed on a piece this small.
                p.FillOutlined(bolt, Paint.Linear(c + new Vector2(-12f, 12f), Palette.Lighten(Palette.Metal, 0.4f), c + new Vector2(12f, -12f), Palette.MetalDark), ink, 2.2f);
                p.Fill(new Circle(c, 5f), Palette.MetalDark);
                break;
            }

            default:
            {
                var shard = Grow(new Polygon(c + new Vector2(-22f, -10f), c + new Vector2(20f, -16f), c + new Vector2(10f, 16f)), 2f);
                p.FillOutlined(shard, Palette.HullShade, ink, 2.2f);
                // Intersect cuts the gold stripe to the shard's shape, which does the work of a
                // clip for a single fill.
                p.Fill(Intersect(shard, new RoundedBox(c + new Vector2(0f, -8f), new Vector2(30f, 4f), 0f)), Palette.Gold);
                break;
            }
        }

        return new Picture(name, p, c, PixelsPerUnit);
    }

    // ---- launch site ----

    /// <summary>Height of the pad's deck above the bottom of its picture (the pivot is on the deck).</summary>
    public const float PadDeck = 150f;

    /// <summary>The launch pad: a steel deck with hazard stripes and lights on legs over the flame pit.</summary>
    public static Picture LaunchPad(string name)
    {
        // The deck lies at y 150 of 200; the 50 px above it are room for the end lamps and their
        // glow.
        var p = new Painter(780, 200);
        var cx = 390f;
        var deck = PadDeck;

        // Legs and the flame pit.
        foreach (var x in new[] { 90f, 250f, 530f, 690f })
        {
            // The legs and the pit come before the deck, whose underside is at y 106, so it covers
            // whatever reaches above that line.
            var leg = RocketPainter.RoundedTrapezoid(x, 20f, 64f, 40f, deck - 40f, 6f);
            p.FillOutlined(leg, Paint.Linear(new Vector2(x - 32f, 0f), Palette.Lighten(Steel, 0.2f), new Vector2(x + 32f, 0f), Palette.Darken(Steel, 0.35f)), Ink, 2.5f);
        }

        p.FillOutlined(new RoundedBox(new Vector2(cx, 70f), new Vector2(120f, 50f), 16f), Palette.Mix(Palette.Ink, Palette.FlameOuter, 0.12f), Ink, 2.5f);
        p.FillSoft(new Ellipse(new Vector2(cx, 112f), new Vector2(100f, 14f)), Palette.FlameMid.WithAlpha(0.35f), 14f);

        // The deck, with hazard stripes along its front.
        var top = new RoundedBox(new Vector2(cx, deck - 22f), new Vector2(376f, 22f), 10f);
        p.FillOutlined(top, Paint.Vertical(deck - 44f, Palette.Darken(Steel, 0.15f), deck, Palette.Lighten(Steel, 0.35f)), Ink, 3f);
        p.BeginClip(new RoundedBox(new Vector2(cx, deck - 30f), new Vector2(376f, 9f), 0f));
        // Relies on the open clip: Clear then fills just the stripe band, y 111 to 129, and leaves
        // the legs and deck alone.
        p.Clear(Color.FromHex("#2A2540"));
        // Stripes are 18 px wide on a 36 px step, so gold and dark are equal, and each leans 18 px
        // to the right. They run from y 110 to 130, slightly beyond the band, so the clip gives
        // them clean ends. Starting at -40 and stopping past 780 fills the band from end to end.
        for (var x = -40f; x < 800f; x += 36f)
        {
            p.Fill(new Polygon(new Vector2(x, deck - 40f), new Vector2(x + 18f, deck - 40f), new Vector2(x + 36f, deck - 20f), new Vector2(x + 18f, deck - 20f)), Palette.Gold);
        }

        p.EndClip();
        p.Fill(new RoundedBox(new Vector2(cx, deck - 4f), new Vector2(370f, 2f), 2f), Color.White.WithAlpha(0.45f));

        // Lights at both ends of the deck.
        foreach (var x in new[] { 28f, 752f })
        {
            // With radius 7 and its centre 8 px above the deck, the lamp rests just over the
            // surface, y 151 to 165.
            var lamp = new Vector2(x, deck + 8f);
            p.Glow(new Circle(lamp, 5f), Palette.Gold.WithAlpha(0.55f), 16f);
            p.FillOutlined(new Circle(lamp, 7f), Paint.Radial(lamp + new Vector2(-2f, 2f), 8f, Color.FromHex("#FFF3C2"), Palette.Gold), Ink, 2f);
        }

        return new Picture(name, p, new Vector2(cx, deck), PixelsPerUnit);
    }

    /// <summary>The service tower: two red rails with cross braces, platforms and a beacon on top.</summary>
    public static Picture LaunchTower(string name)
    {
        // The canvas height sets SceneryArt.LaunchTowerHeight: 1100 px is 11 world units, beacon
        // included. The beacon's glow ends at about y 1096, just inside.
        var p = new Painter(240, 1100);
        var left = 70f;
        var right = 170f;
        var topY = 1040f;
        var railInk = Palette.InkFor(TowerRed);

        // Cross braces first, so the rails cover their ends.
        for (var y = 40f; y < topY - 60f; y += 100f)
        {
            p.FillOutlined(new Segment(new Vector2(left, y), new Vector2(right, y + 100f), 4f), Palette.Darken(TowerRed, 0.15f), railInk, 2f);
            p.FillOutlined(new Segment(new Vector2(right, y), new Vector2(left, y + 100f), 4f), Palette.Darken(TowerRed, 0.15f), railInk, 2f);
        }

        foreach (var x in new[] { left, right })
        {
            // A rail spans y 10 to 1050. Its ends are left plain because the footing and the cap
            // under the beacon are painted over them later.
            var rail = new RoundedBox(new Vector2(x, topY * 0.5f + 10f), new Vector2(9f, topY * 0.5f), 5f);
            p.FillOutlined(rail, Paint.Linear(new Vector2(x - 9f, 0f), Palette.Lighten(TowerRed, 0.3f), new Vector2(x + 9f, 0f), Palette.Darken(TowerRed, 0.25f)), railInk, 2.5f);
        }

        // Platforms with railings; the top one reaches out towards the rocket.
        for (var y = 240f; y < topY; y += 260f)
        {
            var deck = new RoundedBox(new Vector2(120f, y), new Vector2(80f, 8f), 4f);
            p.FillOutlined(deck, Paint.Vertical(y - 8f, Palette.Darken(Steel, 0.2f), y + 8f, Palette.Lighten(Steel, 0.3f)), Ink, 2.5f);
            p.Fill(new Segment(new Vector2(44f, y + 30f), new Vector2(196f, y + 30f), 2f), Palette.Lighten(Steel, 0.3f));
            // Five posts, at x 48, 84, 120, 156 and 192. The comparison has to include 192, or the
            // right end of the hand rail would hang free.
            for (var x = 48f; x <= 192f; x += 36f)
            {
                p.Fill(new Segment(new Vector2(x, y + 8f), new Vector2(x, y + 30f), 1.6f), Palette.Lighten(Steel, 0.2f));
            }
        }

        // The beacon.
        var beacon = new Vector2(120f, topY + 30f);
        p.FillOutlined(new RoundedBox(new Vector2(120f, topY + 6f), new Vector2(60f, 10f), 5f), Steel, Ink, 2.5f);
        // The mast starts inside the cap and ends at the beacon's centre; the lamp is drawn
        // afterwards and hides the join.
        p.FillOutlined(new Segment(new Vector2(120f, topY + 12f), beacon, 3f), Palette.Metal, Ink, 2f);
        p.Glow(new Circle(beacon, 6f), Palette.Failure.WithAlpha(0.6f), 20f);
        p.FillOutlined(new Circle(beacon, 8f), Paint.Radial(beacon + new Vector2(-2f, 3f), 9f, Color.FromHex("#FFC2C8"), Palette.Failure), Ink, 2f);

        // The footing.
        p.FillOutlined(new RoundedBox(new Vector2(120f, 12f), new Vector2(80f, 12f), 6f), Palette.Darken(Steel, 0.2f), Ink, 2.5f);
        return new Picture(name, p, new Vector2(120f, 0f), PixelsPerUnit);
    }

    /// <summary>Length of the gangway's walkway in pixels (its pivot is the left end of the walkway).</summary>
    public const float GangwayLength = 320f;

    /// <summary>The gangway that slides out to the cockpit: a walkway with a hand rail.</summary>
    public static Picture Gangway(string name)
    {
        // The walkway starts 10 px in, leaving room for its outline, and spans x 10 to 330. The
        // pivot uses the same 10, so the left end of the walkway is the point that is placed in
        // the world.
        var p = new Painter(340, 96);
        var y = 30f;
        var walk = new RoundedBox(new Vector2(10f + (GangwayLength * 0.5f), y - 8f), new Vector2(GangwayLength * 0.5f, 9f), 5f);
        p.Fill(new Segment(new Vector2(26f, 64f), new Vector2(GangwayLength - 6f, 64f), 3f), Palette.Lighten(Steel, 0.35f));
        // Seven posts from x 26 to 314, and 314 is also where the hand rail ends (GangwayLength -
        // 6). With another length, check that the last post still meets the rail's end.
        for (var x = 26f; x <= GangwayLength; x += 48f)
        {
            p.FillOutlined(new Segment(new Vector2(x, y), new Vector2(x, 64f), 2.2f), Palette.Lighten(Steel, 0.2f), Ink, 1.5f);
        }

        // Drawn after the posts so that it covers their feet.
        p.FillOutlined(walk, Paint.Vertical(y - 17f, Palette.Darken(Steel, 0.25f), y + 1f, Palette.Lighten(Steel, 0.35f)), Ink, 2.5f);
        p.BeginClip(walk);
        for (var x = 0f; x < 340f; x += 28f)
        {
            // Stripes run from y 12 to 32 while the walkway covers 13 to 31, so the clip trims
            // their slanted ends to its rounded outline.
            p.Fill(new Polygon(new Vector2(x, y - 18f), new Vector2(x + 14f, y - 18f), new Vector2(x + 26f, y + 2f), new Vector2(x + 12f, y + 2f)), Palette.Gold.WithAlpha(0.85f));
        }

        p.Fill(new RoundedBox(new Vector2(170f, y - 1f), new Vector2(170f, 2f), 0f), Color.White.WithAlpha(0.45f));
        p.EndClip();
        // The end plate comes last and outside the clip, because it is taller than the walkway, y
        // 8 to 36, and has to cover its right end.
        p.FillOutlined(new RoundedBox(new Vector2(GangwayLength + 2f, y - 8f), new Vector2(8f, 14f), 4f), Palette.MetalDark, Ink, 2f);
        return new Picture(name, p, new Vector2(10f, y), PixelsPerUnit);
    }

    /// <summary>A glowing ring on the ground with an arrow, marking where a walk starts or ends.</summary>
    public static Picture WalkMarker(string name, Color color)
    {
        // The ellipse, 40 by 16 px in half-size, makes the ring look as if it lies flat on the
        // ground. The arrow's tip is at +12 px, so it points right. The outline is derived from
        // the given colour, so any colour passed in gets a matching edge.
        var p = new Painter(110, 52);
        var c = new Vector2(55f, 26f);
        p.Glow(Shell(new Ellipse(c, new Vector2(40f, 16f)), 4f), color.WithAlpha(0.5f), 10f);
        p.FillOutlined(Shell(new Ellipse(c, new Vector2(40f, 16f)), 5f), color, Palette.InkFor(color), 1.6f);
        p.Fill(new Ellipse(c, new Vector2(30f, 10f)), color.WithAlpha(0.25f));
        p.Fill(Grow(new Polygon(c + new Vector2(-8f, -6f), c + new Vector2(12f, 0f), c + new Vector2(-8f, 6f)), 1.5f), Color.White);
        return new Picture(name, p, c, PixelsPerUnit);
    }
}
