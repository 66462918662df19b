using System.Numerics;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art;
using ZorlunLaunch.Identity;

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

    public required InterfaceArt Interface { get; init; }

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
        foreach (ZorlunType type in Enum.GetValues<ZorlunType>())
        {
            Color colour = Palette.Character(type);
            var modules = new ModuleArt[RocketShape.WidthLevels];
            for (int level = 0; level < modules.Length; level++)
            {
                float width = RocketShape.ModuleWidth(level);
                modules[level] = new ModuleArt(
                    Block($"{type} module {level}", width, RocketShape.ModuleHeight, colour),
                    Block($"{type} module {level} left", width / 2f, RocketShape.ModuleHeight, colour, new Vector2(1f, 0.5f)),
                    Block($"{type} module {level} right", width / 2f, RocketShape.ModuleHeight, colour, new Vector2(0f, 0.5f)));
            }

            characters[type] = new CharacterArt
            {
                Idle = [Block($"{type} idle 0", 0.9f, 0.9f, colour), Block($"{type} idle 1", 0.9f, 0.92f, colour)],
                Walk = [Block($"{type} walk 0", 0.9f, 0.9f, colour)],
                Icon = Block($"{type} icon", 1f, 1f, colour),
                Capsule = Block($"{type} capsule", RocketShape.CapsuleWidth, RocketShape.CapsuleHeight, Color.White),
                CapsuleFlame = Block($"{type} capsule flame", 0.6f, 1f, Palette.FlameMid, new Vector2(0.5f, 1f)),
                Modules = modules,
                Flame = Block($"{type} flame", 0.8f, 1.4f, Palette.FlameMid, new Vector2(0.5f, 1f)),
                Booster = Block($"{type} booster", 0.45f, 1.1f, Color.White),
                LandingCapsule = Block($"{type} landing capsule", RocketShape.CapsuleWidth, RocketShape.CapsuleHeight, Color.White),
            };
        }

        return new MainSceneArt
        {
            Characters = characters,
            Scenery = new SceneryArt
            {
                Tiles = [Block("tile pad", 12f, 24f, Palette.SkyPad), Block("tile sky", 12f, 24f, Palette.SkyHigh), Block("tile space", 12f, 24f, Palette.DeepSpace)],
                Clouds = Block("clouds", 12f, 4f, Color.White.WithAlpha(0.5f)),
                Hills = Block("hills", 12f, 3f, Palette.SkyHigh),
                Stars = Block("stars", 12f, 21f, Color.White.WithAlpha(0.2f)),
                Planets = [Block("planet ringed", 2.4f, 1.6f, Palette.TextSecondary), Block("planet cratered", 1.6f, 1.6f, Palette.Metal)],
                SpeedLine = Block("speed line", 0.06f, 2.2f, Color.White.WithAlpha(0.6f)),
                Smoke = Block("smoke", 1.6f, 1.2f, Palette.HullShade),
                ExplosionFlash = Block("flash", 4f, 4f, Palette.FlameInner),
                ExplosionRing = Block("ring", 5f, 5f, Palette.Failure),
                Debris = [Block("debris 0", 0.4f, 0.3f, Palette.Metal), Block("debris 1", 0.3f, 0.3f, Palette.MetalDark)],
                Pad = Block("pad", 4.2f, 0.9f, Palette.Metal, new Vector2(0.5f, 1f)),
                Tower = Block("tower", 1.1f, 7f, Palette.MetalDark, new Vector2(0.5f, 0f)),
                Ground = Block("ground", 14f, 6f, Palette.MetalDark, new Vector2(0.5f, 1f)),
                Gangway = Block("gangway", 3.6f, 0.3f, Palette.Metal),
                WalkMarker = Block("walk marker", 0.3f, 0.3f, Palette.Gold),
                LandingMarker = Block("landing marker", 0.8f, 0.8f, Palette.Success),
            },
            Interface = new InterfaceArt
            {
                Panel = Block("panel", 1f, 1f, Palette.PanelSolid),
                PanelBorder = 0f,
                LaunchButton = Block("launch button", 1f, 1f, Palette.Failure),
                PillButton = Block("pill button", 1f, 1f, Palette.Success),
                GoldButton = Block("gold button", 1f, 1f, Palette.Gold),
                BlueButton = Block("blue button", 1f, 1f, Palette.AttemptsBlue),
                PillBorder = 0f,
                TapOuterRing = Block("tap outer ring", 1f, 1f, Color.White),
                TapInnerRing = Block("tap inner ring", 1f, 1f, Palette.Gold),
                Coin = Block("coin", 1f, 1f, Palette.Gold),
                Trophy = Block("trophy", 1f, 1f, Palette.Gold),
                Gear = Block("gear", 1f, 1f, Color.White),
                Hand = Block("hand", 1f, 1f, Color.White),
                Tooltip = Block("tooltip", 1f, 1f, Color.White),
                SpeechBubble = Block("speech bubble", 1f, 1f, Color.White),
                BubbleBorder = 0f,
                NamePlate = Block("name plate", 1f, 1f, Palette.Gold),
                IconFrame = Block("icon frame", 1f, 1f, Color.White),
                Close = Block("close", 1f, 1f, Color.White),
                Rocket = Block("rocket icon", 1f, 1f, Color.White),
                Dim = Block("dim", 1f, 1f, Color.Black),
            },
        };
    }

    // A tiny one-colour picture whose sprite has the given world size.
    private static Sprite Block(string name, float width, float height, Color colour, Vector2? pivot = null)
    {
        const float ppu = 10f;
        int w = Math.Max(1, (int)MathF.Round(width * ppu));
        int h = Math.Max(1, (int)MathF.Round(height * ppu));
        var texture = new Texture2D(w, h, name);
        Color32 c = colour.ToColor32();
        Array.Fill(texture.Pixels, c);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, w, h), pivot ?? new Vector2(0.5f, 0.5f), ppu, name);
    }

    /// <summary>One character kind's figure, icon and rocket pieces.</summary>
    public sealed class CharacterArt
    {
        public required IReadOnlyList<Sprite> Idle { get; init; }

        public required IReadOnlyList<Sprite> Walk { get; init; }

        public required Sprite Icon { get; init; }

        public required Sprite Capsule { get; init; }

        public required Sprite CapsuleFlame { get; init; }

        /// <summary>Modules by width, narrowest first.</summary>
        public required IReadOnlyList<ModuleArt> Modules { get; init; }

        /// <summary>A module's nozzle flame, its pivot at the nozzle.</summary>
        public required Sprite Flame { get; init; }

        public required Sprite Booster { get; init; }

        public required Sprite LandingCapsule { get; init; }
    }

    /// <summary>A module whole and as the two halves it splits into when released (left pivot at its right edge, right at its left).</summary>
    public sealed record ModuleArt(Sprite Whole, Sprite Left, Sprite Right);

    public sealed class SceneryArt
    {
        /// <summary>The three background tiles from the pad up to deep space; they stack seamlessly.</summary>
        public required IReadOnlyList<Sprite> Tiles { get; init; }

        public required Sprite Clouds { get; init; }

        public required Sprite Hills { get; init; }

        public required Sprite Stars { get; init; }

        public required IReadOnlyList<Sprite> Planets { get; init; }

        public required Sprite SpeedLine { get; init; }

        public required Sprite Smoke { get; init; }

        public required Sprite ExplosionFlash { get; init; }

        public required Sprite ExplosionRing { get; init; }

        public required IReadOnlyList<Sprite> Debris { get; init; }

        /// <summary>The pad's deck, its pivot at the top middle (where the rocket stands).</summary>
        public required Sprite Pad { get; init; }

        /// <summary>The service tower, its pivot at its foot.</summary>
        public required Sprite Tower { get; init; }

        /// <summary>The ground under the pad, its pivot at the top middle.</summary>
        public required Sprite Ground { get; init; }

        public required Sprite Gangway { get; init; }

        public required Sprite WalkMarker { get; init; }

        public required Sprite LandingMarker { get; init; }
    }

    public sealed class InterfaceArt
    {
        /// <summary>The rounded panel, drawn in nine slices with <see cref="PanelBorder"/>.</summary>
        public required Sprite Panel { get; init; }

        public required float PanelBorder { get; init; }

        public required Sprite LaunchButton { get; init; }

        public required Sprite PillButton { get; init; }

        public required Sprite GoldButton { get; init; }

        public required Sprite BlueButton { get; init; }

        public required float PillBorder { get; init; }

        public required Sprite TapOuterRing { get; init; }

        public required Sprite TapInnerRing { get; init; }

        public required Sprite Coin { get; init; }

        public required Sprite Trophy { get; init; }

        public required Sprite Gear { get; init; }

        public required Sprite Hand { get; init; }

        public required Sprite Tooltip { get; init; }

        public required Sprite SpeechBubble { get; init; }

        public required float BubbleBorder { get; init; }

        public required Sprite NamePlate { get; init; }

        public required Sprite IconFrame { get; init; }

        public required Sprite Close { get; init; }

        public required Sprite Rocket { get; init; }

        public required Sprite Dim { get; init; }
    }
}
