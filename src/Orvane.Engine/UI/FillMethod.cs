namespace Orvane.Engine.UI;

/// <summary>Which way a filled <see cref="Image"/> runs.</summary>
public enum FillMethod
{
    /// <summary>A bar from the left or the right edge.</summary>
    Horizontal,

    /// <summary>A bar from the bottom or the top edge.</summary>
    Vertical,

    /// <summary>A sweep around the centre, like a clock hand.</summary>
    Radial360,
}
