using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Presentation;

/// <summary>One sprite falling past the camera, with its own share of the fall speed (world units per second).</summary>
public sealed class SpeedObject
{
    public SpeedObject(SpriteRenderer spriteRenderer, float speed)
    {
        SpriteRenderer = spriteRenderer ?? throw new ArgumentNullException(nameof(spriteRenderer));
        Speed = speed;
    }

    public SpriteRenderer SpriteRenderer { get; }

    public float Speed { get; internal set; }
}
