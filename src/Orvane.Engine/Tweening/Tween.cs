using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tweening;

/// <summary>
/// A handle to a running tween (or, converted from a <see cref="Sequence"/>, to a sequence). It is a
/// small value that carries the version of the pooled object it points at: once the tween finishes or
/// is killed the handle goes stale and can never touch the object's next use. Settings are chained
/// (<c>transform.MoveTo(target, 0.5f).SetEase(Ease.OutBack).OnComplete(done)</c>) right after starting;
/// setting anything through a stale handle throws, while <see cref="Kill"/>, <see cref="Complete"/>,
/// <see cref="Pause"/> and <see cref="Play"/> on a stale handle do nothing.
/// </summary>
/// <remarks>
/// Tweens without <see cref="SetEase(Ease)"/> use <see cref="Easing.Default"/>. Start values are read when
/// the delay is over. A tween inside a sequence is driven by it: its own delay and rounds count within
/// its place in the sequence, while pausing, late update and kill-by-handle act on the sequence's parts
/// only as <see cref="Tweens.Kill"/> does (the part stops, the sequence plays on).
/// </remarks>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>False once the tween finished or was killed (and for the default handle).</summary>
    public bool IsActive => _core != null && _core.Version == _version;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !_core!.Paused;

    /// <summary>Whether the delay is over and the tween has read its start values.</summary>
    public bool IsStarted => IsActive && _core!.Started;

    /// <summary>Seconds one round lasts (0 for a stale handle).</summary>
    public float Duration => IsActive ? (float)_core!.RoundDuration : 0f;

    /// <summary>Seconds played so far, the delay included (0 for a stale handle).</summary>
    public float Elapsed
    {
        get
        {
            if (!IsActive)
            {
                return 0f;
            }

            _core!.Settle();
            return (float)_core.Position;
        }
    }

    /// <summary>What the tween drives, as <see cref="Tweens.Kill"/> matches it (null for a stale handle).</summary>
    public object? Target => IsActive ? _core!.Target : null;

    /// <summary>The tween object, current (taken back from the steady loop), or null for a stale handle.</summary>
    internal TweenCore? Core
    {
        get
        {
            if (!IsActive)
            {
                return null;
            }

            _core!.Settle();
            _core.Parent?.ForgetSchedule(); // a part's rounds may change: its sequence looks at its parts again
            return _core;
        }
    }

    // ---- starting ----

    /// <summary>Tweens a float read through <paramref name="getter"/> (when the delay is over) to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        CheckFinite(to, nameof(to));
        var t = Accessor(TweenKind.Float, getter, setter, duration);
        t.NumberTo = to;
        return new Tween(t);
    }

    /// <summary>Tweens a whole number; <paramref name="setter"/> is called on the first step and whenever the number changes.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int to, float duration)
    {
        var t = Accessor(TweenKind.Int, getter, setter, duration);
        t.NumberTo = to;
        return new Tween(t);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        CheckFinite(new Vector4(to, 0f, 0f), nameof(to));
        var t = Accessor(TweenKind.Vector2, getter, setter, duration);
        t.To = new Vector4(to, 0f, 0f);
        return new Tween(t);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        CheckFinite(new Vector4(to, 0f), nameof(to));
        var t = Accessor(TweenKind.Vector3, getter, setter, duration);
        t.To = new Vector4(to, 0f);
        return new Tween(t);
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        CheckFinite(to.ToVector4(), nameof(to));
        var t = Accessor(TweenKind.ColorValue, getter, setter, duration);
        t.To = to.ToVector4();
        return new Tween(t);
    }

    /// <summary>
    /// Counts whole numbers from <paramref name="from"/> to <paramref name="to"/> (rounded to the nearest);
    /// <paramref name="onStep"/> gets the first number when the count starts and then each new number.
    /// </summary>
    public static Tween Count(int from, int to, float duration, Action<int> onStep)
    {
        ArgumentNullException.ThrowIfNull(onStep);
        var t = Tweens.RentTweener(TweenKind.IntCount, duration);
        t.NumberFrom = from;
        t.NumberTo = to;
        t.Setter = onStep;
        return new Tween(t);
    }

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>; <paramref name="onStep"/> gets the value on every step.</summary>
    public static Tween Count(float from, float to, float duration, Action<float> onStep)
    {
        ArgumentNullException.ThrowIfNull(onStep);
        CheckFinite(from, nameof(from));
        CheckFinite(to, nameof(to));
        var t = Tweens.RentTweener(TweenKind.FloatCount, duration);
        t.NumberFrom = from;
        t.NumberTo = to;
        t.Setter = onStep;
        return new Tween(t);
    }

    /// <summary>
    /// Types <paramref name="text"/> out character by character from the empty text: tags such as
    /// <c>&lt;color=#RRGGBBAA&gt;</c> appear whole and take no time, only visible characters count (see
    /// <see cref="RichTextTyping"/>). <paramref name="setter"/> gets the text shown so far on the first
    /// step and whenever another character appears; the last call is given <paramref name="text"/> itself.
    /// Name the label with <see cref="SetTarget"/> so that killing its tweens stops the typing.
    /// </summary>
    public static Tween Type(string text, float duration, Action<string> setter)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Tweens.RentTweener(TweenKind.Typing, duration);
        t.Text = text;
        t.Setter = setter;
        return new Tween(t);
    }

    /// <summary>A tween that only lets time pass: a timer for its callbacks.</summary>
    public static Tween Delay(float seconds) => new(Tweens.RentTweener(TweenKind.None, seconds));

    // ---- settings ----

    public Tween SetEase(Ease ease)
    {
        var t = Single(nameof(SetEase));
        t.Ease = ease;
        t.Curve = null;
        t.EaseFunction = null;
        return this;
    }

    /// <summary>Eases by a designer curve evaluated on the elapsed fraction 0..1.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var t = Single(nameof(SetEase));
        t.Curve = curve;
        t.EaseFunction = null;
        return this;
    }

    /// <summary>Eases by a function of the elapsed fraction 0..1.</summary>
    public Tween SetEase(Func<float, float> ease)
    {
        ArgumentNullException.ThrowIfNull(ease);
        var t = Single(nameof(SetEase));
        t.EaseFunction = ease;
        t.Curve = null;
        return this;
    }

    /// <summary>Takes the end value as an offset from the start value (for rotations: the angles to turn by).</summary>
    public Tween SetRelative(bool relative = true)
    {
        var t = Single(nameof(SetRelative));
        if (t.Started)
        {
            throw new InvalidOperationException("SetRelative must come before the tween starts.");
        }

        t.Relative = relative;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        Tweens.CheckSeconds(seconds, nameof(seconds));
        Live(nameof(SetDelay)).Delay = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds (-1: without end) of the given kind.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        var core = Live(nameof(SetLoops));
        SetLoops(core, loops, loopType);
        return this;
    }

    /// <summary>Advances in the late phase, after every LateUpdate, instead of after Update.</summary>
    public Tween SetUpdate(bool late)
    {
        Live(nameof(SetUpdate)).Late = late;
        return this;
    }

    /// <summary>Names the object this tween belongs to, for <see cref="Tweens.Kill"/>; a destroyed component or object stops it.</summary>
    public Tween SetTarget(object? target)
    {
        Live(nameof(SetTarget)).SetTarget(target);
        return this;
    }

    /// <summary>Called once, when the delay is over and the start values were read.</summary>
    public Tween OnStart(Action callback)
    {
        Live(nameof(OnStart)).StartCallback = callback;
        return this;
    }

    /// <summary>Called on every step, after the value was set.</summary>
    public Tween OnUpdate(Action callback)
    {
        Live(nameof(OnUpdate)).UpdateCallback = callback;
        return this;
    }

    /// <summary>Called at the end of every round, the last one included.</summary>
    public Tween OnStepComplete(Action callback)
    {
        Live(nameof(OnStepComplete)).StepCompleteCallback = callback;
        return this;
    }

    /// <summary>Called when the tween reaches its end (also when completed early), before it is let go.</summary>
    public Tween OnComplete(Action callback)
    {
        Live(nameof(OnComplete)).CompleteCallback = callback;
        return this;
    }

    /// <summary>Called when the tween is let go: after completing, when killed, or when its target was destroyed.</summary>
    public Tween OnKill(Action callback)
    {
        Live(nameof(OnKill)).KillCallback = callback;
        return this;
    }

    // ---- control ----

    /// <summary>Stops the tween (jumping to its end and completing first when asked). False if it was no longer active.</summary>
    public bool Kill(bool complete = false)
    {
        var core = Core;
        if (core == null)
        {
            return false;
        }

        core.Kill(complete);
        return true;
    }

    /// <summary>Jumps to the end at once, running the completion. False if it was no longer active.</summary>
    public bool Complete() => Kill(complete: true);

    public void Pause()
    {
        if (Core is { } core)
        {
            core.Paused = true;
        }
    }

    public void Play()
    {
        if (Core is { } core)
        {
            core.Paused = false;
        }
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    internal static void SetLoops(TweenCore core, int loops, LoopType loopType)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Rounds must be 1 or more, or -1 for without end.");
        }

        if (loopType == LoopType.Yoyo && core is SequenceCore)
        {
            throw new NotSupportedException("A sequence can only restart its rounds.");
        }

        core.Loops = loops;
        core.LoopType = loopType;
    }

    internal static void CheckFinite(float value, string name)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "A tween's values must be finite numbers.");
        }
    }

    internal static void CheckFinite(Vector4 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W))
        {
            throw new ArgumentOutOfRangeException(name, value, "A tween's values must be finite numbers.");
        }
    }

    internal TweenCore Live(string action)
    {
        if (!IsActive)
        {
            throw new InvalidOperationException(
                $"{action}: this tween has finished or was killed; its handle no longer controls anything.");
        }

        _core!.Settle();
        _core.Parent?.ForgetSchedule();
        return _core;
    }

    private Tweener Single(string action)
    {
        var core = Live(action);
        return core as Tweener
            ?? throw new NotSupportedException($"{action}: a sequence has no value of its own; set it on its parts.");
    }

    private static Tweener Accessor(TweenKind kind, Delegate getter, Delegate setter, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Tweens.RentTweener(kind, duration);
        t.Getter = getter;
        t.Setter = setter;
        return t;
    }
}
