using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

/// <summary>
/// A sprite (or, without one, a plain rectangle of its colour) drawn over its rectangle: whole, as
/// nine slices, or filled in part as a bar or a radial sweep.
/// </summary>
/// <remarks>
/// A radial fill is worked out on the rectangle as if it were a square running from -1 to 1 on both
/// axes, so the sweep reaches a corner at every eighth of a turn whatever the rectangle's shape. It is
/// drawn as a fan of triangles from the centre: one per side stretch the sweep covers (at most five),
/// wound counter-clockwise on the y-up screen.
/// </remarks>
public sealed class Image : Graphic
{
    private const float FullTurn = MathF.PI * 2f;
    private const float QuarterTurn = MathF.PI / 2f;
    private const float EighthTurn = MathF.PI / 4f;

    // The largest fan is six boundary points (five triangles); drawing is single-threaded.
    private static readonly Vertex2D[] FanVertices = new Vertex2D[18];
    private static readonly Vector2[] FanPoints = new Vector2[8];

    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Bottom;

    /// <summary>Whether a radial fill sweeps clockwise from its origin.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, 0..1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The slice borders in sprite pixels (drawn one interface unit per pixel, shrunk when they do not fit).</summary>
    public RectOffset Border { get; set; }

    /// <summary>Whether a sliced image draws its middle piece.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            RectTransform.SizeDelta = Sprite.Rect.Size;
        }
    }

    /// <summary>
    /// The triangles of a radial fill over the square -1..1, as points of a fan around the centre:
    /// writes the boundary points in sweep order into <paramref name="points"/> (room for 8) and returns
    /// how many there are (0 when nothing shows; the fan has one triangle fewer than points).
    /// </summary>
    public static int RadialFanPoints(float fillAmount, FillOrigin origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < 6)
        {
            throw new ArgumentException("A radial fan needs room for six points.", nameof(points));
        }

        fillAmount = float.IsNaN(fillAmount) ? 0f : Math.Clamp(fillAmount, 0f, 1f);
        if (fillAmount <= 0f)
        {
            return 0;
        }

        var start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => QuarterTurn,
            FillOrigin.Left => MathF.PI,
            _ => -QuarterTurn,
        };
        var direction = clockwise ? -1f : 1f; // y up: clockwise turns the angle down
        var sweep = fillAmount * FullTurn;
        const float epsilon = 1e-4f;

        var count = 0;
        points[count++] = OnSquare(start);
        var travelled = 0f;
        var current = start;
        while (true)
        {
            // The next corner strictly beyond the current angle in the sweep direction.
            var steps = (current - EighthTurn) / QuarterTurn;
            var corner = direction > 0f
                ? EighthTurn + ((MathF.Floor(steps + epsilon) + 1f) * QuarterTurn)
                : EighthTurn + ((MathF.Ceiling(steps - epsilon) - 1f) * QuarterTurn);
            var distance = MathF.Abs(corner - current);
            if (travelled + distance >= sweep - epsilon)
            {
                break;
            }

            points[count++] = OnSquare(corner);
            travelled += distance;
            current = corner;
        }

        points[count++] = OnSquare(start + (direction * sweep));
        return count;
    }

    protected override void OnDraw(IGraphicsDevice device, Color tint)
    {
        var rect = RectTransform;
        var local = rect.Rect;
        if (local.Width <= 0f || local.Height <= 0f)
        {
            return;
        }

        var sprite = Sprite;
        var texture = sprite?.Texture ?? Texture2D.WhitePixel;
        var uv = sprite?.Uv ?? UvRect.Full;
        var matrix = rect.LocalToWorld2D();

        if (PreserveAspect && sprite != null && Type != ImageType.Sliced)
        {
            local = FitAspect(local, sprite.Rect.Size, rect.Pivot);
        }

        switch (Type)
        {
            case ImageType.Sliced when sprite != null:
                DrawSliced(device, texture, sprite, matrix, local, tint);
                break;
            case ImageType.Filled:
                DrawFilled(device, texture, uv, matrix, local, tint);
                break;
            default:
                DrawPiece(device, texture, uv, matrix, local, tint);
                break;
        }
    }

    private void DrawFilled(IGraphicsDevice device, Texture2D texture, in UvRect uv, in Matrix3x2 matrix, Rect local, Color tint)
    {
        var amount = _fillAmount;
        if (amount <= 0f)
        {
            return;
        }

        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var width = local.Width * amount;
                var fromRight = FillOrigin == FillOrigin.Right;
                var part = new Rect(fromRight ? local.XMax - width : local.X, local.Y, width, local.Height);
                var u0 = uv.U0 + ((uv.U1 - uv.U0) * (fromRight ? 1f - amount : 0f));
                var u1 = uv.U0 + ((uv.U1 - uv.U0) * (fromRight ? 1f : amount));
                DrawPiece(device, texture, new UvRect(u0, uv.V0, u1, uv.V1), matrix, part, tint);
                break;
            }

            case FillMethod.Vertical:
            {
                var height = local.Height * amount;
                var fromTop = FillOrigin == FillOrigin.Top;
                var part = new Rect(local.X, fromTop ? local.YMax - height : local.Y, local.Width, height);

                // v runs downwards: the bottom of the sprite is V1.
                var vTop = fromTop ? uv.V0 : uv.V1 + ((uv.V0 - uv.V1) * amount);
                var vBottom = fromTop ? uv.V0 + ((uv.V1 - uv.V0) * amount) : uv.V1;
                DrawPiece(device, texture, new UvRect(uv.U0, vTop, uv.U1, vBottom), matrix, part, tint);
                break;
            }

            default:
                DrawRadial(device, texture, uv, matrix, local, tint);
                break;
        }
    }

    private void DrawRadial(IGraphicsDevice device, Texture2D texture, in UvRect uv, in Matrix3x2 matrix, Rect local, Color tint)
    {
        var count = RadialFanPoints(_fillAmount, FillOrigin, FillClockwise, FanPoints);
        if (count < 2)
        {
            return;
        }

        var centre = Vertex(Vector2.Zero, uv, matrix, local, tint);
        var vertices = 0;
        for (var i = 0; i < count - 1; i++)
        {
            var a = Vertex(FanPoints[i], uv, matrix, local, tint);
            var b = Vertex(FanPoints[i + 1], uv, matrix, local, tint);
            FanVertices[vertices++] = centre;

            // Keep every triangle counter-clockwise whichever way the sweep runs.
            if (FillClockwise)
            {
                FanVertices[vertices++] = b;
                FanVertices[vertices++] = a;
            }
            else
            {
                FanVertices[vertices++] = a;
                FanVertices[vertices++] = b;
            }
        }

        device.DrawTriangles(texture, FanVertices.AsSpan(0, vertices));
    }

    private void DrawSliced(IGraphicsDevice device, Texture2D texture, Sprite sprite, in Matrix3x2 matrix, Rect local, Color tint)
    {
        var border = Border;
        var uv = sprite.Uv;
        var spriteSize = sprite.Rect.Size;

        // Border widths on screen: one unit per sprite pixel, shrunk together when they do not fit.
        float left = border.Left, right = border.Right, bottom = border.Bottom, top = border.Top;
        if (left + right > local.Width && left + right > 0f)
        {
            var shrink = local.Width / (left + right);
            left *= shrink;
            right *= shrink;
        }

        if (bottom + top > local.Height && bottom + top > 0f)
        {
            var shrink = local.Height / (bottom + top);
            bottom *= shrink;
            top *= shrink;
        }

        Span<float> xs = stackalloc float[] { local.XMin, local.XMin + left, local.XMax - right, local.XMax };
        Span<float> ys = stackalloc float[] { local.YMin, local.YMin + bottom, local.YMax - top, local.YMax };
        var du = (uv.U1 - uv.U0) / spriteSize.X;
        var dv = (uv.V1 - uv.V0) / spriteSize.Y;
        Span<float> us = stackalloc float[] { uv.U0, uv.U0 + (border.Left * du), uv.U1 - (border.Right * du), uv.U1 };

        // v runs from the top row down, ys from the bottom up.
        Span<float> vs = stackalloc float[] { uv.V1, uv.V1 - (border.Bottom * dv), uv.V0 + (border.Top * dv), uv.V0 };
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !FillCenter)
                {
                    continue;
                }

                var width = xs[column + 1] - xs[column];
                var height = ys[row + 1] - ys[row];
                if (width <= 0f || height <= 0f)
                {
                    continue;
                }

                var piece = new Rect(xs[column], ys[row], width, height);
                DrawPiece(device, texture, new UvRect(us[column], vs[row + 1], us[column + 1], vs[row]), matrix, piece, tint);
            }
        }
    }

    private static void DrawPiece(IGraphicsDevice device, Texture2D texture, in UvRect uv, in Matrix3x2 matrix, Rect piece, Color tint)
    {
        Corners(matrix, piece, out var bl, out var br, out var tr, out var tl);
        device.DrawQuad(texture, uv, bl, br, tr, tl, tint);
    }

    private static Vertex2D Vertex(Vector2 square, in UvRect uv, in Matrix3x2 matrix, Rect local, Color tint)
    {
        var fx = (square.X + 1f) * 0.5f;
        var fy = (square.Y + 1f) * 0.5f;
        var position = new Vector2(local.X + (fx * local.Width), local.Y + (fy * local.Height));
        var texture = new Vector2(uv.U0 + ((uv.U1 - uv.U0) * fx), uv.V1 + ((uv.V0 - uv.V1) * fy));
        return new Vertex2D(Vector2.Transform(position, matrix), texture, tint);
    }

    private static Vector2 OnSquare(float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var scale = 1f / MathF.Max(MathF.Abs(cos), MathF.Abs(sin));
        return new Vector2(Math.Clamp(cos * scale, -1f, 1f), Math.Clamp(sin * scale, -1f, 1f));
    }

    private static Rect FitAspect(Rect area, Vector2 spriteSize, Vector2 pivot)
    {
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f)
        {
            return area;
        }

        var spriteRatio = spriteSize.X / spriteSize.Y;
        var areaRatio = area.Width / area.Height;
        if (spriteRatio > areaRatio)
        {
            var height = area.Width / spriteRatio;
            return new Rect(area.X, area.Y + ((area.Height - height) * pivot.Y), area.Width, height);
        }

        var width = area.Height * spriteRatio;
        return new Rect(area.X + ((area.Width - width) * pivot.X), area.Y, width, area.Height);
    }
}
