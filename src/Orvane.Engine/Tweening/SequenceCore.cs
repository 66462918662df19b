using System.Runtime.InteropServices;

namespace Orvane.Engine.Tweening;

/// <summary>
/// A time line of tweens, nested sequences and callbacks. Parts start when the play head reaches them
/// (so a part reads its start values then, after the parts before it have played) and are kept in
/// start order. A long frame is played in steps from one part's start or end to the next, so parts
/// begin and finish in time order however far one frame jumps.
/// </summary>
[System.Runtime.CompilerServices.SkipLocalsInit]
internal sealed class SequenceCore : TweenCore
{
    // Room for a time line of several parts from the start: a pooled sequence that grows its list
    // the first time it serves a longer one would allocate in the middle of a scene.
    private readonly List<Item> _items = new(8);
    private double _duration;
    private double _lastTweenStart;
    private double _cursor;

    // The first part start or end past the play head, as the last look at the parts found it; steps that
    // stay before it need not look again. Anything that may change a part's state or times forgets it.
    private double _quietUntil = double.NegativeInfinity;

    internal override double RoundDuration => _duration;

    internal int ItemCount => _items.Count;

    internal void AddTween(TweenCore tween, double start, bool movesJoinPoint)
    {
        tween.Settle();
        tween.Parent = this;
        Tweens.MarkForCompaction(tween);
        Insert(new Item { Start = start, Tween = tween });
        if (movesJoinPoint)
        {
            _lastTweenStart = start;
        }

        _duration = Math.Max(_duration, start + tween.LayoutLength);
    }

    internal double AppendPoint => _duration;

    internal double JoinPoint => _lastTweenStart;

    internal void AddInterval(double seconds) => _duration += seconds;

    internal void AddCallback(Action callback, double at)
    {
        Insert(new Item { Start = at, Callback = callback });
        _duration = Math.Max(_duration, at);
    }

