namespace Orvane.Engine.Rendering;

/// <summary>Anything with a tint that colour and opacity tweens can drive (sprites, images, labels).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
