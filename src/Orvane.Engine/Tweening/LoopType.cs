namespace Orvane.Engine.Tweening;

/// <summary>How a repeating tween starts each new round.</summary>
public enum LoopType
{
    /// <summary>Every round plays from the start values to the end values again.</summary>
    Restart,

    /// <summary>Rounds alternate forwards and backwards (sequences only restart).</summary>
    Yoyo,
}