    /// <summary>Whether <paramref name="core"/> is this sequence or one it runs under.</summary>
    internal bool IsSelfOrAncestor(TweenCore core)
    {
        for (TweenCore? c = this; c != null; c = c.Parent)
        {
            if (ReferenceEquals(c, core))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Kills (or completes and kills) the parts, at any depth, that drive <paramref name="target"/>.</summary>
    internal int KillParts(object target, bool complete)
    {
        ForgetSchedule();
        var count = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var tween = _items[i].Tween;
            if (tween == null || tween.State is not (TweenState.Active or TweenState.Done))
            {
                continue;
            }

            if (ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                count++;
            }
            else if (tween is SequenceCore nested)
            {
                count += nested.KillParts(target, complete);
            }

            if (State != TweenState.Active)
            {
                break; // a callback of the killed part ended this sequence too
            }
        }

        return count;
    }

    internal bool HasPartFor(object target)
    {
        foreach (var item in _items)
        {
            var tween = item.Tween;
            if (tween == null || tween.State is not (TweenState.Active or TweenState.Done))
            {
                continue;
            }

            if (ReferenceEquals(tween.Target, target) || (tween is SequenceCore nested && nested.HasPartFor(target)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Hands the parts back to their pools (the sequence itself goes back by its caller).</summary>
    internal void ReleaseParts()
    {
        foreach (var item in _items)
        {
            if (item.Tween != null)
            {
                Tweens.Release(item.Tween);
            }
        }

        _items.Clear();
    }

    internal override void Clear()
    {
        base.Clear();
        _items.Clear();
        _duration = 0.0;
        _lastTweenStart = 0.0;
        _cursor = 0.0;
        _quietUntil = double.NegativeInfinity;
    }

    protected override void Startup()
    {
        _cursor = 0.0;
        _quietUntil = double.NegativeInfinity;
    }

    /// <summary>Takes <paramref name="part"/> back from this sequence's steady steps, if it carries them.</summary>
    internal void SettlePart(TweenCore part)
    {
        foreach (ref var item in CollectionsMarshal.AsSpan(_items))
        {
            if (ReferenceEquals(item.Tween, part))
            {
                SettleItem(ref item);
            }
        }
    }

    private static void SettleItem(ref Item item)
    {
        if (item.Held)
        {
            item.Held = false;
            item.Tween!.HeldByParent = false;
            ((Tweener)item.Tween).TakeBack(in item.Steady);
        }
    }

    /// <summary>Makes the next step look at every part again, and so every sequence this one runs under.</summary>
    internal void ForgetSchedule()
    {
        for (var sequence = this; sequence != null; sequence = sequence.Parent)
        {
            sequence._quietUntil = double.NegativeInfinity;
        }
    }

    protected override void Apply(double local) => PlayTo(local);

    /// <summary>
    /// <see cref="TweenCore.AdvanceTo"/> for a running top-level sequence whose step starts and ends no
    /// part: the same arithmetic without the virtual calls. Returns false, having changed nothing, for
    /// any other step (the general way then takes it).
    /// </summary>
    internal bool StepQuietly(double position)
    {
        if (State != TweenState.Active || !Started || Completing || Paused || Parent != null || !(position >= Delay) || IsTargetGone)
        {
            return false;
        }

        var playing = position - Delay;
        var length = _duration;
        if (!(length > 0.0) || (Loops > 0 && playing >= length * Loops) || !(playing < length * (Loop + 1.0)))
        {
            return false;
        }

        var local = playing - (Loop * length);
        if (!(local < _quietUntil))
        {
            return false;
        }

        Position = position;
        StepTo(local);
        _cursor = Math.Max(_cursor, local);
        if (UpdateCallback != null && State == TweenState.Active)
        {
            Tweens.Invoke(UpdateCallback);
        }

        return true;
    }

    protected override void EndRound() => PlayTo(_duration);

    protected override void BeginRound() => RewindParts();

    protected override void RewindValues() => RewindParts();

    protected override void OnDeath()
    {
        foreach (ref var item in CollectionsMarshal.AsSpan(_items))
        {
            SettleItem(ref item);
            item.Tween?.Die();
        }
    }

    private void RewindParts()
    {
        var items = CollectionsMarshal.AsSpan(_items);
        for (var i = items.Length - 1; i >= 0; i--)
        {
            ref var item = ref items[i];
            if (item.Tween is { } tween)
            {
                SettleItem(ref item);
                tween.Rewind();
                item.Done = tween.State == TweenState.Dead;
            }
            else
            {
                item.Done = false;
            }
        }

        _cursor = 0.0;
        _quietUntil = double.NegativeInfinity;
    }

    private void PlayTo(double target)
    {
        while (State == TweenState.Active)
        {
            var next = target;
            if (!(target < _quietUntil))
            {
                var boundary = double.PositiveInfinity;
                foreach (ref readonly var item in CollectionsMarshal.AsSpan(_items))
                {
                    if (item.Done)
                    {
                        continue;
                    }

                    if (item.Start > _cursor)
                    {
                        boundary = Math.Min(boundary, item.Start);
                    }
                    else if (item.Tween != null)
                    {
                        var end = item.Start + item.Tween.EndTime;
                        if (end > _cursor)
                        {
                            boundary = Math.Min(boundary, end);
                        }
                    }
                }

                _quietUntil = boundary;
                next = Math.Min(target, boundary);
            }

            StepTo(next);
            _cursor = Math.Max(_cursor, next);
            if (next >= target)
            {
                return;
            }
        }
    }

    private void StepTo(double position)
    {
        // Parts are never added once the sequence has started, so the list cannot move under the span.
        var items = CollectionsMarshal.AsSpan(_items);
        for (var i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            if (item.Done)
            {
                continue;
            }

            if (item.Start > position)
            {
                break;
            }

            if (item.Callback != null)
            {
                item.Done = true;
                _quietUntil = double.NegativeInfinity;
                Tweens.Invoke(item.Callback);
            }
            else
            {
                var tween = item.Tween!;
                if (item.Held)
                {
                    // Carried inside its round: stepped from the item, as the top-level steady loop does.
                    var hasUpdate = item.Steady.HasUpdate;
                    if (position < item.HeldEnd && Tweens.Advance(ref item.Steady, position - item.Start))
                    {
                        if (hasUpdate && tween.State == TweenState.Active)
                        {
                            Tweens.Invoke(tween.UpdateCallback);
                        }

                        if (State != TweenState.Active)
                        {
                            return;
                        }

                        continue;
                    }

                    SettleItem(ref item);
                }

                if (tween.State == TweenState.Active && tween.IsTargetGone)
                {
                    // The object this part drives is gone: the whole animation stops quietly.
                    Root.Die();
                    return;
                }

                // Measured the same way as the end the play head stepped to, so rounding never leaves a
                // part a hair short of finishing.
                var local = position - item.Start;
                if (position >= item.Start + tween.EndTime)
                {
                    local = Math.Max(local, tween.EndTime);
                }

                if (tween is Tweener single)
                {
                    single.AdvanceAsPart(local);
                    if (single.CanHoldAsPart)
                    {
                        single.Hold(ref item.Steady);
                        item.HeldEnd = item.Start + single.EndTime;
                        item.Held = true;
                        single.HeldByParent = true;
                    }
                }
                else
                {
                    tween.AdvanceTo(local);
                }

                if (tween.State != TweenState.Active)
                {
                    item.Done = true;
                    _quietUntil = double.NegativeInfinity;
                }
            }

            if (State != TweenState.Active)
            {
                return;
            }
        }
    }

    private void Insert(Item item)
    {
        // After every part that starts at or before it: equal starts keep the order they were added in.
        var at = _items.Count;
        while (at > 0 && _items[at - 1].Start > item.Start)
        {
            at--;
        }

        _items.Insert(at, item);
    }

    private struct Item
    {
        public double Start;
        public TweenCore? Tween;
        public Action? Callback;
        public bool Done;

        /// <summary>Whether the part's steps inside its round are carried in <see cref="Steady"/>.</summary>
        public bool Held;

        /// <summary>Where the carried part ends on this sequence's time line.</summary>
        public double HeldEnd;
        public SteadyTween Steady;
    }
}
