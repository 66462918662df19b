namespace Orvane.Engine.Rendering;

/// <summary>Which point of a text block sits on its anchor, and how its lines line up.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
