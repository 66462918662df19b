using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Orvane.Engine.Core;

namespace Orvane.Engine.Tweening;

/// <summary>
/// Runs every tween of the process. Tweens advance by <see cref="Time.DeltaTime"/> in the frame's
/// <see cref="FramePhase.PostUpdate"/> phase, or in <see cref="FramePhase.PostLateUpdate"/> (order 0, before
/// the camera brain) when set to late. A tween started during a tween pass first advances in the next
/// pass. Tween and sequence objects are pooled: finishing or killing one hands it back at the end of the
/// next pass, and starting one takes it from the pool, so a running game allocates nothing for them.
/// </summary>
[System.Runtime.CompilerServices.SkipLocalsInit]
public static class Tweens
{
    private static readonly List<TweenCore> Running = new(256);

    // Beside each entry of Running: the single tween's round while it plays steadily, stepped without
    // touching the tween object (see SteadyTween).
    private static SteadyTween[] _steady = new SteadyTween[256];
    private static byte[] _lanes = new byte[256];
    private static readonly Stack<Tweener> TweenerPool = new();
    private static readonly Stack<SequenceCore> SequencePool = new();
    private static readonly Action RunNormalPass = RunNormal;
    private static readonly Action RunLatePass = RunLate;
    private static bool _hooked;
    private static bool _inPass;
    private static bool _needsCompact;

    // The pass's step, widened once. The steady loop reads it from here rather than holding it in a
    // register: every float register is lost across a call, and a spilled copy reloaded each entry would
    // chain one entry's step to the one before.
    private static double _passStep;

    // The first entry that may have left the top level since the last tidy: the ones before it stay put.
    private static int _compactFrom = int.MaxValue;

    static Tweens()
    {
        GameLoop.AfterReset += OnEngineReset;
    }

