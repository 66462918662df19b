using System.Numerics;

namespace ZorlunLaunch.Art.Painting;

/// <summary>
/// A shape given as a signed distance in pixels (negative inside, zero on the edge, positive outside),
/// so the painter can soften every edge over one pixel and grow a shape for its outline. Shapes are
/// small structs: the painter's generic loops call them without a virtual call per pixel.
/// </summary>
public interface IShape
{
    /// <summary>The box the inside of the shape lies in (the painter adds room for outlines and blur).</summary>
    PixelBox Bounds { get; }

    /// <summary>The signed distance from <paramref name="p"/> to the edge, in pixels.</summary>
    float Distance(Vector2 p);
}
