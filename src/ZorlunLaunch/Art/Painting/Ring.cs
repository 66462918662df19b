using System.Numerics;

namespace ZorlunLaunch.Art.Painting;

/// <summary>A circular band of <see cref="Thickness"/> pixels centred on <see cref="Radius"/>.</summary>
public readonly struct Ring(Vector2 centre, float radius, float thickness) : IShape
{
    public Vector2 Centre { get; } = centre;

    public float Radius { get; } = radius;

    public float Thickness { get; } = thickness;

    public PixelBox Bounds => PixelBox.Around(Centre, new Vector2(Radius + (Thickness * 0.5f)));

    public float Distance(Vector2 p) => MathF.Abs(Vector2.Distance(p, Centre) - Radius) - (Thickness * 0.5f);
}
