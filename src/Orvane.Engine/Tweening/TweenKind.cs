namespace Orvane.Engine.Tweening;

/// <summary>What a single tween drives; one pooled class serves them all, so no kind allocates its own object.</summary>
internal enum TweenKind : byte
{
    /// <summary>Only time passes (a timer with callbacks).</summary>
    None,
    Position,
    LocalPosition,
    AnchoredPosition,
    LocalEuler,
    LocalScale,
    Color,
    Alpha,
    Float,
    Int,
    Vector2,
    Vector3,
    ColorValue,
    FloatCount,
    IntCount,
    Typing,
}
