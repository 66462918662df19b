using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Presentation;

/// <summary>
/// Flips a sprite through its frames at a fixed rate. The frame shown comes from the game clock, not
/// from when the animator started, so every figure with the same rate and frame count moves in step.
/// </summary>
public sealed class CustomAnimator : Component
{
    internal SpriteRenderer? _renderer;
    internal IReadOnlyList<Sprite>? _sprites;
    internal int framesPerSecond = 10;

    /// <summary>The frames it plays now.</summary>
    public IReadOnlyList<Sprite>? Sprites => _sprites;

    /// <summary>Replaces the frames; null or empty shows nothing new.</summary>
    public void UpdateSprites(IReadOnlyList<Sprite>? sprites) => _sprites = sprites;

    /// <summary>The frame for a moment on the game clock: the whole part of seconds × rate, wrapped round the frames.</summary>
    internal static int FrameIndex(double seconds, int framesPerSecond, int frameCount)
    {
        var index = Math.Floor(seconds * framesPerSecond) % frameCount;
        if (index < 0)
        {
            index += frameCount;
        }

        return (int)index;
    }

    protected override void Update()
    {
        var renderer = _renderer;
        var frames = _sprites;
        if (renderer == null || renderer.IsDestroyed || frames == null || frames.Count == 0)
        {
            return;
        }

        renderer.Sprite = frames[FrameIndex(Time.TimeSinceStartAsDouble, framesPerSecond, frames.Count)];
    }
}
