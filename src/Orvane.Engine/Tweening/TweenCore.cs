using Orvane.Engine.Core;

namespace Orvane.Engine.Tweening;

/// <summary>
/// What single tweens and sequences share: delay, rounds, callbacks, the target whose destruction stops
/// them, and stepping to a point on their own time line. Objects are pooled; <see cref="Version"/> goes
/// up at every death so that old handles stop matching.
/// </summary>
[System.Runtime.CompilerServices.SkipLocalsInit]
internal abstract class TweenCore
{
    internal int Version;
    internal TweenState State;
    internal SequenceCore? Parent;
    internal bool Late;
    internal bool Paused;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal bool Started;

    /// <summary>Seconds on this tween's own time line, its delay included.</summary>
    internal double Position;

    /// <summary>The round being played, from 0.</summary>
    internal int Loop;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    private object? _target;
    private Component? _targetComponent;
    private GameObject? _targetObject;
    private Transform? _targetTransform;
    private bool _completing;

    internal object? Target => _target;

    /// <summary>Where this tween sits in the running list of <see cref="Tweens"/>, or -1.</summary>
    internal int Slot = -1;

    /// <summary>Whether the sequence this is part of carries its steps (see <see cref="SequenceCore"/>).</summary>
    internal bool HeldByParent;

    internal bool Completing => _completing;

    /// <summary>Whether the objects whose destruction stops the tween are known for good (a transform that belongs to no object yet is not).</summary>
    internal bool CanWatchTarget => _targetTransform == null || _targetTransform.IsAttached;

    /// <summary>The object and component whose destruction stops the tween, as <see cref="IsTargetGone"/> checks them.</summary>
    internal void WatchedObjects(out GameObject? gameObject, out Component? component)
    {
        gameObject = _targetObject ?? (_targetTransform != null && _targetTransform.IsAttached ? _targetTransform.GameObject : null);
        component = _targetComponent;
    }

    /// <summary>
    /// Takes the tween back from the steady loop of <see cref="Tweens"/>, if it carries it, so that its
    /// fields are current; whatever reads or changes a running tween calls this first.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void Settle()
    {
        if (Slot >= 0)
        {
            Tweens.Settle(this);
        }

        if (HeldByParent)
        {
            Parent!.SettlePart(this);
        }
    }

    /// <summary>Seconds one round lasts.</summary>
    internal abstract double RoundDuration { get; }

    /// <summary>When the last round ends on this tween's time line (infinite for endless rounds).</summary>
    internal double EndTime => Loops < 0 ? double.PositiveInfinity : Delay + (RoundDuration * Loops);

    /// <summary>The room it takes in a sequence: endless rounds count as one.</summary>
    internal double LayoutLength => Delay + (RoundDuration * (Loops < 0 ? 1 : Loops));

    /// <summary>True once the object that the tween drives was destroyed.</summary>
    internal bool IsTargetGone =>
        (_targetComponent != null && _targetComponent.IsDestroyed)
        || (_targetObject != null && _targetObject.IsDestroyed)
        || (_targetTransform != null && _targetTransform.IsAttached && _targetTransform.GameObject.IsDestroyed);

    internal void SetTarget(object? target)
    {
        _target = target;
        _targetComponent = target as Component;
        _targetObject = target as GameObject;
        _targetTransform = target as Transform;
    }

