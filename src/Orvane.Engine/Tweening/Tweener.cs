using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tweening;

/// <summary>
/// A single tween of one value from where it is (or a given start) to an end, eased. Vectors and
/// colours travel as <see cref="Vector4"/>; numbers as doubles so big counts stay exact.
/// </summary>
[System.Runtime.CompilerServices.SkipLocalsInit]
internal sealed class Tweener : TweenCore
{
    internal const int AxisX = 1;
    internal const int AxisY = 2;
    internal const int AxisZ = 4;
    internal const int AllAxes = AxisX | AxisY | AxisZ;

    internal TweenKind Kind;
    internal float Duration;
    internal Ease Ease = Easing.Default;
    internal AnimationCurve? Curve;
    internal Func<float, float>? EaseFunction;
    internal bool Relative;
    internal RotateMode RotateMode;
    internal int Axes = AllAxes;
    internal Vector4 To;
    internal double NumberFrom;
    internal double NumberTo;
    internal Transform? Transform;
    internal RectTransform? RectTransform;
    internal IColorTarget? ColorTarget;
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal string? Text;

    private Vector4 _from;
    private Vector4 _change;
    private Vector4 _end;
    private double _numberChange;
    private int _visibleTotal;
    private long _lastShown;

    internal override double RoundDuration => Duration;

    internal override void Clear()
    {
        base.Clear();
        Kind = TweenKind.None;
        Duration = 0f;
        Ease = Easing.Default;
        Curve = null;
        EaseFunction = null;
        Relative = false;
        RotateMode = RotateMode.Shortest;
        Axes = AllAxes;
        To = default;
        NumberFrom = 0.0;
        NumberTo = 0.0;
        Transform = null;
        RectTransform = null;
        ColorTarget = null;
        Getter = null;
        Setter = null;
        Text = null;
        _from = default;
        _change = default;
        _end = default;
        _numberChange = 0.0;
        _visibleTotal = 0;
        _lastShown = long.MinValue;
    }

    protected override void Startup()
    {
        _lastShown = long.MinValue;
        switch (Kind)
        {
            case TweenKind.Position:
                _from = AsVector4(Transform!.Position);
                break;
            case TweenKind.LocalPosition:
                _from = AsVector4(Transform!.LocalPosition);
                break;
            case TweenKind.AnchoredPosition:
                _from = AsVector4(RectTransform!.AnchoredPosition);
                break;
            case TweenKind.LocalEuler:
                _from = AsVector4(Transform!.LocalEulerAngles);
                break;
            case TweenKind.LocalScale:
                _from = AsVector4(Transform!.LocalScale);
                break;
            case TweenKind.Color:
                _from = ColorTarget!.Color.ToVector4();
                break;
            case TweenKind.Alpha:
                _from = new Vector4(ColorTarget!.Color.A, 0f, 0f, 0f);
                break;
            case TweenKind.Float:
                NumberFrom = ((Func<float>)Getter!)();
                break;
            case TweenKind.Int:
                NumberFrom = ((Func<int>)Getter!)();
                break;
            case TweenKind.Vector2:
                _from = AsVector4(((Func<Vector2>)Getter!)());
                break;
            case TweenKind.Vector3:
                _from = AsVector4(((Func<Vector3>)Getter!)());
                break;
            case TweenKind.ColorValue:
                _from = ((Func<Color>)Getter!)().ToVector4();
                break;
            case TweenKind.Typing:
                _visibleTotal = RichTextTyping.CountVisible(Text!);
                break;
        }

        if (Kind is TweenKind.Float or TweenKind.Int or TweenKind.FloatCount or TweenKind.IntCount)
        {
            if (Relative && Kind is TweenKind.Float or TweenKind.Int)
            {
                NumberTo += NumberFrom;
            }

            _numberChange = NumberTo - NumberFrom;
            return;
        }

        if (Kind == TweenKind.LocalEuler)
        {
            _change = Relative
                ? To
                : RotateMode == RotateMode.Shortest
                    ? new Vector4(ShortestTurn(_from.X, To.X), ShortestTurn(_from.Y, To.Y), ShortestTurn(_from.Z, To.Z), 0f)
                    : To - _from;
            _end = _from + _change;
            return;
        }

        _end = Relative ? _from + To : To;
        _change = _end - _from;
    }

    protected override void Apply(double local)
    {
        var fraction = Duration > 0f ? (float)(local / Duration) : 1f;
        if (LoopType == LoopType.Yoyo && (Loop & 1) == 1)
        {
            fraction = 1f - fraction;
        }

        Show(EaseAt(fraction));
    }

