using Orvane.Engine.Tweening;

namespace Orvane.Engine.Cameras;

/// <summary>How the real camera moves from one virtual camera to the next: a time and an ease. A time of 0 cuts.</summary>
public readonly record struct CameraBlendDefinition
{
    public CameraBlendDefinition(float time, Ease ease = Ease.InOutSine)
    {
        if (!(time >= 0f) || !float.IsFinite(time))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A camera blend takes zero or more seconds.");
        }

        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }

        Time = time;
        Ease = ease;
    }

    /// <summary>An immediate switch.</summary>
    public static CameraBlendDefinition Cut => default;

    /// <summary>Seconds the blend takes.</summary>
    public float Time { get; }

    public Ease Ease { get; }

    public bool IsCut => Time <= 0f;
}
