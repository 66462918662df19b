using System.Numerics;

namespace Orvane.Engine.Cameras;

/// <summary>What a virtual camera asks of the real one: where to stand and how much to show.</summary>
public readonly record struct CameraState(Vector3 Position, float OrthographicSize)
{
    /// <summary>Mixes two states; <paramref name="t"/> may leave 0..1 (eases that overshoot).</summary>
    public static CameraState Lerp(CameraState from, CameraState to, float t) =>
        new(Vector3.Lerp(from.Position, to.Position, t), from.OrthographicSize + ((to.OrthographicSize - from.OrthographicSize) * t));
}
