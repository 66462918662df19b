using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Art;

/// <summary>
/// The two halves of a module. Each half's pivot lies on the cut, at the module's pivot height, so
/// both halves placed at the module's position draw the whole module; then they slide apart.
/// </summary>
public sealed record SpritePair(Sprite Left, Sprite Right);
