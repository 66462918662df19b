using System.Numerics;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Art;

/// <summary>
/// The landing site, at 100 pixels per unit. The surface's pivot is the middle of its foot, its flat
/// top <see cref="SurfaceTop"/> above; the pad's pivot is the middle of its deck. A landing capsule
/// turns about its pivot; each thruster flame hangs from its root at <see cref="LeftThrusterExit"/> or
/// <see cref="RightThrusterExit"/> from the capsule's pivot.
/// </summary>
public sealed class LandingArt
{
    public required Sprite MoonSurface { get; init; }

    public required Sprite LandingPad { get; init; }

    /// <summary>The star field over the moon (the same picture as the scenery's near stars).</summary>
    public required Sprite Stars { get; init; }

    /// <summary>A small home planet hanging in the black sky.</summary>
    public required Sprite HomePlanet { get; init; }

    public required PerKind<Sprite> Capsules { get; init; }

    /// <summary>The capsule's window with nobody in it, for after the character has stepped out.</summary>
    public Sprite? EmptyWindow { get; init; }

    /// <summary>Where the window's centre is from the capsule's pivot (world units).</summary>
    public Vector2 WindowCentre => LandingPainter.LandingWindowCentre / LandingPainter.PixelsPerUnit;

    public required IReadOnlyList<Sprite> ThrusterFlameLeft { get; init; }

    public required IReadOnlyList<Sprite> ThrusterFlameRight { get; init; }

    public float SurfaceTop => LandingPainter.SurfaceTop / LandingPainter.PixelsPerUnit;

    public Vector2 LeftThrusterExit => LandingPainter.LeftThrusterExit / LandingPainter.PixelsPerUnit;

    public Vector2 RightThrusterExit => new(-LeftThrusterExit.X, LeftThrusterExit.Y);
}
