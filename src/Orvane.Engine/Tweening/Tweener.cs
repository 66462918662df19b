using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tweening;

/// <summary>
/// A single tween of one value from where it is (or a given start) to an end, eased. Vectors and
/// colours travel as <see cref="Vector4"/>; numbers as doubles so big counts stay exact.
/// </summary>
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

    protected override void RewindValues() => Show(EaseAt(0f));

    private float EaseAt(float fraction)
    {
        if (Ease == Easing.Default && Curve == null && EaseFunction == null && fraction > 0f && fraction < 1f)
        {
            // The easing of nearly every tween, without the trip through the table of easings.
            return 1f - ((1f - fraction) * (1f - fraction));
        }

        if (Curve != null)
        {
            return Curve.Evaluate(fraction);
        }

        if (EaseFunction != null)
        {
            return EaseFunction(fraction);
        }

        return Easing.Evaluate(Ease, fraction);
    }

    private void Show(float eased)
    {
        switch (Kind)
        {
            case TweenKind.None:
                return;
            case TweenKind.FloatCount:
                ((Action<float>)Setter!)((float)Number(eased));
                return;
            case TweenKind.Float:
                ((Action<float>)Setter!)((float)Number(eased));
                return;
            case TweenKind.IntCount:
            case TweenKind.Int:
                ShowWhole(eased);
                return;
            case TweenKind.Typing:
                ShowTyped(eased);
                return;
        }

        var value = eased == 1f ? _end : eased == 0f ? _from : _from + (_change * eased);
        switch (Kind)
        {
            case TweenKind.Position:
                // Reading the world position rebuilds the world matrix: only a one-axis move needs it.
                Transform!.Position = Axes == AllAxes ? AsVector3(value) : Mix(Transform.Position, value);
                break;
            case TweenKind.LocalPosition:
                Transform!.LocalPosition = Mix(Transform.LocalPosition, value);
                break;
            case TweenKind.AnchoredPosition:
                var anchored = RectTransform!.AnchoredPosition;
                RectTransform.AnchoredPosition = new Vector2(
                    (Axes & AxisX) != 0 ? value.X : anchored.X,
                    (Axes & AxisY) != 0 ? value.Y : anchored.Y);
                break;
            case TweenKind.LocalEuler:
                if (value.X == 0f && value.Y == 0f)
                {
                    // A turn in the screen plane: one sine and cosine instead of the full Euler build.
                    var (sin, cos) = MathF.SinCos(value.Z * (MathF.PI / 360f));
                    Transform!.LocalRotation = new Quaternion(0f, 0f, sin, cos);
                }
                else
                {
                    Transform!.LocalEulerAngles = new Vector3(value.X, value.Y, value.Z);
                }

                break;
            case TweenKind.LocalScale:
                Transform!.LocalScale = Mix(Transform.LocalScale, value);
                break;
            case TweenKind.Color:
                ColorTarget!.Color = new Color(value.X, value.Y, value.Z, value.W);
                break;
            case TweenKind.Alpha:
                ColorTarget!.Color = ColorTarget.Color.WithAlpha(value.X);
                break;
            case TweenKind.Vector2:
                ((Action<Vector2>)Setter!)(new Vector2(value.X, value.Y));
                break;
            case TweenKind.Vector3:
                ((Action<Vector3>)Setter!)(new Vector3(value.X, value.Y, value.Z));
                break;
            case TweenKind.ColorValue:
                ((Action<Color>)Setter!)(new Color(value.X, value.Y, value.Z, value.W));
                break;
        }
    }

    private double Number(float eased) =>
        eased == 1f ? NumberTo : eased == 0f ? NumberFrom : NumberFrom + (_numberChange * eased);

    // Whole numbers are handed out only when they change (and on the first step), so a label that
    // shows them builds its text once per new number rather than every frame.
    private void ShowWhole(float eased)
    {
        var whole = (long)Math.Round(Number(eased), MidpointRounding.AwayFromZero);
        if (whole == _lastShown)
        {
            return;
        }

        _lastShown = whole;
        var clamped = (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
        ((Action<int>)Setter!)(clamped);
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

    private Vector3 Mix(Vector3 current, Vector4 value)
    {
        if (Axes == AllAxes)
        {
            return AsVector3(value);
        }

        return new Vector3(
            (Axes & AxisX) != 0 ? value.X : current.X,
            (Axes & AxisY) != 0 ? value.Y : current.Y,
            (Axes & AxisZ) != 0 ? value.Z : current.Z);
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

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Vector4 AsVector4(Vector2 v) => new(v, 0f, 0f);
}
