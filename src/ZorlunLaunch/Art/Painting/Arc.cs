/*
 * Gives the signed distance to a thick arc, negative inside the stroke; the constructor works out
 * both end points once for Distance to reuse.
 */
using System.Numerics;

namespace ZorlunLaunch.Art.Painting;

/// <summary>
/// Part of a ring with round ends: from <see cref="StartAngle"/> (radians, 0 pointing right) turning
/// anticlockwise through <see cref="Sweep"/>. Smiles, brows and the spinner are arcs.
/// </summary>
public readonly struct Arc : IShape
{
    public Arc(Vector2 centre, float radius, float thickness, float startAngle, float sweep)
    {
        Centre = centre;
        Radius = radius;
        Thickness = thickness;
        StartAngle = startAngle;
        // A negative sweep becomes 0, leaving a round dot at the start.
        Sweep = Math.Clamp(sweep, 0f, MathF.Tau);
        Start = centre + (radius * new Vector2(MathF.Cos(startAngle), MathF.Sin(startAngle)));
        End = centre + (radius * new Vector2(MathF.Cos(startAngle + Sweep), MathF.Sin(startAngle + Sweep)));
    }

    public Vector2 Centre { get; }

    public float Radius { get; }

    public float Thickness { get; }

    public float StartAngle { get; }

    public float Sweep { get; }

    private Vector2 Start { get; }

    private Vector2 End { get; }

    public PixelBox Bounds => PixelBox.Around(Centre, new Vector2(Radius + (Thickness * 0.5f)));

    public float Distance(Vector2 p)
    {
        var q = p - Centre;
        var angle = MathF.Atan2(q.Y, q.X) - StartAngle;
        // Wraps the angle into one turn from the start, so arcs crossing the ±π jump of Atan2
        // work: -1.5π gains 2π and becomes 0.5π.
        angle -= MathF.Floor(angle / MathF.Tau) * MathF.Tau;
        if (angle <= Sweep)
        {
            return MathF.Abs(q.Length() - Radius) - (Thickness * 0.5f);
        }

        // Beyond the sweep the nearer end point decides, which rounds the ends.
        return MathF.Min(Vector2.Distance(p, Start), Vector2.Distance(p, End)) - (Thickness * 0.5f);
    }
}
