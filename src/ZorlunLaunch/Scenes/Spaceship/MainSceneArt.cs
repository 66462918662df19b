using System.Numerics;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;
using ZorlunLaunch.Identity;
using static ZorlunLaunch.Art.PlaceholderArt;

namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>
/// Every picture the main scene and the character data put on screen, in one place. The game fills it
/// from the painted art; tests fill it with plain placeholder blocks of the right world sizes, so a
/// whole flight runs without painting anything.
/// </summary>
public sealed class MainSceneArt
{
    /// <summary>World pixels per unit of the painted art.</summary>
    public const float PixelsPerUnit = 100f;

    private static MainSceneArt? _shared;

    public required IReadOnlyDictionary<ZorlunType, CharacterArt> Characters { get; init; }

    public required SceneryArt Scenery { get; init; }

    /// <summary>The marker over the field the capsule flies up to, its pivot in the middle.</summary>
    public required Sprite LandingMarker { get; init; }

    /// <summary>The pictures of the interface: the scene's bars, buttons and tap targets, and the panels and popups.</summary>
    public required UiArt Panels { get; init; }

    /// <summary>The art the game runs with: painted once, on first use.</summary>
    public static MainSceneArt Shared => _shared ??= PaintedArt.Build();

    /// <summary>Puts other art in place of the painted one (tests run on placeholders).</summary>
    public static void UseForTests(MainSceneArt? art) => _shared = art;

    public CharacterArt For(ZorlunType type) =>
        Characters.TryGetValue(type, out CharacterArt? art)
            ? art
            : throw new InvalidOperationException($"The main scene's art has no pictures for the character kind {type}.");

    /// <summary>Plain blocks of the shown sizes, in each character's colour: quick to make, enough for every behaviour.</summary>
    public static MainSceneArt Placeholder()
    {
        var characters = new Dictionary<ZorlunType, CharacterArt>();
        var bottom = new Vector2(0.5f, 0f);
        var root = new Vector2(0.5f, 1f);
        foreach (ZorlunType type in Enum.GetValues<ZorlunType>())
        {
            Color colour = Palette.Character(type);
            var modules = new ModuleArt[4];
            for (int level = 0; level < modules.Length; level++)
            {
                float width = 1.5f + (0.3f * level);
                float height = 1.4f + (0.06f * level);
                Vector2[] nozzles = level < 2 ? [new Vector2(0f, -0.3f)] : [new Vector2(-0.33f * width, -0.3f), new Vector2(0.33f * width, -0.3f)];
                modules[level] = new ModuleArt(
                    Block($"{type} module {level}", width, height, colour, bottom),
                    Block($"{type} module {level} left", width / 2f, height, colour, new Vector2(1f, 0f)),
                    Block($"{type} module {level} right", width / 2f, height, colour, new Vector2(0f, 0f)),
                    width,
                    height,
                    nozzles);
            }

            Sprite flame = Block($"{type} flame", 0.7f, 2.1f, Palette.FlameMid, root);
            Sprite small = Block($"{type} small flame", 0.44f, 1.3f, Palette.FlameMid, root);
            characters[type] = new CharacterArt
            {
                Idle = [Block($"{type} idle 0", 1.6f, 1.7f, colour, bottom), Block($"{type} idle 1", 1.6f, 1.72f, colour, bottom)],
                Walk = [Block($"{type} walk 0", 1.6f, 1.7f, colour, bottom)],
                Icon = Block($"{type} icon", 1f, 1f, colour),
                Capsule = Block($"{type} capsule", 1.28f, 1.96f, Color.White, bottom),
                CapsuleHeight = 1.96f,
                CockpitEdge = new Vector2(-0.55f, 0.92f),
                CapsuleNozzle = new Vector2(0f, -0.2f),
                Modules = modules,
                Flames = [flame],
                SmallFlames = [small],
                BoosterLeft = Block($"{type} booster left", 0.46f, 1.9f, Color.White, bottom),
                BoosterRight = Block($"{type} booster right", 0.46f, 1.9f, Color.White, bottom),
                BoosterWidth = 0.46f,
                BoosterNozzle = new Vector2(0f, -0.24f),
            };
        }

        Sprite clouds = Block("clouds", 12.8f, 4f, Color.White.WithAlpha(0.5f));
        Sprite stars = Block("stars", 10f, 10f, Color.White.WithAlpha(0.2f));
        return new MainSceneArt
        {
            Characters = characters,
            Scenery = new SceneryArt
            {
                SkyPad = Block("tile pad", 12.8f, 19.2f, Palette.SkyPad),
                SkyUpper = Block("tile sky", 12.8f, 19.2f, Palette.SkyHigh),
                SkyDeep = Block("tile space", 12.8f, 19.2f, Palette.DeepSpace),
                SpaceLoop = Block("tile space loop", 12.8f, 19.2f, Palette.DeepSpace),
                CloudsLow = clouds,
                CloudsHigh = clouds,
                Hills = Block("hills", 12.8f, 3f, Palette.SkyHigh, bottom),
                Ground = Block("ground", 12.8f, 4.6f, Palette.MetalDark, new Vector2(0.5f, 1f)),
                StarsFar = stars,
                StarsNear = stars,
                Sparkle = stars,
                Planets = [Block("planet ringed", 2.4f, 1.6f, Palette.TextSecondary), Block("planet cratered", 1.6f, 1.6f, Palette.Metal)],
                SpeedLines = [Block("speed line", 0.06f, 2.2f, Color.White.WithAlpha(0.6f))],
                SmokePuffs = [Block("smoke", 1.6f, 1.2f, Palette.HullShade)],
                ExplosionFlash = Block("flash", 4f, 4f, Palette.FlameInner),
                ExplosionRing = Block("ring", 5f, 5f, Palette.Failure),
                Fireball = Block("fireball", 3f, 3f, Palette.FlameOuter),
                Debris = [Block("debris 0", 0.4f, 0.3f, Palette.Metal), Block("debris 1", 0.3f, 0.3f, Palette.MetalDark)],
                LaunchPad = Block("pad", 4.2f, 1.5f, Palette.Metal, new Vector2(0.5f, 1f)),
                LaunchTower = Block("tower", 2.4f, 8f, Palette.MetalDark, bottom),
                Gangway = Block("gangway", 3.2f, 0.3f, Palette.Metal, new Vector2(0f, 0.5f)),
                WalkMarker = Block("walk marker", 0.3f, 0.3f, Palette.Gold),
            },
            LandingMarker = Block("landing marker", 0.8f, 0.8f, Palette.Success),
            Panels = PlaceholderArt.Ui(),
        };
    }

