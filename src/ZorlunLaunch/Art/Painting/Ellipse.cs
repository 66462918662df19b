using System.Numerics;

namespace ZorlunLaunch.Art.Painting;

/// <summary>An axis-aligned ellipse; its distance is the usual first-order estimate, exact enough for a one-pixel edge.</summary>
public readonly struct Ellipse(Vector2 centre, Vector2 radii) : IShape
{
    public Vector2 Centre { get; } = centre;

    public Vector2 Radii { get; } = radii;

    public PixelBox Bounds => PixelBox.Around(Centre, Radii);

    public float Distance(Vector2 p)
    {
        var q = p - Centre;
        var k0 = (q / Radii).Length();
        if (k0 < 1e-5f)
        {
            return -MathF.Min(Radii.X, Radii.Y);
        }

        var k1 = (q / (Radii * Radii)).Length();
        return k0 * (k0 - 1f) / k1;
    }
}
