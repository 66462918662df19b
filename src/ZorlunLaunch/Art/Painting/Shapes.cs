/*
 * Builds compound shapes out of signed distances, where a point inside measures below zero, a
 * point outside above zero and the edge is at zero. The static methods let the compiler infer the
 * generic arguments; the nested structs do the work, asking the parts they hold for a distance, so
 * a call runs from the outermost shape down to the plain ones. Unions, cuts and growth change the
 * distances, while turns, moves and mirrors change the point before passing it on. Bounds follows
 * the same nesting but carries the box forwards, to where the shape ends up.
 */
using System.Numerics;

namespace ZorlunLaunch.Art.Painting;

/// <summary>
/// Ways of combining and moving shapes. Each is a generic struct over its parts, so a combined shape
/// is still one inlined distance call per pixel.
/// </summary>
public static class Shapes
{
    public static Joined<TA, TB> Union<TA, TB>(in TA a, in TB b)
        where TA : struct, IShape
        where TB : struct, IShape => new(a, b);

    public static Melted<TA, TB> SmoothUnion<TA, TB>(in TA a, in TB b, float blend)
        where TA : struct, IShape
        where TB : struct, IShape => new(a, b, blend);

    public static Intersection<TA, TB> Intersect<TA, TB>(in TA a, in TB b)
        where TA : struct, IShape
        where TB : struct, IShape => new(a, b);

    /// <summary>
    /// Order matters here: a is kept and b is the cutter.
    /// </summary>
    public static Difference<TA, TB> Subtract<TA, TB>(in TA a, in TB b)
        where TA : struct, IShape
        where TB : struct, IShape => new(a, b);

    public static Grown<T> Grow<T>(in T shape, float by)
        where T : struct, IShape => new(shape, by);

    public static Band<T> Shell<T>(in T shape, float thickness)
        where T : struct, IShape => new(shape, thickness);

    public static Rotated<T> Rotate<T>(in T shape, Vector2 pivot, float radians)
        where T : struct, IShape => new(shape, pivot, radians);

    public static Moved<T> Move<T>(in T shape, Vector2 by)
        where T : struct, IShape => new(shape, by);

    public static Mirrored<T> Mirror<T>(in T shape, float axisX)
        where T : struct, IShape => new(shape, axisX);

    /// <summary>
    /// Pass only the right-hand half; the left one comes from folding the point, so the part is
    /// measured once.
    /// </summary>
    public static Paired<T> Pair<T>(in T rightHand, float axisX)
        where T : struct, IShape => new(rightHand, axisX);

    /// <summary>Both shapes.</summary>
    public readonly struct Joined<TA, TB>(TA a, TB b) : IShape
        where TA : struct, IShape
        where TB : struct, IShape
    {
        private readonly TA _a = a;
        private readonly TB _b = b;

        public PixelBox Bounds => _a.Bounds.Union(_b.Bounds);

        /// <summary>
        /// The nearer part decides, so a point inside either one gets a negative distance.
        /// </summary>
        public float Distance(Vector2 p) => MathF.Min(_a.Distance(p), _b.Distance(p));
    }

    /// <summary>Both shapes melted together over <c>blend</c> pixels, the way soft bodies join.</summary>
    public readonly struct Melted<TA, TB>(TA a, TB b, float blend) : IShape
        where TA : struct, IShape
        where TB : struct, IShape
    {
        private readonly TA _a = a;
        private readonly TB _b = b;
        /// <summary>
        /// The floor keeps Distance from dividing by zero: with a blend of 0, two equal distances
        /// would give 0 / 0.
        /// </summary>
        private readonly float _k = MathF.Max(blend, 1e-3f);

        /// <summary>
        /// The melt pushes the edge out by at most a quarter of the blend, reached where both
        /// distances are equal, so the box needs just that much more room.
        /// </summary>
        public PixelBox Bounds => _a.Bounds.Union(_b.Bounds).Grow(_k * 0.25f);

        public float Distance(Vector2 p)
        {
            var da = _a.Distance(p);
            var db = _b.Distance(p);
            // h runs from 0, where the distances differ by the blend or more and this is a plain
            // union, to 1 where they are equal. With a blend of 8 and both distances 2, h is 1 and
            // the result is 2 - 2 = 0, so the edge passes through a point that lies 2 pixels
            // outside both parts.
            var h = MathF.Max(_k - MathF.Abs(da - db), 0f) / _k;
            return MathF.Min(da, db) - (h * h * _k * 0.25f);
        }
    }

    /// <summary>Where both shapes overlap.</summary>
    public readonly struct Intersection<TA, TB>(TA a, TB b) : IShape
        where TA : struct, IShape
        where TB : struct, IShape
    {
        private readonly TA _a = a;
        private readonly TB _b = b;

        public PixelBox Bounds => _a.Bounds.Intersect(_b.Bounds);

        /// <summary>
        /// The farther part decides, so a point must be inside both to come out negative.
        /// </summary>
        public float Distance(Vector2 p) => MathF.Max(_a.Distance(p), _b.Distance(p));
    }

    /// <summary>The first shape with the second cut out of it.</summary>
    public readonly struct Difference<TA, TB>(TA a, TB b) : IShape
        where TA : struct, IShape
        where TB : struct, IShape
    {
        private readonly TA _a = a;
        private readonly TB _b = b;

        /// <summary>
        /// Cutting can only take pixels away, so the first shape's box still holds the result.
        /// </summary>
        public PixelBox Bounds => _a.Bounds;

        /// <summary>
        /// Negating the cutter's distance swaps its inside and outside, and the maximum then keeps
        /// what is inside a and outside b.
        /// </summary>
        public float Distance(Vector2 p) => MathF.Max(_a.Distance(p), -_b.Distance(p));
    }