    /// <summary>Top-level tweens and sequences that are waiting for their delay or running.</summary>
    public static int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var core in Running)
            {
                if (core.State == TweenState.Active && core.Parent == null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Tween and sequence objects waiting in the pools for reuse.</summary>
    public static int PooledCount => TweenerPool.Count + SequencePool.Count;

    /// <summary>Fills the pools ahead of time, so the first tweens of a busy scene need not be made then.</summary>
    public static void Prewarm(int tweens, int sequences = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        while (TweenerPool.Count < tweens)
        {
            TweenerPool.Push(new Tweener());
        }

        while (SequencePool.Count < sequences)
        {
            SequencePool.Push(new SequenceCore());
        }

        if (Running.Capacity < tweens + sequences)
        {
            Running.Capacity = tweens + sequences;
        }

        EnsureSteadyRoom(tweens + sequences);
    }

    /// <summary>
    /// Stops every tween whose target is <paramref name="target"/> (the transform of a move, the sprite of
    /// a fade, whatever <see cref="Tween.SetTarget"/> named), including parts of sequences, which then
    /// play on without them. With <paramref name="complete"/> each first jumps to its end and runs its
    /// completion. Returns how many were stopped.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var count = 0;
        var snapshot = Running.Count;
        for (var i = 0; i < snapshot; i++)
        {
            var core = Running[i];
            if (core.State != TweenState.Active || core.Parent != null)
            {
                continue;
            }

            if (ReferenceEquals(core.Target, target))
            {
                core.Kill(complete);
                count++;
            }
            else if (core is SequenceCore sequence)
            {
                count += sequence.KillParts(target, complete);
            }
        }

        return count;
    }

    /// <summary>Completes every tween of <paramref name="target"/> at once (as <see cref="Kill"/> with complete).</summary>
    public static int Complete(object target) => Kill(target, complete: true);

    /// <summary>Whether any live tween, or part of a live sequence, drives <paramref name="target"/>.</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var core in Running)
        {
            if (core.State != TweenState.Active || core.Parent != null)
            {
                continue;
            }

            if (ReferenceEquals(core.Target, target) || (core is SequenceCore sequence && sequence.HasPartFor(target)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Stops every tween (completing each first when asked). Returns how many top-level ones were stopped.</summary>
    public static int KillAll(bool complete = false)
    {
        var count = 0;
        var snapshot = Running.Count;
        for (var i = 0; i < snapshot; i++)
        {
            var core = Running[i];
            if (core.State == TweenState.Active && core.Parent == null)
            {
                core.Kill(complete);
                count++;
            }
        }

        return count;
    }

    internal static Tweener RentTweener(TweenKind kind, float duration)
    {
        CheckSeconds(duration, nameof(duration));
        var tweener = TweenerPool.Count > 0 ? TweenerPool.Pop() : new Tweener();
        tweener.Clear();
        tweener.Kind = kind;
        tweener.Duration = duration;
        Activate(tweener);
        return tweener;
    }

    internal static SequenceCore RentSequence()
    {
        var sequence = SequencePool.Count > 0 ? SequencePool.Pop() : new SequenceCore();
        sequence.Clear();
        Activate(sequence);
        return sequence;
    }

    /// <summary>Hands a dead tween (and a sequence's parts) back to its pool; safe to call twice.</summary>
    internal static void Release(TweenCore core)
    {
        if (core.State == TweenState.Pooled)
        {
            return;
        }

        if (core.State != TweenState.Dead)
        {
            // A part still alive under a dead sequence cannot happen; be safe rather than leak a live tween.
            core.State = TweenState.Dead;
            core.Version++;
        }

        if (core is SequenceCore sequence)
        {
            sequence.ReleaseParts();
        }

        core.Slot = -1;
        core.Clear();
        core.State = TweenState.Pooled;
        if (core is Tweener tweener)
        {
            TweenerPool.Push(tweener);
        }
        else
        {
            SequencePool.Push((SequenceCore)core);
        }
    }

    /// <summary>Copies the steady loop's state of <paramref name="core"/> back to it and lets the general step take it.</summary>
    internal static void Settle(TweenCore core)
    {
        var slot = core.Slot;
        if (slot < Running.Count && ReferenceEquals(Running[slot], core))
        {
            var mark = _lanes[slot];
            if (mark is SteadyTween.NormalLane or SteadyTween.LateLane)
            {
                Unsafe.As<Tweener>(core).TakeBack(in _steady[slot]);
            }

            _lanes[slot] = SteadyTween.Off;
        }
    }

    /// <summary>Something left the top level (it died or joined a sequence): tidy the list after the next pass.</summary>
    internal static void MarkForCompaction(TweenCore core)
    {
        _needsCompact = true;
        if (core.Slot >= 0 && core.Slot < _compactFrom)
        {
            _compactFrom = core.Slot;
        }
    }

    /// <summary>Runs a caller's callback; one that throws is logged and the tweens go on.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static void Invoke(Action? callback)
    {
        // Most tweens have no callbacks: the check costs nothing, the guarded call is made only when needed.
        if (callback != null)
        {
            InvokeGuarded(callback);
        }
    }

    private static void InvokeGuarded(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    internal static void CheckSeconds(float seconds, string name)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(name, seconds, "Tween times must be zero or more seconds.");
        }
    }

    private static void Activate(TweenCore core)
    {
        core.State = TweenState.Active;
        core.Slot = Running.Count;
        Running.Add(core);
        EnsureSteadyRoom(Running.Count);
        _steady[core.Slot] = default;
        _lanes[core.Slot] = SteadyTween.Off;
        if (!_hooked)
        {
            GameLoop.AddHook(FramePhase.PostUpdate, RunNormalPass, 0);
            GameLoop.AddHook(FramePhase.PostLateUpdate, RunLatePass, 0);
            _hooked = true;
        }
    }

    private static void RunNormal() => RunPass(late: false);

    private static void RunLate() => RunPass(late: true);

    private static void RunPass(bool late)
    {
        if (_inPass)
        {
            return;
        }

        _inPass = true;
        try
        {
            // Widened once: a conversion inside the loop would tie each tween's step to the one before.
            double step = Time.DeltaTime;
            _passStep = step;
            var lane = late ? SteadyTween.LateLane : SteadyTween.NormalLane;
            var snapshot = Running.Count;
            var next = 0;
            while (next < snapshot)
            {
                // One guarded region for the whole pass rather than one per tween; after a failure the
                // pass carries on with the tween after the one that threw.
                try
                {
                    while (next < snapshot)
                    {
                        StepSteadyRun(ref next, snapshot, lane);
                        if (next >= snapshot)
                        {
                            break;
                        }

                        var slot = next++;
                        var current = Running[slot];
                        if (current.State != TweenState.Active || current.Parent != null || current.Late != late || current.Paused)
                        {
                            continue;
                        }

                        if (current.IsTargetGone)
                        {
                            current.Die(); // its object was destroyed: stop quietly
                            continue;
                        }

                        current.AdvanceTo(current.Position + step);
                        if (current.Slot != slot)
                        {
                            continue;
                        }

                        if (current is Tweener tweener && tweener.CanHold)
                        {
                            tweener.Hold(ref _steady[slot]);
                            _lanes[slot] = lane;
                        }
                        else if (current.State == TweenState.Active && current.Parent == null && !current.Paused)
                        {
                            _lanes[slot] = (byte)(lane + (current is SequenceCore ? SteadyTween.Sequence : SteadyTween.Waits));
                        }
                        else
                        {
                            _lanes[slot] = SteadyTween.Off;
                        }
                    }
                }
                catch (Exception exception)
                {
                    // A setter that throws would throw every frame: log once and stop that tween.
                    Log.Exception(exception);
                    Running[next - 1].Die();
                }
            }
        }
        finally
        {
            _inPass = false;
            if (_needsCompact)
            {
                Compact();
            }
        }
    }

    /// <summary>
    /// Steps the tweens the steady loop carries from <paramref name="next"/> on, and stops at the first
    /// entry that needs the general step (left in <paramref name="next"/>). While a tween steps,
    /// <paramref name="next"/> already points past it, as the pass expects when a setter throws.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // its own registers: inside the pass they spill to the stack
    private static void StepSteadyRun(ref int next, int snapshot, byte lane)
    {
        for (var slot = next; slot < snapshot; slot++)
        {
            // Read from the field each time: a callback that starts tweens may have grown the arrays.
            var mark = _lanes[slot];
            if (mark == lane)
            {
                next = slot + 1;
                ref var entry = ref _steady[slot];
                if (entry.Plain)
                {
                    if (StepPlain(ref entry))
                    {
                        continue;
                    }

                    Settle(Running[slot]);
                    next = slot;
                    return;
                }

                if (!StepSteady(slot))
                {
                    next = slot;
                    return;
                }
            }
            else if (mark == lane + SteadyTween.Sequence)
            {
                next = slot + 1;
                if (!StepSequence(slot))
                {
                    next = slot;
                    return;
                }
            }
            else if (mark == SteadyTween.Off || mark == lane + SteadyTween.Waits)
            {
                next = slot;
                return;
            }

            // Otherwise it belongs to the other pass.
        }

        next = snapshot;
    }

    /// <summary>
    /// The step of a tween carried by the steady loop: inside its round, eased and written straight
    /// from <see cref="_steady"/>. Returns false, with the tween settled, when the step must go the
    /// general way (its target is gone, the round ends, or the value lands on its end).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool StepSteady(int slot)
    {
        ref var steady = ref _steady[slot];

        // Setters run the caller's code, which may start tweens and so move the array: nothing of
        // the entry is read after the step.
        var hasUpdate = steady.HasUpdate;
        if (!Advance(ref steady, steady.Position + _passStep))
        {
            Settle(Running[slot]);
            return false;
        }

        if (hasUpdate)
        {
            InvokeUpdate(slot);
        }

        return true;
    }

    /// <summary>
    /// <see cref="Advance"/> for a plain entry (see <see cref="SteadyTween.Plain"/>): the same timing,
    /// easing and write with only the checks such an entry needs, so the most common step stays short.
    /// Returns false, having changed nothing, when the step must go the general way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool StepPlain(ref SteadyTween steady)
    {
        var watched = steady.WatchObject;
        if (watched != null && watched.IsDestroyed)
        {
            return false;
        }

        var position = steady.Position + _passStep;
        var playing = position - steady.Delay;
        if (!(playing < steady.RoundLimit))
        {
            return CrossRound(ref steady, position, playing);
        }

        var fraction = (float)((playing - steady.RoundOffset) * steady.PerSecond);
        if (steady.Reversed)
        {
            fraction = 1f - fraction;
        }

        var eased = Tweener.EaseOf(steady.Ease, fraction);
        if (!(playing >= 0.0) || eased == 1f)
        {
            return false;
        }

        steady.Position = position;
        var value = (steady.From + (steady.Change * eased)).AsVector128().AsVector3();
        var transform = Unsafe.As<Transform>(steady.Target!);
        switch (steady.Kind)
        {
            case TweenKind.Position:
                transform.Position = value;
                break;
            case TweenKind.LocalPosition:
                transform.LocalPosition = value;
                break;
            default:
                transform.LocalScale = value;
                break;
        }

        return true;
    }

    /// <summary>
    /// The step of a sequence between two of its part boundaries. Returns false, having changed
    /// nothing, when the step must go the general way.
    /// </summary>
    private static bool StepSequence(int slot)
    {
        var sequence = Unsafe.As<SequenceCore>(Running[slot]);
        if (sequence.StepQuietly(sequence.Position + _passStep))
        {
            return true;
        }

        _lanes[slot] = SteadyTween.Off;
        return false;
    }

    /// <summary>
    /// Plays a carried tween to <paramref name="position"/> on its own time line and writes its value.
    /// Returns false, having changed nothing, when the step must go the general way: its target is
    /// gone, the step leaves the round, or the value lands on its end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Advance(ref SteadyTween steady, double position)
    {
        if ((steady.WatchObject != null && steady.WatchObject.IsDestroyed)
            || (steady.WatchComponent != null && steady.WatchComponent.IsDestroyed))
        {
            return false;
        }

        // The timing of the general step, so both ways agree on rounds and ends; the fraction may differ
        // from its division in the last bit, and one that reaches 1 goes the general way.
        var playing = position - steady.Delay;
        if (!(playing < steady.RoundLimit))
        {
            return CrossRound(ref steady, position, playing);
        }

        var fraction = (float)((playing - steady.RoundOffset) * steady.PerSecond);
        if (steady.Reversed)
        {
            fraction = 1f - fraction;
        }

        var eased = Tweener.EaseOf(steady.Ease, fraction);
        if (!(playing >= 0.0) || eased == 1f)
        {
            return false;
        }

        steady.Position = position;
        WriteValue(ref steady, eased);
        return true;
    }

    /// <summary>
    /// The step of a carried tween from one round into the next, as the general step plays it when no
    /// callback marks the round's end: the round moves on and the value is written. Returns false,
    /// having changed nothing, for a step that goes further or ends the tween.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool CrossRound(ref SteadyTween steady, double position, double playing)
    {
        var loop = steady.Loop;
        if (loop > steady.LastQuietLoop)
        {
            return false;
        }

        // The round found, and its limits, by the same arithmetic as the tween object's, so a round ends
        // at the same step whichever way plays it.
        var length = steady.Length;
        var next = loop + 1;
        var limit = length * (next + 1.0);
        if (!(playing < limit) || Math.Floor(playing / length) != next)
        {
            return false;
        }

        var offset = next * length;

        var reversed = steady.Yoyo && (next & 1) == 1;
        var fraction = (float)((playing - offset) * steady.PerSecond);
        if (reversed)
        {
            fraction = 1f - fraction;
        }

        var eased = Tweener.EaseOf(steady.Ease, fraction);
        if (eased == 1f)
        {
            return false;
        }

        steady.Loop = next;
        steady.RoundOffset = offset;
        steady.RoundLimit = limit;
        steady.Reversed = reversed;
        steady.Position = position;
        WriteValue(ref steady, eased);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WriteValue(ref SteadyTween steady, float eased)
    {
        var kind = steady.Kind;
        if (kind <= TweenKind.LocalScale)
        {
            if (kind != TweenKind.None)
            {
                Tweener.Write(kind, steady.Axes, steady.Target!, steady.From + (steady.Change * eased));
            }
        }
        else
        {
            WriteOther(ref steady, eased);
        }
    }

    private static void WriteOther(ref SteadyTween steady, float eased)
    {
        switch (steady.Kind)
        {
            case TweenKind.Float:
            case TweenKind.FloatCount:
                Unsafe.As<Action<float>>(steady.Target!)((float)(steady.NumberFrom + (steady.NumberChange * eased)));
                break;
            case TweenKind.Int:
            case TweenKind.IntCount:
                Tweener.ShowWhole(ref steady.LastShown, Unsafe.As<Delegate>(steady.Target!), steady.NumberFrom + (steady.NumberChange * eased));
                break;
            default:
                Tweener.Write(steady.Kind, steady.Axes, steady.Target!, steady.From + (steady.Change * eased));
                break;
        }
    }

    private static void InvokeUpdate(int slot)
    {
        var core = Running[slot];
        if (core.State == TweenState.Active)
        {
            Invoke(core.UpdateCallback);
        }
    }

    private static void EnsureSteadyRoom(int count)
    {
        if (_steady.Length < count)
        {
            var size = Math.Max(count, _steady.Length * 2);
            Array.Resize(ref _steady, size);
            Array.Resize(ref _lanes, size);
        }
    }

    // Drops finished tweens and parts that moved into sequences, keeping the others in start order
    // (the later of two tweens on one value wins, every frame the same way).
    private static void Compact()
    {
        _needsCompact = false;
        var count = Running.Count;
        var write = Math.Min(_compactFrom, count);
        _compactFrom = int.MaxValue;
        for (var read = write; read < count; read++)
        {
            var core = Running[read];
            if (core.State == TweenState.Active && core.Parent == null)
            {
                if (write != read)
                {
                    Running[write] = core;
                    _steady[write] = _steady[read];
                    _lanes[write] = _lanes[read];
                    core.Slot = write;
                }

                write++;
            }
            else
            {
                core.Slot = -1;
                if (core.State == TweenState.Dead && core.Parent == null)
                {
                    Release(core);
                }
            }
        }

        Running.RemoveRange(write, count - write);
        Array.Clear(_steady, write, count - write);
        Array.Clear(_lanes, write, count - write);
    }

    private static void OnEngineReset()
    {
        // Everything is forgotten without callbacks: the objects they would touch are gone already.
        foreach (var core in Running)
        {
            if (core.Parent == null && core.State != TweenState.Pooled)
            {
                core.State = TweenState.Dead;
                core.Version++;
                Release(core);
            }

            core.Slot = -1;
        }

        Array.Clear(_steady);
        Array.Clear(_lanes);
        Running.Clear();
        _hooked = false;
        _inPass = false;
        _needsCompact = false;
        _compactFrom = int.MaxValue;
    }
}
