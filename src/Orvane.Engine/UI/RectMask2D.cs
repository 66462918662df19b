using Orvane.Engine.Core;

namespace Orvane.Engine.UI;

/// <summary>
/// Clips everything below it to its rectangle (on screen, the rectangle's screen-aligned bounds), for
/// drawing and for raycasts alike. Scroll views put one on their viewport.
/// </summary>
public sealed class RectMask2D : Component
{
}
