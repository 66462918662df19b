using System.Numerics;
using Orvane.Engine.Core;

namespace Orvane.Engine.UI;

/// <summary>
/// What the event system knows about one finger (or the mouse wheel) while it talks to interface
/// elements. One object per finger, reused: read it inside the handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData()
    {
    }

    /// <summary>The finger's id (0 for the mouse).</summary>
    public int FingerId { get; internal set; }

    /// <summary>Where the finger is now, in screen pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>How far the finger moved since the previous notification.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel steps for scroll notifications (positive away from the player).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The element that took the press, or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The element that gets the drag, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>Whether the finger is dragging <see cref="PointerDrag"/>.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Whether letting go over the pressed element still counts as a click (false once a drag took over).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The front-most element under the finger at the latest notification.</summary>
    public RaycastResult? CurrentRaycast { get; internal set; }

    internal void Reset(int fingerId, Vector2 position)
    {
        FingerId = fingerId;
        Position = position;
        PressPosition = position;
        Delta = Vector2.Zero;
        ScrollDelta = 0f;
        PointerPress = null;
        PointerDrag = null;
        IsDragging = false;
        EligibleForClick = false;
        CurrentRaycast = null;
    }
}
