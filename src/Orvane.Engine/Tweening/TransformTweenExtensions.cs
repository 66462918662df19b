using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tweening;

/// <summary>
/// Moves, turns and scales built on the transform they animate; the transform is the tween's target,
/// so <c>Tweens.Kill(transform)</c> stops them and destroying its object stops them quietly. A one-axis
/// move leaves the other axes free for other tweens or code.
/// </summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 to, float duration) =>
        Move(transform, TweenKind.Position, new Vector4(to, 0f), Tweener.AllAxes, duration);

    public static Tween MoveXTo(this Transform transform, float x, float duration) =>
        Move(transform, TweenKind.Position, new Vector4(x, 0f, 0f, 0f), Tweener.AxisX, duration);

    public static Tween MoveYTo(this Transform transform, float y, float duration) =>
        Move(transform, TweenKind.Position, new Vector4(0f, y, 0f, 0f), Tweener.AxisY, duration);

    public static Tween MoveZTo(this Transform transform, float z, float duration) =>
        Move(transform, TweenKind.Position, new Vector4(0f, 0f, z, 0f), Tweener.AxisZ, duration);

    /// <summary>Moves the position relative to the parent to <paramref name="to"/>.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 to, float duration) =>
        Move(transform, TweenKind.LocalPosition, new Vector4(to, 0f), Tweener.AllAxes, duration);

    public static Tween LocalMoveXTo(this Transform transform, float x, float duration) =>
        Move(transform, TweenKind.LocalPosition, new Vector4(x, 0f, 0f, 0f), Tweener.AxisX, duration);

    public static Tween LocalMoveYTo(this Transform transform, float y, float duration) =>
        Move(transform, TweenKind.LocalPosition, new Vector4(0f, y, 0f, 0f), Tweener.AxisY, duration);

    public static Tween LocalMoveZTo(this Transform transform, float z, float duration) =>
        Move(transform, TweenKind.LocalPosition, new Vector4(0f, 0f, z, 0f), Tweener.AxisZ, duration);

    /// <summary>Moves an interface element's anchored position to <paramref name="to"/>.</summary>
    public static Tween AnchoredMoveTo(this RectTransform transform, Vector2 to, float duration) =>
        Move(transform, TweenKind.AnchoredPosition, new Vector4(to, 0f, 0f), Tweener.AxisX | Tweener.AxisY, duration);

    public static Tween AnchoredMoveXTo(this RectTransform transform, float x, float duration) =>
        Move(transform, TweenKind.AnchoredPosition, new Vector4(x, 0f, 0f, 0f), Tweener.AxisX, duration);

    public static Tween AnchoredMoveYTo(this RectTransform transform, float y, float duration) =>
        Move(transform, TweenKind.AnchoredPosition, new Vector4(0f, y, 0f, 0f), Tweener.AxisY, duration);

    /// <summary>
    /// Turns the local rotation to the Euler angles <paramref name="to"/> (degrees). The start angles are
    /// read as the transform reports them, each in [0, 360).
    /// </summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 to, float duration, RotateMode mode = RotateMode.Shortest)
    {
        var t = Move(transform, TweenKind.LocalEuler, new Vector4(to, 0f), Tweener.AllAxes, duration);
        ((Tweener)t.Core!).RotateMode = mode;
        return t;
    }

    /// <summary>Turns about the view axis to <paramref name="degrees"/>, the other angles going to 0.</summary>
    public static Tween LocalRotateTo(this Transform transform, float degrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        LocalRotateTo(transform, new Vector3(0f, 0f, degrees), duration, mode);

    public static Tween ScaleTo(this Transform transform, Vector3 to, float duration) =>
        Move(transform, TweenKind.LocalScale, new Vector4(to, 0f), Tweener.AllAxes, duration);

    /// <summary>Scales to <paramref name="to"/> on all three axes.</summary>
    public static Tween ScaleTo(this Transform transform, float to, float duration) =>
        ScaleTo(transform, new Vector3(to), duration);

    private static Tween Move(Transform transform, TweenKind kind, Vector4 to, int axes, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Tween.CheckFinite(to, nameof(to));
        var t = Tweens.RentTweener(kind, duration);
        t.Transform = transform;
        t.RectTransform = transform as RectTransform;
        t.Axes = axes;
        t.To = to;
        t.SetTarget(transform);
        return new Tween(t);
    }
}
