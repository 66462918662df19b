namespace Orvane.Engine.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine pieces: the corners keep their size, the edges and the middle stretch.</summary>
    Sliced,

    /// <summary>Only a part is drawn, set by the fill amount (a bar or a ring that runs down).</summary>
    Filled,
}
