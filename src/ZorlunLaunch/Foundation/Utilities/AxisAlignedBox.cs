using System.Numerics;

namespace OrvaneGames.Utilities;

/// <summary>A box whose faces are parallel to the axes, given by its centre and full size.</summary>
public readonly record struct AxisAlignedBox(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - (Size * 0.5f);

    public Vector3 Max => Center + (Size * 0.5f);

    /// <summary>Whether the ray meets the box ahead of its origin; a ray starting inside always does.</summary>
    public bool IntersectRay(Ray ray)
    {
        Vector3 min = Min;
        Vector3 max = Max;
        float near = 0f;
        float far = float.PositiveInfinity;
        return Slab(ray.Origin.X, ray.Direction.X, min.X, max.X, ref near, ref far)
            && Slab(ray.Origin.Y, ray.Direction.Y, min.Y, max.Y, ref near, ref far)
            && Slab(ray.Origin.Z, ray.Direction.Z, min.Z, max.Z, ref near, ref far);
    }

    // Narrows [near, far], the stretch of the ray inside every slab so far; false once it is empty.
    private static bool Slab(float origin, float direction, float min, float max, ref float near, ref float far)
    {
        if (MathF.Abs(direction) < 1e-12f)
        {
            return origin >= min && origin <= max;
        }

        float t1 = (min - origin) / direction;
        float t2 = (max - origin) / direction;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        near = MathF.Max(near, t1);
        far = MathF.Min(far, t2);
        return near <= far;
    }
}
