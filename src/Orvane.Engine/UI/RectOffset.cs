namespace Orvane.Engine.UI;

/// <summary>Space kept free inside each edge of a rectangle (layout group padding), in interface units.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public static readonly RectOffset Zero = default;

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;

    /// <summary>The same space on every side.</summary>
    public static RectOffset All(float space) => new(space, space, space, space);
}
