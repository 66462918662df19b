using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace ZorlunLaunch.Art;

/// <summary>A sprite meant to be drawn sliced (<see cref="ImageType.Sliced"/>) with these borders, in sprite pixels.</summary>
public sealed record NineSlice(Sprite Sprite, RectOffset Border)
{
    /// <summary>Sets an image up to draw this: sprite, sliced type and borders.</summary>
    public void ApplyTo(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Sprite = Sprite;
        image.Type = ImageType.Sliced;
        image.Border = Border;
    }
}
