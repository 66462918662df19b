namespace Orvane.Engine.Tweening;

/// <summary>
/// A handle to a time line of tweens, intervals and callbacks, built right after
/// <see cref="Create"/> and before it first advances:
/// <c>Sequence.Create().AppendInterval(0.3f).Append(a).Join(b).AppendCallback(done)</c>.
/// A part starts when the play head reaches it, reading its start values then. Like a <see cref="Tween"/>
/// handle it goes stale when the sequence finishes or is killed; it converts to a <see cref="Tween"/>
/// so that sequences nest and share the tween controls.
/// </summary>
/// <remarks>
/// A part's place is fixed when it is added (change a tween's delay or rounds before adding it). A
/// part that repeats without end takes the room of one round and keeps repeating until the sequence
/// ends. Sequences repeat by restarting only: each new round puts every part back to its start values.
/// </remarks>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _handle;

    private Sequence(Tween handle)
    {
        _handle = handle;
    }

    public bool IsActive => _handle.IsActive;

    public bool IsPlaying => _handle.IsPlaying;

    /// <summary>Seconds one round lasts: the end of its last part.</summary>
    public float Duration => _handle.Duration;

    /// <summary>Seconds played so far, the delay included.</summary>
    public float Elapsed => _handle.Elapsed;

    /// <summary>An empty sequence, running from the next tween pass.</summary>
    public static Sequence Create() => new(new Tween(Tweens.RentSequence()));

    public static implicit operator Tween(Sequence sequence) => sequence._handle;

    // ---- building ----

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        var sequence = Building(nameof(Append));
        sequence.AddTween(Part(sequence, tween, nameof(Append)), sequence.AppendPoint, movesJoinPoint: true);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start together with the tween added last (by Append, Join or Insert).</summary>
    public Sequence Join(Tween tween)
    {
        var sequence = Building(nameof(Join));
        sequence.AddTween(Part(sequence, tween, nameof(Join)), sequence.JoinPoint, movesJoinPoint: true);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        Tweens.CheckSeconds(at, nameof(at));
        var sequence = Building(nameof(Insert));
        sequence.AddTween(Part(sequence, tween, nameof(Insert)), at, movesJoinPoint: true);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Tweens.CheckSeconds(seconds, nameof(seconds));
        Building(nameof(AppendInterval)).AddInterval(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the play head reaches the end of everything added so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var sequence = Building(nameof(AppendCallback));
        sequence.AddCallback(callback, sequence.AppendPoint);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the play head reaches <paramref name="at"/> seconds.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        Tweens.CheckSeconds(at, nameof(at));
        ArgumentNullException.ThrowIfNull(callback);
        Building(nameof(InsertCallback)).AddCallback(callback, at);
        return this;
    }

    // ---- settings (as on Tween) ----

    public Sequence SetDelay(float seconds)
    {
        _handle.SetDelay(seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds (-1: without end), each from the start.</summary>
    public Sequence SetLoops(int loops)
    {
        _handle.SetLoops(loops);
        return this;
    }

    public Sequence SetUpdate(bool late)
    {
        _handle.SetUpdate(late);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        _handle.SetTarget(target);
        return this;
    }

    public Sequence OnStart(Action callback)
    {
        _handle.OnStart(callback);
        return this;
    }

    public Sequence OnUpdate(Action callback)
    {
        _handle.OnUpdate(callback);
        return this;
    }

    public Sequence OnStepComplete(Action callback)
    {
        _handle.OnStepComplete(callback);
        return this;
    }

    public Sequence OnComplete(Action callback)
    {
        _handle.OnComplete(callback);
        return this;
    }

    public Sequence OnKill(Action callback)
    {
        _handle.OnKill(callback);
        return this;
    }

    // ---- control ----

    public bool Kill(bool complete = false) => _handle.Kill(complete);

    public bool Complete() => _handle.Complete();

    public void Pause() => _handle.Pause();

    public void Play() => _handle.Play();

    public bool Equals(Sequence other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => _handle.GetHashCode();

    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);

    private SequenceCore Building(string action)
    {
        var sequence = (SequenceCore)_handle.Live(action);
        if (sequence.Started || sequence.Position > 0.0)
        {
            throw new InvalidOperationException($"{action}: a sequence cannot change once it has started playing.");
        }

        return sequence;
    }

    private static TweenCore Part(SequenceCore sequence, Tween tween, string action)
    {
        var part = tween.Core
            ?? throw new ArgumentException($"{action}: the tween has finished or was killed.", nameof(tween));
        if (part.Parent != null)
        {
            throw new ArgumentException($"{action}: the tween already belongs to a sequence.", nameof(tween));
        }

        if (part.Started || part.Position > 0.0)
        {
            throw new ArgumentException($"{action}: the tween is already playing on its own.", nameof(tween));
        }

        if (sequence.IsSelfOrAncestor(part))
        {
            throw new ArgumentException($"{action}: a sequence cannot contain itself.", nameof(tween));
        }

        return part;
    }
}
