using System.Numerics;

namespace Orvane.Engine.Rendering;

/// <summary>One vertex of a textured triangle: a screen position, a texture coordinate (0..1, v down) and a tint.</summary>
public readonly record struct Vertex2D(Vector2 Position, Vector2 Uv, Color Tint);