    /// <summary>The shape grown outwards (negative shrinks); growing rounds every corner.</summary>
    public readonly struct Grown<T>(T shape, float by) : IShape
        where T : struct, IShape
    {
        private readonly T _shape = shape;
        private readonly float _by = by;

        /// <summary>
        /// A shrunk shape keeps its old box, which is larger than needed but still covers it.
        /// </summary>
        public PixelBox Bounds => _shape.Bounds.Grow(MathF.Max(_by, 0f));

        public float Distance(Vector2 p) => _shape.Distance(p) - _by;
    }

    /// <summary>A band of <c>thickness</c> pixels centred on the shape's edge.</summary>
    public readonly struct Band<T>(T shape, float thickness) : IShape
        where T : struct, IShape
    {
        private readonly T _shape = shape;
        private readonly float _half = thickness * 0.5f;

        public PixelBox Bounds => _shape.Bounds.Grow(_half);

        /// <summary>
        /// Dropping the sign measures from the edge in both directions, so a thickness of 4 keeps
        /// the points within 2 pixels either side of it.
        /// </summary>
        public float Distance(Vector2 p) => MathF.Abs(_shape.Distance(p)) - _half;
    }

    /// <summary>The shape turned anticlockwise about a pivot.</summary>
    public readonly struct Rotated<T> : IShape
        where T : struct, IShape
    {
        private readonly T _shape;
        private readonly Vector2 _pivot;
        private readonly float _cos;
        private readonly float _sin;

        public Rotated(T shape, Vector2 pivot, float radians)
        {
            _shape = shape;
            _pivot = pivot;
            _cos = MathF.Cos(radians);
            _sin = MathF.Sin(radians);
        }

        public PixelBox Bounds
        {
            get
            {
                var inner = _shape.Bounds;
                if (inner.IsEmpty)
                {
                    // The corners of an empty box describe no area, so it is passed on without
                    // being turned.
                    return inner;
                }

                // The upright box around the four turned corners contains the turned shape, though
                // it may be looser than the shape needs.
                return PixelBox.Empty
                    .Include(Turn(new Vector2(inner.MinX, inner.MinY)))
                    .Include(Turn(new Vector2(inner.MaxX, inner.MinY)))
                    .Include(Turn(new Vector2(inner.MinX, inner.MaxY)))
                    .Include(Turn(new Vector2(inner.MaxX, inner.MaxY)));
            }
        }

        /// <summary>
        /// Turns the point backwards about the pivot and measures the unturned shape there. With a
        /// quarter turn about the origin, the point (0, 1) is looked up at (1, 0). Turn is the
        /// exact opposite and serves Bounds; a sign changed in one must change in the other, or the
        /// box no longer covers the shape.
        /// </summary>
        public float Distance(Vector2 p)
        {
            var q = p - _pivot;
            return _shape.Distance(_pivot + new Vector2((q.X * _cos) + (q.Y * _sin), (q.Y * _cos) - (q.X * _sin)));
        }

        private Vector2 Turn(Vector2 p)
        {
            var q = p - _pivot;
            return _pivot + new Vector2((q.X * _cos) - (q.Y * _sin), (q.X * _sin) + (q.Y * _cos));
        }
    }

    /// <summary>The shape moved by an offset.</summary>
    public readonly struct Moved<T>(T shape, Vector2 by) : IShape
        where T : struct, IShape
    {
        private readonly T _shape = shape;
        private readonly Vector2 _by = by;

        public PixelBox Bounds => _shape.Bounds.Offset(_by);

        /// <summary>
        /// The point moves against the offset while the box moves with it.
        /// </summary>
        public float Distance(Vector2 p) => _shape.Distance(p - _by);
    }

    /// <summary>The shape reflected left-right about the vertical line x = axis.</summary>
    public readonly struct Mirrored<T>(T shape, float axisX) : IShape
        where T : struct, IShape
    {
        private readonly T _shape = shape;
        private readonly float _axis = axisX;

        public PixelBox Bounds
        {
            get
            {
                var b = _shape.Bounds;
                // Reflection swaps left and right, so the old maximum gives the new minimum: about
                // x = 50, a box from 60 to 80 becomes 20 to 40.
                return b.IsEmpty ? b : new PixelBox((2f * _axis) - b.MaxX, b.MinY, (2f * _axis) - b.MinX, b.MaxY);
            }
        }

        public float Distance(Vector2 p) => _shape.Distance(new Vector2((2f * _axis) - p.X, p.Y));
    }

    /// <summary>
    /// A right-hand shape and its mirror image on the left of x = axis (two eyes, two ears, two fins)
    /// for the price of one; the shape must lie right of the axis.
    /// </summary>
    public readonly struct Paired<T>(T rightHand, float axisX) : IShape
        where T : struct, IShape
    {
        private readonly T _shape = rightHand;
        private readonly float _axis = axisX;

        public PixelBox Bounds
        {
            get
            {
                var b = _shape.Bounds;
                return b.IsEmpty ? b : b.Union(new PixelBox((2f * _axis) - b.MaxX, b.MinY, (2f * _axis) - b.MinX, b.MaxY));
            }
        }

        /// <summary>
        /// Folds points left of the axis over to the right: with the axis at 50, x = 30 is measured
        /// at 70. Nothing of the shape left of the axis is ever sampled, so a part reaching across
        /// it would be lost.
        /// </summary>
        public float Distance(Vector2 p) => _shape.Distance(new Vector2(_axis + MathF.Abs(p.X - _axis), p.Y));
    }
}
