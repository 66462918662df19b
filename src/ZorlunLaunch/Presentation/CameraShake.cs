using Orvane.Engine.Core;

namespace ZorlunLaunch.Presentation;

/// <summary>Kept on the camera rig for the scene's layout; the flight views' noise does the shaking.</summary>
public sealed class CameraShake : Component
{
}
