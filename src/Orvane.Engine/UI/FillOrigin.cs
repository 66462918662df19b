namespace Orvane.Engine.UI;

/// <summary>
/// Where a fill starts: for a radial fill the direction from the centre in which the sweep begins;
/// for a horizontal bar Left or Right, for a vertical bar Bottom or Top (the others count as Left and
/// Bottom).
/// </summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}
