using System.Numerics;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Art;

/// <summary>
/// A rocket in one character's colours. Sizes are world units at 100 pixels per unit.
/// <list type="bullet">
/// <item>The capsule's pivot is the middle of its base; the next module down stands under it. Its own
/// flame hangs from <see cref="CapsuleNozzleExit"/>.</item>
/// <item>A module's pivot is the middle of the bottom of its body; the module above stands at
/// <see cref="ModuleShape.BodyHeight"/>. Draw lower modules in front of higher ones, so each nozzle
/// tucks in behind the module under it. Flames hang from <see cref="ModuleShape.NozzleExits"/>.</item>
/// <item>Boosters stand beside the lowest module, pivot at the middle of their base.</item>
/// <item>Flames are shared by every rocket (<see cref="GameArt.RocketFlames"/>): pivot at the root.</item>
/// </list>
/// </summary>
public sealed class RocketArt
{
    private readonly Sprite[] _modules;
    private readonly SpritePair[] _halves;

    internal RocketArt(ZorlunType type, Sprite capsule, Sprite[] modules, Sprite boosterLeft, Sprite boosterRight)
    {
        Type = type;
        Capsule = capsule;
        _modules = modules;
        _halves = new SpritePair[modules.Length];
        for (var i = 0; i < modules.Length; i++)
        {
            _halves[i] = Split(modules[i]);
        }

        BoosterLeft = boosterLeft;
        BoosterRight = boosterRight;
    }

    public ZorlunType Type { get; }

    public Color Color => Palette.Character(Type);

    /// <summary>The nose cone with the pilot in its window.</summary>
    public Sprite Capsule { get; }

    public Sprite BoosterLeft { get; }

    public Sprite BoosterRight { get; }

    /// <summary>Module width levels, 0 (narrowest) to <see cref="ModuleShape.Levels"/> − 1.</summary>
    public int ModuleLevels => _modules.Length;

    /// <summary>The centre of the capsule's window, from its pivot.</summary>
    public static Vector2 CapsuleWindowCentre => new(0f, RocketPainter.CapsuleWindowY / RocketPainter.PixelsPerUnit);

    /// <summary>The right edge of the capsule at its window's height, from its pivot: where a boarding walk reaches the cockpit.</summary>
    public static Vector2 CockpitEdge => new(RocketPainter.CapsuleHalfWidth * 0.86f / RocketPainter.PixelsPerUnit, RocketPainter.CapsuleWindowY / RocketPainter.PixelsPerUnit);

    /// <summary>The capsule's height in world units (base to the tip of the cone).</summary>
    public static float CapsuleHeight => RocketPainter.CapsuleHeight / RocketPainter.PixelsPerUnit;

    /// <summary>Where the capsule's own flame hangs from, from its pivot.</summary>
    public static Vector2 CapsuleNozzleExit => new(0f, -20f / RocketPainter.PixelsPerUnit);

    /// <summary>Where a booster's flame hangs from, from its pivot.</summary>
    public static Vector2 BoosterNozzleExit => new(0f, -(RocketPainter.NozzleHeight - 6f) / RocketPainter.PixelsPerUnit);

    public Sprite Module(int widthLevel) => _modules[CheckLevel(widthLevel)];

    public SpritePair ModuleHalves(int widthLevel) => _halves[CheckLevel(widthLevel)];

    public static ModuleShape ModuleShape(int widthLevel) => Art.ModuleShape.For(widthLevel);

    private int CheckLevel(int widthLevel) =>
        widthLevel >= 0 && widthLevel < _modules.Length
            ? widthLevel
            : throw new ArgumentOutOfRangeException(nameof(widthLevel), widthLevel, $"Module widths run from 0 to {_modules.Length - 1}.");

    /// <summary>Cuts a module sprite down its middle; each half keeps the module's pivot on its cut edge.</summary>
    private static SpritePair Split(Sprite module)
    {
        var rect = module.Rect;
        var half = rect.Width * 0.5f;
        var left = Sprite.Create(module.Texture, new Rect(rect.X, rect.Y, half, rect.Height), new Vector2(1f, module.Pivot.Y), module.PixelsPerUnit, module.Name + "-left");
        var right = Sprite.Create(module.Texture, new Rect(rect.X + half, rect.Y, half, rect.Height), new Vector2(0f, module.Pivot.Y), module.PixelsPerUnit, module.Name + "-right");
        return new SpritePair(left, right);
    }
}
