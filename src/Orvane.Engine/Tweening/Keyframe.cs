namespace Orvane.Engine.Tweening;

/// <summary>
/// One point of an <see cref="AnimationCurve"/>: the value at a time, with the slopes (value per unit of
/// time) arriving at the point and leaving it. An infinite slope holds the value until the next point.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
