using System.Numerics;

namespace Orvane.Engine.Input;

/// <summary>
/// One finger on the screen (the mouse is finger 0). Finger objects are reused: hold on to the id, not
/// the object, past the frame in which the finger goes up.
/// </summary>
public sealed class Finger
{
    internal Finger()
    {
    }

    /// <summary>The host's id for this finger (0 for the mouse); unique among the fingers that are down.</summary>
    public int Id { get; internal set; }

    /// <summary>Where the finger is now, in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 StartScreenPosition { get; internal set; }

    /// <summary>Where the finger was at the previous frame's dispatch (its down position in its first frame).</summary>
    public Vector2 LastScreenPosition { get; internal set; }

    /// <summary>How far the finger moved since the previous frame.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>True while the finger touches the screen (false from its up on).</summary>
    public bool IsDown { get; internal set; }

    /// <summary>True in the frame the finger went down.</summary>
    public bool WentDown { get; internal set; }

    /// <summary>True in the frame the finger went up.</summary>
    public bool WentUp { get; internal set; }

    /// <summary>Seconds of game time since the finger went down.</summary>
    public float Age { get; internal set; }

    public override string ToString() => $"finger {Id} at ({ScreenPosition.X:0.#}, {ScreenPosition.Y:0.#})";
}
