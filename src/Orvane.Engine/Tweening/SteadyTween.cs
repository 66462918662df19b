using System.Numerics;
using Orvane.Engine.Core;

namespace Orvane.Engine.Tweening;

/// <summary>
/// What the running list keeps beside a single tween while it plays inside a round on its own: just
/// enough to step it, ease it and write its value without touching the tween object, so a frame of many
/// tweens walks one dense array. <see cref="Lane"/> 0 means the tween object itself is current.
/// </summary>
internal struct SteadyTween
{
    internal const byte Off = 0;
    internal const byte NormalLane = 1;
    internal const byte LateLane = 2;

    /// <summary>Seconds on the tween's own time line; the tween object's copy is stale while carried.</summary>
    public double Position;
    public double Delay;

    /// <summary>Where the round being played begins, past the delay.</summary>
    public double RoundOffset;

    /// <summary>Where it ends, past the delay: the step that reaches it goes the general way.</summary>
    public double RoundLimit;
    public double Length;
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
    public byte Lane;
    public bool Reversed;
    public bool HasUpdate;
}
