using System.Numerics;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Art.Painting;

/// <summary>What fills a shape: one colour, or a gradient along a line or out from a centre.</summary>
public readonly struct Paint
{
    private readonly Kind _kind;
    private readonly Vector4 _solid;
    private readonly Gradient? _gradient;
    private readonly Vector2 _from;
    private readonly Vector2 _axis;
    private readonly float _radius;

    private Paint(Kind kind, Vector4 solid, Gradient? gradient, Vector2 from, Vector2 axis, float radius)
    {
        _kind = kind;
        _solid = solid;
        _gradient = gradient;
        _from = from;
        _axis = axis;
        _radius = radius;
    }

    private enum Kind
    {
        Solid,
        Linear,
        Radial,
    }

    public static implicit operator Paint(Color color) => Solid(color);

    public static Paint Solid(Color color) => new(Kind.Solid, Painter.Premultiply(color), null, default, default, 0f);

    /// <summary>The gradient's 0 at <paramref name="from"/>, its 1 at <paramref name="to"/>, constant across.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, Gradient gradient)
    {
        ArgumentNullException.ThrowIfNull(gradient);
        var d = to - from;
        var lengthSquared = d.LengthSquared();
        var axis = lengthSquared > 0f ? d / lengthSquared : Vector2.Zero;
        return new Paint(Kind.Linear, default, gradient, from, axis, 0f);
    }

    public static Paint Linear(Vector2 from, Color fromColor, Vector2 to, Color toColor) =>
        Linear(from, to, Gradient.Of(fromColor, toColor));

    /// <summary>Bottom to top between two heights.</summary>
    public static Paint Vertical(float bottomY, Color bottom, float topY, Color top) =>
        Linear(new Vector2(0f, bottomY), new Vector2(0f, topY), Gradient.Of(bottom, top));

    /// <summary>The gradient's 0 at <paramref name="centre"/>, its 1 at <paramref name="radius"/> and beyond.</summary>
    public static Paint Radial(Vector2 centre, float radius, Gradient gradient)
    {
        ArgumentNullException.ThrowIfNull(gradient);
        return new Paint(Kind.Radial, default, gradient, centre, default, MathF.Max(radius, 1e-3f));
    }

    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        Radial(centre, radius, Gradient.Of(inner, outer));

    /// <summary>The premultiplied colour at <paramref name="p"/>.</summary>
    public Vector4 At(Vector2 p) => _kind switch
    {
        Kind.Linear => _gradient!.At(Vector2.Dot(p - _from, _axis)),
        Kind.Radial => _gradient!.At(Vector2.Distance(p, _from) / _radius),
        _ => _solid,
    };
}