    /// <summary>
    /// Plays up to <paramref name="position"/> seconds on this tween's own time line: waits out the
    /// delay, starts (start values, start callback), crosses round boundaries, applies the value and
    /// finishes. Stops at once whenever a callback ended the tween.
    /// </summary>
    internal void AdvanceTo(double position)
    {
        if (State != TweenState.Active)
        {
            return;
        }

        if (Started && !_completing && position >= Delay)
        {
            // The usual step, inside the round being played: the arithmetic of the general case below.
            var playing = position - Delay;
            var length = RoundDuration;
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

        Position = position;
        if (position < Delay && !_completing)
        {
            return;
        }

        if (!Started)
        {
            Started = true;
            Startup();
            Tweens.Invoke(StartCallback);
            if (State != TweenState.Active)
            {
                return;
            }
        }

        var active = Math.Max(0.0, position - Delay);
        var duration = RoundDuration;
        int loop;
        double local;
        bool finished;
        if (duration <= 0.0)
        {
            // Nothing to play: a zero-length tween lands on its end at once, whatever its rounds.
            loop = Loop;
            local = 0.0;
            finished = true;
        }
        else if (_completing || (Loops > 0 && active >= duration * Loops))
        {
            loop = Math.Max(Loop, Loops - 1);
            local = duration;
            finished = true;
        }
        else if (active < duration * (Loop + 1.0))
        {
            // Still in the current round: the usual case, with no division.
            loop = Loop;
            local = active - (loop * duration);
            finished = false;
        }
        else
        {
            var rounds = Math.Floor(active / duration);
            loop = rounds >= int.MaxValue - 1 ? int.MaxValue - 1 : (int)rounds;
            local = active - (loop * duration);
            finished = false;
            if (Loops > 0 && loop >= Loops)
            {
                // Rounding put us a hair past the last round.
                loop = Loops - 1;
                local = duration;
                finished = true;
            }
        }

        while (Loop < loop)
        {
            EndRound();
            if (State != TweenState.Active)
            {
                return;
            }

            Loop++;
            Tweens.Invoke(StepCompleteCallback);
            if (State != TweenState.Active)
            {
                return;
            }

            BeginRound();
            if (State != TweenState.Active)
            {
                return;
            }
        }

        Apply(local);
        if (State != TweenState.Active)
        {
            return;
        }

        Tweens.Invoke(UpdateCallback);
        if (State != TweenState.Active || !finished)
        {
            return;
        }

        Tweens.Invoke(StepCompleteCallback);
        if (State != TweenState.Active)
        {
            return;
        }

        Finish();
    }

    /// <summary>Jumps to the end (starting first if still in its delay); endless rounds end with the current one.</summary>
    internal void CompleteNow()
    {
        Settle();
        if (State != TweenState.Active)
        {
            return;
        }

        if (Loops < 0)
        {
            Loops = Loop + 1;
        }

        _completing = true;
        AdvanceTo(Math.Max(Position, Delay));
    }

    /// <summary>Stops the tween where it is (after completing it, if asked) and calls its kill callback.</summary>
    internal void Kill(bool complete)
    {
        if (complete)
        {
            CompleteNow();
        }

        Die();
    }

    /// <summary>Ends the tween for good: handles go stale, the kill callback runs, parts of a sequence die with it.</summary>
    internal void Die()
    {
        Settle();
        if (State != TweenState.Active && State != TweenState.Done)
        {
            return;
        }

        State = TweenState.Dead;
        Version++;
        Tweens.MarkForCompaction(this);
        Tweens.Invoke(KillCallback);
        OnDeath();
    }

    /// <summary>Back to the start of the first round, as a repeating sequence needs for its parts.</summary>
    internal void Rewind()
    {
        Settle();
        if (State != TweenState.Active && State != TweenState.Done)
        {
            return;
        }

        Loop = 0;
        if (Started && !IsTargetGone)
        {
            RewindValues();
        }

        State = TweenState.Active;
        Position = 0.0;
        _completing = false;
    }

    /// <summary>The top-level tween or sequence this one runs under.</summary>
    internal TweenCore Root
    {
        get
        {
            var core = this;
            while (core.Parent != null)
            {
                core = core.Parent;
            }

            return core;
        }
    }

    /// <summary>Forgets everything of the last use (the version stays, so old handles never match again).</summary>
    internal virtual void Clear()
    {
        HeldByParent = false;
        Parent = null;
        Late = false;
        Paused = false;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Started = false;
        Position = 0.0;
        Loop = 0;
        StartCallback = null;
        UpdateCallback = null;
        StepCompleteCallback = null;
        CompleteCallback = null;
        KillCallback = null;
        SetTarget(null);
        _completing = false;
    }

    /// <summary>Reads start values from the target, once, when the delay is over.</summary>
    protected abstract void Startup();

    /// <summary>Shows the point <paramref name="local"/> seconds into the current round.</summary>
    protected abstract void Apply(double local);

    /// <summary>Plays the rest of the current round before the next one begins.</summary>
    protected virtual void EndRound()
    {
    }

    /// <summary>Gets ready for the next round.</summary>
    protected virtual void BeginRound()
    {
    }

    /// <summary>Puts the start values back.</summary>
    protected abstract void RewindValues();

    protected virtual void OnDeath()
    {
    }

    private void Finish()
    {
        if (Parent == null)
        {
            State = TweenState.Dead;
            Version++;
            Tweens.MarkForCompaction(this);
            Tweens.Invoke(CompleteCallback);
            Tweens.Invoke(KillCallback);
            OnDeath();
        }
        else
        {
            State = TweenState.Done;
            Tweens.Invoke(CompleteCallback);
        }
    }
}
