using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Art;

/// <summary>
/// The world around the rocket. Sky tiles are 12.8 x 19.2 world units (painted at 50 pixels per unit,
/// pivot in the middle) and meet without a seam in the order pad, upper, deep, then
/// <see cref="SpaceLoop"/> as often as needed (it meets itself). Everything else is at 100 pixels per
/// unit: the pad's pivot is the middle of its deck, the tower's and the ground's the middle of their
/// foot and top edge, the gangway's the left end of its walkway (it is <see cref="GangwayLength"/> long),
/// the hills' the middle of their foot; effects are centred. Star fields repeat in both directions.
/// </summary>
public sealed class SceneryArt
{
    public required Sprite SkyPad { get; init; }

    public required Sprite SkyUpper { get; init; }

    public required Sprite SkyDeep { get; init; }

    public required Sprite SpaceLoop { get; init; }

    /// <summary>Warm clouds for low down, near the horizon.</summary>
    public required Sprite CloudsLow { get; init; }

    /// <summary>Cooler, thinner clouds for higher up.</summary>
    public required Sprite CloudsHigh { get; init; }

    public required Sprite Hills { get; init; }

    public required Sprite Ground { get; init; }

    public required Sprite StarsFar { get; init; }

    public required Sprite StarsNear { get; init; }

    /// <summary>A single twinkling star.</summary>
    public required Sprite Sparkle { get; init; }

    /// <summary>Ringed, banded and cratered planets in muted colours, large to small.</summary>
    public required IReadOnlyList<Sprite> Planets { get; init; }

    /// <summary>Thin light streaks, long to short.</summary>
    public required IReadOnlyList<Sprite> SpeedLines { get; init; }

    public required IReadOnlyList<Sprite> SmokePuffs { get; init; }

    public required Sprite ExplosionFlash { get; init; }

    public required Sprite ExplosionRing { get; init; }

    public required Sprite Fireball { get; init; }

    /// <summary>Hull plates, a fin, a nozzle, a bolt and a shard.</summary>
    public required IReadOnlyList<Sprite> Debris { get; init; }

    public required Sprite LaunchPad { get; init; }

    public required Sprite LaunchTower { get; init; }

    public required Sprite Gangway { get; init; }

    public required Sprite WalkMarker { get; init; }

    /// <summary>The length of the gangway's walkway in world units, from its pivot to the right.</summary>
    public float GangwayLength => SceneryPainter.GangwayLength / SceneryPainter.PixelsPerUnit;

    /// <summary>The tower's height in world units.</summary>
    public float LaunchTowerHeight => LaunchTower.Size.Y;
}
