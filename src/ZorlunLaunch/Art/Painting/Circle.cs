/*
 * Gives the signed distance to a disc: negative inside, zero on the rim, the radius negated at the
 * centre.
 */
using System.Numerics;

namespace ZorlunLaunch.Art.Painting;

public readonly struct Circle(Vector2 centre, float radius) : IShape
{
    public Vector2 Centre { get; } = centre;

    public float Radius { get; } = radius;

    public PixelBox Bounds => PixelBox.Around(Centre, new Vector2(Radius));

    public float Distance(Vector2 p) => Vector2.Distance(p, Centre) - Radius;
}
