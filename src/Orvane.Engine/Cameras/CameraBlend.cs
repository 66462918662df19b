using Orvane.Engine.Tweening;

namespace Orvane.Engine.Cameras;

/// <summary>
/// The blend a <see cref="CameraBrain"/> is running: from a virtual camera (or, after a change in the
/// middle of a blend, from the state the real camera had then) to <see cref="To"/>. One instance per
/// brain, reused for every blend; read it while <see cref="CameraBrain.IsBlending"/>.
/// </summary>
public sealed class CameraBlend
{
    internal CameraBlend()
    {
    }

    /// <summary>The camera blended away from; null when the blend starts from a held state.</summary>
    public VirtualCamera? From { get; private set; }

    public VirtualCamera? To { get; private set; }

    /// <summary>The state blended away from (the camera's live state while <see cref="From"/> is set).</summary>
    public CameraState FromState { get; internal set; }

    public float Duration { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>Seconds since the blend began.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>Time progress, 0..1.</summary>
    public float Progress => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    /// <summary>How far the view has moved towards <see cref="To"/>: the eased progress.</summary>
    public float Weight => Easing.Evaluate(Ease, Progress);

    public bool IsComplete => Elapsed >= Duration;

    internal void Begin(VirtualCamera? from, CameraState fromState, VirtualCamera to, CameraBlendDefinition definition)
    {
        From = from;
        FromState = fromState;
        To = to;
        Duration = definition.Time;
        Ease = definition.Ease;
        Elapsed = 0f;
    }

    internal void Clear()
    {
        From = null;
        To = null;
        Elapsed = 0f;
        Duration = 0f;
    }
}
