namespace Orvane.Engine.Tweening;

/// <summary>How a rotation tween gets from its start angles to its end angles.</summary>
public enum RotateMode
{
    /// <summary>Each angle turns the short way round, at most half a turn (350 to 10 passes through 0).</summary>
    Shortest,

    /// <summary>Each angle changes by exactly end minus start, so 0 to 720 makes two whole turns.</summary>
    Beyond360,
}
