using System.Numerics;
using Orvane.Engine.Core;

namespace Orvane.Engine.UI;

/// <summary>One interface element under a screen point: the object, the graphic that was hit, its canvas and the object's layer.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, int Layer, Vector2 ScreenPosition);
