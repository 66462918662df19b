using Orvane.Engine.Rendering;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Art;

/// <summary>
/// One kind of character: four idle drawings (a bob and a blink on the last), four walking drawings
/// (stepping towards +x; flip the renderer to walk left) and the round icon of the speech display.
/// Figures have their pivot between the feet; they stand <see cref="Height"/> world units tall.
/// </summary>
public sealed record CharacterArt(ZorlunType Type, Color Color, IReadOnlyList<Sprite> IdleFrames, IReadOnlyList<Sprite> WalkFrames, Sprite Icon)
{
    /// <summary>Pixels per world unit of the figures.</summary>
    public const float PixelsPerUnit = 125f;

    /// <summary>The figure's size in world units (its picture; the character itself is a little smaller).</summary>
    public float Height => IdleFrames[0].Size.Y;
}
