using System.Numerics;
using Orvane.Engine.Core;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// The launch pad: where the character stands and where the rocket is put. The scene sets the three
/// points (children of the pad); a missing one reads as the pad's own position.
/// </summary>
public sealed class LaunchPod : Component
{
    internal Transform? _zorlunPositon;

    internal Transform? _landingCenter;

    internal Transform? _landingCameraCenter;

    /// <summary>Where the rocket stands.</summary>
    public Vector3 LandingCenter => (_landingCenter ?? Transform).Position;

    /// <summary>Where the character stands.</summary>
    public Vector3 ZorlunCenter => (_zorlunPositon ?? Transform).Position;

    /// <summary>A camera point kept for the scene; the launch does not read it.</summary>
    public Transform? LandingCameraCenter => _landingCameraCenter;
}
