using System.Numerics;
using Orvane.Engine.Core;

namespace ZorlunLaunch.Scenes;

/// <summary>Makes a flame lick: its length and width wobble at a few unrelated rates.</summary>
public sealed class FlameFlicker : Component
{
    /// <summary>The flame's scale at rest.</summary>
    public Vector3 BaseScale { get; set; } = Vector3.One;

    /// <summary>How far the length swings, as a part of it.</summary>
    public float Strength { get; set; } = 0.16f;

    protected override void Update()
    {
        float t = Time.TimeSinceStart;
        float length = 1f + (Strength * (0.6f * MathF.Sin(t * 31f) + (0.4f * MathF.Sin(t * 53f))));
        float width = 1f + (Strength * 0.35f * MathF.Sin(t * 41f));
        Transform.LocalScale = new Vector3(BaseScale.X * width, BaseScale.Y * length, BaseScale.Z);
    }
}
