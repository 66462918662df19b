namespace Orvane.Engine.Rendering;

/// <summary>A rectangle of texture coordinates (0..1, v = 0 at the top row).</summary>
public readonly record struct UvRect(float U0, float V0, float U1, float V1)
{
    public static readonly UvRect Full = new(0f, 0f, 1f, 1f);
}
