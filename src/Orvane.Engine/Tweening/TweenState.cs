namespace Orvane.Engine.Tweening;

/// <summary>Where a pooled tween object is in its life.</summary>
internal enum TweenState : byte
{
    /// <summary>Waiting in the pool.</summary>
    Pooled,

    /// <summary>Handed out: waiting for its delay or running.</summary>
    Active,

    /// <summary>A part of a sequence that finished this round; the sequence may play it again.</summary>
    Done,

    /// <summary>Finished or killed; goes back to the pool at the end of the next tween pass.</summary>
    Dead,
}