    /// <summary>
    /// <see cref="TweenCore.AdvanceTo"/> for a part of a sequence: the usual step inside the round being
    /// played, by the same arithmetic, without the virtual calls; everything else goes the general way.
    /// </summary>
    internal void AdvanceAsPart(double position)
    {
        if (State == TweenState.Active && Started && !Completing && position >= Delay)
        {
            var playing = position - Delay;
            double length = Duration;
            if (length > 0.0 && !(Loops > 0 && playing >= length * Loops) && playing < length * (Loop + 1.0))
            {
                Position = position;
                Apply(playing - (Loop * length));
                if (UpdateCallback != null && State == TweenState.Active)
                {
                    Tweens.Invoke(UpdateCallback);
                }

                return;
            }
        }

        AdvanceTo(position);
    }

    protected override void RewindValues() => Show(EaseAt(0f));

    private float EaseAt(float fraction)
    {
        if (Curve != null)
        {
            return Curve.Evaluate(fraction);
        }

        if (EaseFunction != null)
        {
            return EaseFunction(fraction);
        }

        return EaseOf(Ease, fraction);
    }

    /// <summary>One of the standard easings at <paramref name="fraction"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float EaseOf(Ease ease, float fraction)
    {
        if (ease == Easing.Default && fraction > 0f && fraction < 1f)
        {
            // The easing of nearly every tween, without the trip through the table of easings.
            return 1f - ((1f - fraction) * (1f - fraction));
        }

        if (ease == Ease.Linear && fraction > 0f && fraction < 1f)
        {
            return fraction;
        }

        return Easing.Evaluate(ease, fraction);
    }

    /// <summary>
    /// Whether the steady loop of <see cref="Tweens"/> may carry this tween for now: running on its own,
    /// inside a round, with one of the standard easings and a value it knows how to write.
    /// </summary>
    internal bool CanHold => Parent == null && CanHoldSteps;

    /// <summary>As <see cref="CanHold"/>, for a part of a sequence, which its sequence carries.</summary>
    internal bool CanHoldAsPart => Parent != null && CanHoldSteps;

    private bool CanHoldSteps =>
        State == TweenState.Active && Started && !Completing && !Paused
        && Duration > 0f && Curve == null && EaseFunction == null && Kind != TweenKind.Typing
        && (Loops < 0 || Loop < Loops) && Loop < int.MaxValue - 1 && CanWatchTarget;

    /// <summary>Hands the state of the round being played to the steady loop.</summary>
    internal void Hold(ref SteadyTween steady)
    {
        double length = Duration;
        steady.Position = Position;
        steady.Delay = Delay;
        steady.RoundOffset = Loop * length;
        steady.RoundLimit = length * (Loop + 1.0);
        steady.Length = length;
        steady.PerSecond = 1.0 / length;
        steady.From = _from;
        steady.Change = _change;
        steady.NumberFrom = NumberFrom;
        steady.NumberChange = _numberChange;
        steady.LastShown = _lastShown;
        steady.Target = WrittenObject;
        WatchedObjects(out steady.WatchObject, out steady.WatchComponent);
        steady.Kind = Kind;
        steady.Ease = Ease;
        steady.Axes = (byte)Axes;
        steady.Reversed = LoopType == LoopType.Yoyo && (Loop & 1) == 1;
        steady.HasUpdate = UpdateCallback != null;
        steady.Plain = Kind is TweenKind.Position or TweenKind.LocalPosition or TweenKind.LocalScale
            && Axes == AllAxes && UpdateCallback == null && steady.WatchComponent == null;
        steady.Yoyo = LoopType == LoopType.Yoyo;
        steady.Loop = Loop;

        // Crossing into the next round does nothing but move the round on when no callback marks it and
        // the tween neither ends there nor nears the largest round count.
        steady.LastQuietLoop = StepCompleteCallback != null ? -1 : Loops < 0 ? int.MaxValue - 3 : Loops - 2;
    }

    /// <summary>Takes back what the steady loop moved on while it carried this tween.</summary>
    internal void TakeBack(in SteadyTween steady)
    {
        Position = steady.Position;
        Loop = steady.Loop;
        _lastShown = steady.LastShown;
    }

    /// <summary>The object a value is written to: the transform, the tinted thing or the setter.</summary>
    private object? WrittenObject => Kind switch
    {
        TweenKind.Position or TweenKind.LocalPosition or TweenKind.LocalEuler or TweenKind.LocalScale => Transform,
        TweenKind.AnchoredPosition => RectTransform,
        TweenKind.Color or TweenKind.Alpha => ColorTarget,
        _ => Setter,
    };

    private void Show(float eased)
    {
        switch (Kind)
        {
            case TweenKind.None:
                return;
            case TweenKind.Float:
            case TweenKind.FloatCount:
                Unsafe.As<Action<float>>(Setter!)((float)Number(eased));
                return;
            case TweenKind.IntCount:
            case TweenKind.Int:
                ShowWhole(ref _lastShown, Setter!, Number(eased));
                return;
            case TweenKind.Typing:
                ShowTyped(eased);
                return;
        }

        var value = eased == 1f ? _end : eased == 0f ? _from : _from + (_change * eased);
        Write(Kind, Axes, WrittenObject!, value);
    }

