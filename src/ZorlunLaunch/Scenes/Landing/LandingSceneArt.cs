using System.Numerics;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;
using ZorlunLaunch.Identity;
using static ZorlunLaunch.Art.PlaceholderArt;

namespace ZorlunLaunch.Scenes.Landing;

/// <summary>
/// Every picture the landing scene puts on screen. The game fills it from the painted art; tests fill
/// it with plain blocks of the same world sizes, so a whole landing runs without painting anything.
/// </summary>
public sealed class LandingSceneArt
{
    private static LandingSceneArt? _shared;

    /// <summary>The landing capsule of each character kind, its pivot the point it turns about.</summary>
    public required IReadOnlyDictionary<ZorlunType, Sprite> Capsules { get; init; }

    /// <summary>The capsule's window with nobody in it, laid over the capsule once the character is out; none in tests.</summary>
    public Sprite? EmptyWindow { get; init; }

    /// <summary>The window's centre from the capsule's pivot.</summary>
    public Vector2 WindowCentre { get; init; }

    /// <summary>Each kind's walking drawings (stepping towards +x), their pivot at the feet.</summary>
    public required IReadOnlyDictionary<ZorlunType, IReadOnlyList<Sprite>> Walk { get; init; }

    /// <summary>Flicker drawings of the left and right thruster flames, their pivot at the flame's root.</summary>
    public required IReadOnlyList<Sprite> FlameLeft { get; init; }

    public required IReadOnlyList<Sprite> FlameRight { get; init; }

    /// <summary>Where each thruster's flame starts, from the capsule's pivot, world units.</summary>
    public required Vector2 LeftThrusterExit { get; init; }

    public required Vector2 RightThrusterExit { get; init; }

    /// <summary>How far below its pivot the capsule's feet touch the ground.</summary>
    public required float CapsuleFeetBelowPivot { get; init; }

    /// <summary>Where the character steps out, from the capsule's pivot (beside its feet).</summary>
    public required Vector2 CapsuleDoor { get; init; }

    /// <summary>The moon's grey surface, its pivot at the middle of its foot.</summary>
    public required Sprite MoonSurface { get; init; }

    /// <summary>Height of the surface's flat skyline above its foot.</summary>
    public required float SurfaceTop { get; init; }

    /// <summary>The landing pad, its pivot at the middle of its deck.</summary>
    public required Sprite Pad { get; init; }

    /// <summary>A square of star field that repeats in both directions.</summary>
    public required Sprite Stars { get; init; }

    public required Sprite HomePlanet { get; init; }

    /// <summary>The interface pieces: panels, buttons, and what the score panel and popups are drawn with.</summary>
    public required UiArt Ui { get; init; }

    /// <summary>A plain white picture, tinted for dim layers and see-through touch zones.</summary>
    public required Sprite Blank { get; init; }

    /// <summary>The art the game runs with: painted once, on first use.</summary>
    public static LandingSceneArt Shared => _shared ??= From(GameArt.Shared);

    /// <summary>Puts other art in place of the painted one (tests run on placeholders); null goes back to the painted art.</summary>
    public static void UseForTests(LandingSceneArt? art) => _shared = art;

    /// <summary>The landing's pictures out of the game's painted art.</summary>
    public static LandingSceneArt From(GameArt art)
    {
        ArgumentNullException.ThrowIfNull(art);
        LandingArt landing = art.Landing;
        var capsules = new Dictionary<ZorlunType, Sprite>();
        var walk = new Dictionary<ZorlunType, IReadOnlyList<Sprite>>();
        foreach (ZorlunType type in Enum.GetValues<ZorlunType>())
        {
            capsules[type] = landing.Capsules[type];
            walk[type] = art.Characters[type].WalkFrames;
        }

        // The painted feet rest 8 pixels above the bottom of the capsule's picture.
        Sprite capsule = capsules[ZorlunType.Quibb];
        float pivotHeight = capsule.Pivot.Y * capsule.Size.Y;
        float feet = pivotHeight - (8f / capsule.PixelsPerUnit);
        return new LandingSceneArt
        {
            Capsules = capsules,
            EmptyWindow = landing.EmptyWindow,
            WindowCentre = landing.WindowCentre,
            Walk = walk,
            FlameLeft = landing.ThrusterFlameLeft,
            FlameRight = landing.ThrusterFlameRight,
            LeftThrusterExit = landing.LeftThrusterExit,
            RightThrusterExit = landing.RightThrusterExit,
            CapsuleFeetBelowPivot = feet,
            CapsuleDoor = new Vector2(0.35f, -feet),
            MoonSurface = landing.MoonSurface,
            SurfaceTop = landing.SurfaceTop,
            Pad = landing.LandingPad,
            Stars = landing.Stars,
            HomePlanet = landing.HomePlanet,
            Ui = art.Ui,
            Blank = Sprite.Create(Texture2D.WhitePixel, 1f),
        };
    }

    /// <summary>Plain blocks of the painted art's world sizes, in each character's colour.</summary>
    public static LandingSceneArt Placeholder()
    {
        var capsules = new Dictionary<ZorlunType, Sprite>();
        var walk = new Dictionary<ZorlunType, IReadOnlyList<Sprite>>();
        var feetPivot = new Vector2(0.5f, 0f);
        foreach (ZorlunType type in Enum.GetValues<ZorlunType>())
        {
            Color colour = Palette.Character(type);
            capsules[type] = Block($"{type} landing capsule", 2.8f, 3.2f, Color.White);
            walk[type] = [Block($"{type} walk 0", 1.6f, 1.7f, colour, feetPivot), Block($"{type} walk 1", 1.6f, 1.72f, colour, feetPivot)];
        }

        var root = new Vector2(0.5f, 1f);
        return new LandingSceneArt
        {
            Capsules = capsules,
            Walk = walk,
            FlameLeft = [Block("left flame", 0.34f, 0.9f, Palette.FlameMid, root)],
            FlameRight = [Block("right flame", 0.34f, 0.9f, Palette.FlameMid, root)],
            LeftThrusterExit = new Vector2(-0.99f, -0.35f),
            RightThrusterExit = new Vector2(0.99f, -0.35f),
            CapsuleFeetBelowPivot = 1.6f,
            CapsuleDoor = new Vector2(0.35f, -1.6f),
            MoonSurface = Block("moon surface", 12.8f, 5.2f, Palette.Metal, new Vector2(0.5f, 0f)),
            SurfaceTop = 4f,
            Pad = Block("landing pad", 5.4f, 1.4f, Palette.MetalDark, new Vector2(0.5f, 0.69f)),
            Stars = Block("stars", 10.24f, 10.24f, Color.White.WithAlpha(0.2f)),
            HomePlanet = Block("home planet", 2f, 2f, Palette.AttemptsBlue),
            Ui = PlaceholderArt.Ui(),
            Blank = Sprite.Create(Texture2D.WhitePixel, 1f),
        };
    }
}