    /// <summary>One character kind's figure, icon and rocket pieces, with the rocket's measures in world units.</summary>
    public sealed class CharacterArt
    {
        /// <summary>Idle frames, their pivot at the feet.</summary>
        public required IReadOnlyList<Sprite> Idle { get; init; }

        public required IReadOnlyList<Sprite> Walk { get; init; }

        public required Sprite Icon { get; init; }

        /// <summary>The capsule, its pivot at the middle of its base.</summary>
        public required Sprite Capsule { get; init; }

        /// <summary>The capsule's window with nobody behind the glass, shown while the character is outside; none in tests.</summary>
        public Sprite? EmptyWindow { get; init; }

        /// <summary>The window's centre from the capsule's pivot, and the empty window's scale to fit it.</summary>
        public Vector2 WindowCentre { get; init; }

        public float EmptyWindowScale { get; init; } = 1f;

        public required float CapsuleHeight { get; init; }

        /// <summary>The cockpit door's side of the capsule at its window's height, from the capsule's pivot (the left side, towards the gangway).</summary>
        public required Vector2 CockpitEdge { get; init; }

        /// <summary>Where the capsule's own flame hangs, from its pivot.</summary>
        public required Vector2 CapsuleNozzle { get; init; }

        /// <summary>Modules by width, narrowest first.</summary>
        public required IReadOnlyList<ModuleArt> Modules { get; init; }

        /// <summary>Flicker frames of a module's flame, their pivot at the flame's root.</summary>
        public required IReadOnlyList<Sprite> Flames { get; init; }

        /// <summary>Flicker frames of the small flames (capsule, boosters).</summary>
        public required IReadOnlyList<Sprite> SmallFlames { get; init; }

        /// <summary>Side boosters, their pivot at the middle of their base.</summary>
        public required Sprite BoosterLeft { get; init; }

        public required Sprite BoosterRight { get; init; }

        public required float BoosterWidth { get; init; }

        public required Vector2 BoosterNozzle { get; init; }
    }

    /// <summary>
    /// A module whole and as the two halves it splits into when released, its pivot at the middle of its
    /// base (the halves' at their inner edge), with its body's measures and its nozzles (from the pivot).
    /// </summary>
    public sealed record ModuleArt(Sprite Whole, Sprite Left, Sprite Right, float BodyWidth, float BodyHeight, IReadOnlyList<Vector2> Nozzles);
}