    /// <summary>
    /// Writes a vector or colour value to what the tween drives. <paramref name="target"/> is of the
    /// type that <paramref name="kind"/> writes to, so no cast is checked.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Write(TweenKind kind, int axes, object target, Vector4 value)
    {
        switch (kind)
        {
            case TweenKind.Position:
                var transform = Unsafe.As<Transform>(target);

                // Reading the world position rebuilds the world matrix: only a one-axis move needs it.
                transform.Position = axes == AllAxes ? AsVector3(value) : Mix(axes, transform.Position, value);
                break;
            case TweenKind.LocalPosition:
                var local = Unsafe.As<Transform>(target);
                local.LocalPosition = Mix(axes, local.LocalPosition, value);
                break;
            case TweenKind.AnchoredPosition:
                var rect = Unsafe.As<RectTransform>(target);
                var anchored = rect.AnchoredPosition;
                rect.AnchoredPosition = new Vector2(
                    (axes & AxisX) != 0 ? value.X : anchored.X,
                    (axes & AxisY) != 0 ? value.Y : anchored.Y);
                break;
            case TweenKind.LocalEuler:
                if (value.X == 0f && value.Y == 0f)
                {
                    // A turn in the screen plane: one sine and cosine instead of the full Euler build.
                    var (sin, cos) = MathF.SinCos(value.Z * (MathF.PI / 360f));
                    Unsafe.As<Transform>(target).LocalRotation = new Quaternion(0f, 0f, sin, cos);
                }
                else
                {
                    Unsafe.As<Transform>(target).LocalEulerAngles = new Vector3(value.X, value.Y, value.Z);
                }

                break;
            case TweenKind.LocalScale:
                var scaled = Unsafe.As<Transform>(target);
                scaled.LocalScale = Mix(axes, scaled.LocalScale, value);
                break;
            case TweenKind.Color:
                var color = new Color(value.X, value.Y, value.Z, value.W);
                if (target is SpriteRenderer sprite)
                {
                    sprite.Color = color; // the usual tint, called without the interface
                }
                else
                {
                    Unsafe.As<IColorTarget>(target).Color = color;
                }

                break;
            case TweenKind.Alpha:
                if (target is SpriteRenderer faded)
                {
                    faded.Color = faded.Color.WithAlpha(value.X);
                }
                else
                {
                    var tinted = Unsafe.As<IColorTarget>(target);
                    tinted.Color = tinted.Color.WithAlpha(value.X);
                }

                break;
            case TweenKind.Vector2:
                Unsafe.As<Action<Vector2>>(target)(new Vector2(value.X, value.Y));
                break;
            case TweenKind.Vector3:
                Unsafe.As<Action<Vector3>>(target)(new Vector3(value.X, value.Y, value.Z));
                break;
            case TweenKind.ColorValue:
                Unsafe.As<Action<Color>>(target)(new Color(value.X, value.Y, value.Z, value.W));
                break;
        }
    }

    private double Number(float eased) =>
        eased == 1f ? NumberTo : eased == 0f ? NumberFrom : NumberFrom + (_numberChange * eased);

    // Whole numbers are handed out only when they change (and on the first step), so a label that
    // shows them builds its text once per new number rather than every frame.
    internal static void ShowWhole(ref long lastShown, Delegate setter, double number)
    {
        var whole = (long)Math.Round(number, MidpointRounding.AwayFromZero);
        if (whole == lastShown)
        {
            return;
        }

        lastShown = whole;
        var clamped = (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
        Unsafe.As<Action<int>>(setter)(clamped);
    }

    private void ShowTyped(float eased)
    {
        var visible = eased >= 1f ? _visibleTotal : Math.Clamp((int)MathF.Floor(eased * _visibleTotal), 0, _visibleTotal);
        if (visible == _lastShown)
        {
            return;
        }

        _lastShown = visible;
        ((Action<string>)Setter!)(visible == _visibleTotal ? Text! : RichTextTyping.VisiblePrefix(Text!, visible));
    }

    private static Vector3 Mix(int axes, Vector3 current, Vector4 value)
    {
        if (axes == AllAxes)
        {
            return AsVector3(value);
        }

        return new Vector3(
            (axes & AxisX) != 0 ? value.X : current.X,
            (axes & AxisY) != 0 ? value.Y : current.Y,
            (axes & AxisZ) != 0 ? value.Z : current.Z);
    }

    /// <summary>The signed turn in (-180, 180] from one angle to another.</summary>
    internal static float ShortestTurn(float from, float to)
    {
        var turn = (to - from) % 360f;
        if (turn > 180f)
        {
            turn -= 360f;
        }
        else if (turn <= -180f)
        {
            turn += 360f;
        }

        return turn;
    }

    private static Vector4 AsVector4(Vector3 v) => new(v, 0f);

    // The first three lanes as they are: no shuffling through memory.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 AsVector3(Vector4 v) => v.AsVector128().AsVector3();

    private static Vector4 AsVector4(Vector2 v) => new(v, 0f, 0f);
}
