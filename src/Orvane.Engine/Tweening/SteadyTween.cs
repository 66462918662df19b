using System.Numerics;
using Orvane.Engine.Core;

namespace Orvane.Engine.Tweening;

/// <summary>
/// What the running list keeps beside a single tween while it plays inside a round on its own: just
/// enough to step it, ease it and write its value without touching the tween object, so a frame of many
/// tweens walks one dense array. Whether an entry is carried, and in which pass, is kept apart in a
/// byte per entry (<see cref="Off"/>, the lanes, the waits), so a pass skips the other pass's entries cheaply.
/// </summary>
internal struct SteadyTween
{
    /// <summary>The tween object is current: the pass looks at it.</summary>
    internal const byte Off = 0;

    /// <summary>Carried here, stepped in the pass after Update.</summary>
    internal const byte NormalLane = 1;

    /// <summary>Carried here, stepped in the late pass.</summary>
    internal const byte LateLane = 2;

    /// <summary>Not carried, but known to run in the pass after Update only (a lane plus this is its wait).</summary>
    internal const byte Waits = 2;

    /// <summary>A sequence between two of its part starts or ends (a lane plus this): stepped without the general checks.</summary>
    internal const byte Sequence = 4;

    /// <summary>Seconds on the tween's own time line; the tween object's copy is stale while carried.</summary>
    public double Position;
    public double Delay;

    /// <summary>Where the round being played begins, past the delay.</summary>
    public double RoundOffset;

    /// <summary>Where it ends, past the delay: the step that reaches it goes the general way.</summary>
    public double RoundLimit;
    /// <summary>Seconds a round lasts.</summary>
    public double Length;

    /// <summary>One over the seconds a round lasts: a multiplication is far quicker than the division.</summary>
    public double PerSecond;
    public double NumberFrom;
    public double NumberChange;
    public long LastShown;
    public Vector4 From;
    public Vector4 Change;

    /// <summary>The transform, tinted thing or setter the value goes to.</summary>
    public object? Target;
    public GameObject? WatchObject;
    public Component? WatchComponent;
    public TweenKind Kind;
    public Ease Ease;
    public byte Axes;
    public bool Reversed;
    public bool HasUpdate;

    /// <summary>
    /// A move, local move or scale of every axis of a transform, with no update callback and no component
    /// to watch: the kind of nearly every tween, stepped by a shorter way.
    /// </summary>
    public bool Plain;

    /// <summary>Rounds alternate direction.</summary>
    public bool Yoyo;

    /// <summary>The round being played, from 0; the tween object's copy is stale while carried.</summary>
    public int Loop;

    /// <summary>
    /// The last round the steady step may leave for the next one on its own (-1: none, as when a
    /// round-end callback must run): leaving a later one, into the end, goes the general way.
    /// </summary>
    public int LastQuietLoop;
}
