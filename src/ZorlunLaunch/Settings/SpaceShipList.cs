using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Settings;

/// <summary>
/// The per-character rocket data, one bundle per character kind, indexed by <see cref="ZorlunType"/>.
/// The player controller and the session share one list: the session picks the kind
/// (<see cref="UpdateData"/>), the controller builds what <see cref="GetZorlunSpaceship"/> gives.
/// Built in code by the scene; templates are factories that build an object tree under the parent given.
/// </summary>
public partial class SpaceShipList
{
    private static readonly Sprite[] NoSprites = [];

    /// <summary>Makes the character figure that stands on the pad (a sprite object).</summary>
    public Func<Transform?, GameObject>? CharacterZorlun { get; init; }

    /// <summary>The idle frames of the current character, set by <see cref="UpdateData"/>.</summary>
    public IReadOnlyList<Sprite> AnimationSprite { get; private set; } = NoSprites;

    /// <summary>The current character kind's name, set by <see cref="UpdateData"/>.</summary>
    public string zorlunName { get; private set; } = string.Empty;

    /// <summary>Index of the current character's bundle.</summary>
    public int CurrentSpaceShipIndex { get; private set; }

    /// <summary>The bundles, one per character kind in the order of <see cref="ZorlunType"/>.</summary>
    public IReadOnlyList<ZorlunsBundle> Bundles => _zorlunsBundle;

    // Filled by the scene: new SpaceShipList { _zorlunsBundle = { ... } }.
    internal readonly List<ZorlunsBundle> _zorlunsBundle = new();

    /// <summary>The bundle of the current character.</summary>
    public ZorlunsBundle GetZorlunSpaceship() => BundleAt(CurrentSpaceShipIndex);

    /// <summary>
    /// Makes <paramref name="type"/> the current character: its bundle, its idle frames (the given ones
    /// when there are any, else the bundle's own) and its name.
    /// </summary>
    public void UpdateData(ZorlunType type, IReadOnlyList<Sprite>? sprites)
    {
        var index = (int)type;
        var bundle = BundleAt(index);
        CurrentSpaceShipIndex = index;
        AnimationSprite = sprites is { Count: > 0 } ? sprites : bundle.AnimationSprites;
        zorlunName = type.ToString();
    }

    // Every character kind has a bundle; a missing one is a mistake in the scene's data.
    private ZorlunsBundle BundleAt(int index)
    {
        if ((uint)index >= (uint)_zorlunsBundle.Count)
        {
            throw new InvalidOperationException(
                $"SpaceShipList has {_zorlunsBundle.Count} bundles but character kind {index} ({(ZorlunType)index}) needs one; give every kind a bundle.");
        }

        return _zorlunsBundle[index];
    }

    /// <summary>Everything one character kind flies with.</summary>
    public partial class ZorlunsBundle
    {
        /// <summary>Default idle frames of the character.</summary>
        public IReadOnlyList<Sprite> AnimationSprites { get; init; } = NoSprites;

        /// <summary>The character's round icon; kept for the interface, the launch does not read it.</summary>
        public Sprite? ZorlunIcon { get; init; }

        /// <summary>Makes the explosion of a destroyed rocket; none means no explosion is shown.</summary>
        public Func<Transform?, GameObject>? SpaceShipExplosion { get; init; }

        /// <summary>The rocket's climbing settings; kept with the bundle, the launch does not read them.</summary>
        public SpaceShipSettings? Settings { get; init; }

        /// <summary>
        /// Rocket templates indexed by the number of parts bought. Entry n builds an object carrying a
        /// SpaceShip with the starting modules plus n, one per target of its flights.
        /// </summary>
        public IReadOnlyList<Func<Transform?, GameObject>> SpaceShips { get; init; } = [];

        /// <summary>Makes the capsule of the landing phase.</summary>
        public Func<Transform?, GameObject>? LandingModule { get; init; }

        /// <summary>Camera size for each index of the module on top of the rocket.</summary>
        public IReadOnlyList<float> CameraOrthographicsForLevel { get; init; } = [];

        /// <summary>Camera size while the character boards.</summary>
        public float LadderCameraZoom { get; init; }

        /// <summary>Height the landing capsule moves to.</summary>
        public float ShipEndY { get; init; }
    }
}
