using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Art.Painting;

/// <summary>
/// A small vector painter: fills shapes given as signed distances into a picture, softening every
/// edge over one pixel (or over a chosen width for shadows and glows). Coordinates are pixels with
/// the origin at the bottom-left corner and y up, like sprite rectangles and the world; a pixel's
/// centre is at (x + 0.5, y + 0.5). Colours are kept premultiplied in floats while painting and come
/// out as straight-alpha bytes in <see cref="ToTexture"/>. Each fill only visits the pixels of its
/// shape's box. One painter is used by one thread.
/// </summary>
public sealed class Painter
{
    private readonly Vector4[] _pixels;
    private readonly Stack<(float[] Mask, PixelBox Box)> _clips = new();
    private float[]? _clip;
    private PixelBox _clipBox = PixelBox.Everything;

    public Painter(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 32L * 1024 * 1024)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size of at most 32 megapixels, got {width}x{height}.");
        }

        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The whole picture as a box.</summary>
    public PixelBox Frame => new(0f, 0f, Width, Height);

    public static Vector4 Premultiply(Color color)
    {
        var a = Math.Clamp(color.A, 0f, 1f);
        return new Vector4(color.R * a, color.G * a, color.B * a, a);
    }

    /// <summary>The colour at a pixel (x from the left, y from the bottom), straight alpha.</summary>
    public Color PixelAt(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        var p = _pixels[Index(x, y)];
        return p.W > 0f ? new Color(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W) : Color.Clear;
    }

    /// <summary>Fills the whole picture with one colour (clips still apply).</summary>
    public void Clear(in Paint paint) => Fill(new RoundedBox(Frame.Center, new Vector2(Width, Height), 0f), paint);

    /// <summary>Fills the shape with a one-pixel soft edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill<T>(in T shape, in Paint paint)
        where T : struct, IShape
    {
        if (!Range(shape.Bounds.Grow(1f), out var x0, out var y0, out var x1, out var y1))
        {
            return;
        }

        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f;
            var row = (Height - 1 - y) * Width;
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, py);
                var cover = Cover(shape.Distance(p));
                if (cover > 0f)
                {
                    Blend(row + x, paint.At(p), cover);
                }
            }
        }
    }

    /// <summary>Fills the shape with an edge that fades over <paramref name="softness"/> pixels, centred on the edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillSoft<T>(in T shape, in Paint paint, float softness)
        where T : struct, IShape
    {
        if (softness <= 1f)
        {
            Fill(shape, paint);
            return;
        }

        if (!Range(shape.Bounds.Grow(softness * 0.5f + 1f), out var x0, out var y0, out var x1, out var y1))
        {
            return;
        }

        var inverse = 1f / softness;
        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f;
            var row = (Height - 1 - y) * Width;
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, py);
                var cover = SoftCover(shape.Distance(p), inverse);
                if (cover > 0f)
                {
                    Blend(row + x, paint.At(p), cover);
                }
            }
        }
    }

    /// <summary>Fills the shape and rings it with an outline <paramref name="width"/> pixels wide outside its edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillOutlined<T>(in T shape, in Paint paint, Color outline, float width)
        where T : struct, IShape
    {
        if (width <= 0f)
        {
            Fill(shape, paint);
            return;
        }

        if (!Range(shape.Bounds.Grow(width + 1f), out var x0, out var y0, out var x1, out var y1))
        {
            return;
        }

        var ink = Premultiply(outline);
        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f;
            var row = (Height - 1 - y) * Width;
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, py);
                var d = shape.Distance(p);
                var outer = Cover(d - width);
                if (outer <= 0f)
                {
                    continue;
                }

                var inner = Cover(d);
                var color = inner > 0f ? Vector4.Lerp(ink, paint.At(p), inner) : ink;
                Blend(row + x, color, outer);
            }
        }
    }

    /// <summary>A band <paramref name="width"/> pixels wide along the shape's edge.</summary>
    public void Stroke<T>(in T shape, in Paint paint, float width)
        where T : struct, IShape => Fill(Shapes.Shell(shape, width), paint);

    /// <summary>A soft light around the shape that fades out over <paramref name="radius"/> pixels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow<T>(in T shape, Color color, float radius)
        where T : struct, IShape
    {
        if (!Range(shape.Bounds.Grow(radius + 1f), out var x0, out var y0, out var x1, out var y1))
        {
            return;
        }

        var glow = Premultiply(color);
        var inverse = 1f / MathF.Max(radius, 1f);
        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f;
            var row = (Height - 1 - y) * Width;
            for (var x = x0; x < x1; x++)
            {
                var d = shape.Distance(new Vector2(x + 0.5f, py));
                var t = 1f - Math.Clamp(d * inverse, 0f, 1f);
                if (t > 0f)
                {
                    Blend(row + x, glow, t * t);
                }
            }
        }
    }

    /// <summary>A soft shadow of the shape, moved by <paramref name="offset"/> and blurred over <paramref name="blur"/> pixels.</summary>
    public void Shadow<T>(in T shape, Color color, Vector2 offset, float blur)
        where T : struct, IShape => FillSoft(Shapes.Move(shape, offset), color, blur);

    /// <summary>
    /// Paints inside <paramref name="body"/> wherever it is outside <paramref name="lit"/>, the boundary
    /// with <paramref name="lit"/> softened over <paramref name="softness"/> pixels: the cartoon shade on
    /// the dark side of a shape (pass the body moved towards the light as <paramref name="lit"/>) or a rim.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shade<TBody, TLit>(in TBody body, in TLit lit, in Paint paint, float softness)
        where TBody : struct, IShape
        where TLit : struct, IShape
    {
        if (!Range(body.Bounds.Grow(1f), out var x0, out var y0, out var x1, out var y1))
        {
            return;
        }

        var inverse = 1f / MathF.Max(softness, 1f);
        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f;
            var row = (Height - 1 - y) * Width;
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, py);
                var cover = Cover(body.Distance(p));
                if (cover <= 0f)
                {
                    continue;
                }

                cover *= 1f - SoftCover(lit.Distance(p), inverse);
                if (cover > 0f)
                {
                    Blend(row + x, paint.At(p), cover);
                }
            }
        }
    }

    /// <summary>Takes the shape out of what is painted (a hole), with a soft edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Erase<T>(in T shape)
        where T : struct, IShape
    {
        if (!Range(shape.Bounds.Grow(1f), out var x0, out var y0, out var x1, out var y1))
        {
            return;
        }

        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f;
            var row = (Height - 1 - y) * Width;
            for (var x = x0; x < x1; x++)
            {
                var cover = Cover(shape.Distance(new Vector2(x + 0.5f, py)));
                if (_clip != null)
                {
                    cover *= _clip[row + x];
                }

                if (cover > 0f)
                {
                    _pixels[row + x] *= 1f - cover;
                }
            }
        }
    }

    /// <summary>Until the matching <see cref="EndClip"/>, paint lands only inside the shape (and inside earlier clips).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BeginClip<T>(in T shape)
        where T : struct, IShape
    {
        // A pooled mask: only the pixels of its box are written, and every later read stays inside that box.
        var mask = ArrayPool<float>.Shared.Rent(_pixels.Length);
        var box = shape.Bounds.Grow(1f).Intersect(_clipBox);
        if (Range(box, out var x0, out var y0, out var x1, out var y1))
        {
            for (var y = y0; y < y1; y++)
            {
                var row = (Height - 1 - y) * Width;
                for (var x = x0; x < x1; x++)
                {
                    var cover = Cover(shape.Distance(new Vector2(x + 0.5f, y + 0.5f)));
                    mask[row + x] = _clip == null ? cover : cover * _clip[row + x];
                }
            }
        }

        _clips.Push((mask, box));
        _clip = mask;
        _clipBox = box;
    }

    public void EndClip()
    {
        if (_clips.Count == 0)
        {
            throw new InvalidOperationException("EndClip without a BeginClip.");
        }

        ArrayPool<float>.Shared.Return(_clips.Pop().Mask);
        if (_clips.TryPeek(out var outer))
        {
            _clip = outer.Mask;
            _clipBox = outer.Box;
        }
        else
        {
            _clip = null;
            _clipBox = PixelBox.Everything;
        }
    }

    /// <summary>Lays another picture over this one with its bottom-left corner at whole pixel (x, y).</summary>
    public void Draw(Painter picture, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(picture);
        for (var sy = 0; sy < picture.Height; sy++)
        {
            var ty = y + sy;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }

            for (var sx = 0; sx < picture.Width; sx++)
            {
                var tx = x + sx;
                if (tx < 0 || tx >= Width)
                {
                    continue;
                }

                var source = picture._pixels[picture.Index(sx, sy)];
                if (source.W > 0f)
                {
                    Blend(Index(tx, ty), source, 1f);
                }
            }
        }
    }

    /// <summary>
    /// Lays part of a texture over the picture, stretched to <paramref name="target"/> with bilinear
    /// sampling. Both rectangles count from the bottom-left with y up (like sprite rectangles);
    /// <paramref name="flipX"/> mirrors the source.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawImage(Texture2D texture, Rect source, Rect target, bool flipX = false, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(target.Width > 0f) || !(target.Height > 0f) || !(source.Width > 0f) || !(source.Height > 0f))
        {
            return;
        }

        if (!Range(new PixelBox(target.X, target.Y, target.XMax, target.YMax), out var x0, out var y0, out var x1, out var y1))
        {
            return;
        }

        var scaleX = source.Width / target.Width;
        var scaleY = source.Height / target.Height;
        for (var y = y0; y < y1; y++)
        {
            var v = source.Y + ((y + 0.5f - target.Y) * scaleY);
            if (v < source.Y || v > source.YMax)
            {
                continue;
            }

            var row = (Height - 1 - y) * Width;
            for (var x = x0; x < x1; x++)
            {
                var along = (x + 0.5f - target.X) * scaleX;
                if (along < 0f || along > source.Width)
                {
                    continue;
                }

                var u = flipX ? source.XMax - along : source.X + along;
                var color = Sample(texture, source, u, v);
                if (color.W > 0f)
                {
                    Blend(row + x, color, opacity);
                }
            }
        }
    }

    /// <summary>
    /// Lays part of a texture over the picture pixel for pixel, its bottom-left corner at whole pixel
    /// (x, y): no scaling and no filtering, so it is exact and quick.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawImage(Texture2D texture, Rect source, int x, int y, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var sx0 = (int)source.X;
        var sy0 = (int)source.Y;
        var width = (int)source.Width;
        var height = (int)source.Height;
        for (var row = 0; row < height; row++)
        {
            var ty = y + row;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }

            var sourceRow = (texture.Height - 1 - (sy0 + row)) * texture.Width;
            var targetRow = (Height - 1 - ty) * Width;
            for (var column = 0; column < width; column++)
            {
                var tx = x + column;
                if (tx < 0 || tx >= Width)
                {
                    continue;
                }

                var p = texture.Pixels[sourceRow + sx0 + column];
                if (p.A == 0)
                {
                    continue;
                }

                var a = p.A / 255f;
                Blend(targetRow + tx, new Vector4(p.R / 255f * a, p.G / 255f * a, p.B / 255f * a, a), opacity);
            }
        }
    }

    /// <summary>A bilinear, premultiplied sample at (u, v) in y-up texture pixels, kept inside <paramref name="source"/>.</summary>
    private static Vector4 Sample(Texture2D texture, Rect source, float u, float v)
    {
        var minX = (int)source.X;
        var minY = (int)source.Y;
        var maxX = (int)MathF.Ceiling(source.XMax) - 1;
        var maxY = (int)MathF.Ceiling(source.YMax) - 1;
        var fx = u - 0.5f;
        var fy = v - 0.5f;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = fx - ix;
        var ty = fy - iy;
        var a = Texel(texture, Math.Clamp(ix, minX, maxX), Math.Clamp(iy, minY, maxY));
        var b = Texel(texture, Math.Clamp(ix + 1, minX, maxX), Math.Clamp(iy, minY, maxY));
        var c = Texel(texture, Math.Clamp(ix, minX, maxX), Math.Clamp(iy + 1, minY, maxY));
        var d = Texel(texture, Math.Clamp(ix + 1, minX, maxX), Math.Clamp(iy + 1, minY, maxY));
        return Vector4.Lerp(Vector4.Lerp(a, b, tx), Vector4.Lerp(c, d, tx), ty);
    }

    private static Vector4 Texel(Texture2D texture, int x, int y)
    {
        var p = texture.Pixels[((texture.Height - 1 - y) * texture.Width) + x];
        var a = p.A / 255f;
        return new Vector4(p.R / 255f * a, p.G / 255f * a, p.B / 255f * a, a);
    }

    /// <summary>
    /// The picture as a texture (straight alpha, top row first). Fully clear pixels next to painted ones
    /// take their neighbours' colour, so bilinear filtering never pulls a dark fringe into an edge.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height, name);
        var output = texture.Pixels;
        var known = new byte[_pixels.Length];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = _pixels[i];
            var alpha = ToByte(p.W);
            if (alpha == 0)
            {
                continue;
            }

            var scale = 255f / p.W;
            output[i] = new Color32(Channel(p.X * scale), Channel(p.Y * scale), Channel(p.Z * scale), alpha);
            known[i] = 1;
        }

        Bleed(output, known, Width, Height);
        return texture;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SoftCover(float distance, float inverseSoftness)
    {
        var t = Math.Clamp(0.5f - (distance * inverseSoftness), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int index, Vector4 color, float cover)
    {
        if (_clip == null && cover >= 1f && color.W >= 1f)
        {
            _pixels[index] = color;
            return;
        }

        if (_clip != null)
        {
            cover *= _clip[index];
            if (cover <= 0f)
            {
                return;
            }
        }

        var source = color * cover;
        ref var target = ref _pixels[index];
        target = source + (target * (1f - source.W));
    }

    private int Index(int x, int y) => ((Height - 1 - y) * Width) + x;

    private bool Range(PixelBox box, out int x0, out int y0, out int x1, out int y1)
    {
        box = box.Intersect(_clipBox);
        x0 = Math.Max(0, (int)MathF.Floor(Math.Max(box.MinX, -1f)));
        y0 = Math.Max(0, (int)MathF.Floor(Math.Max(box.MinY, -1f)));
        x1 = Math.Min(Width, (int)MathF.Ceiling(Math.Min(box.MaxX, Width + 1f)));
        y1 = Math.Min(Height, (int)MathF.Ceiling(Math.Min(box.MaxY, Height + 1f)));
        return x1 > x0 && y1 > y0;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);

    /// <summary>A colour channel already scaled to 0..255 (premultiplied paint never goes below 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Channel(float scaled) => (byte)Math.Min((int)(scaled + 0.5f), 255);

    /// <summary>
    /// Gives each clear pixel beside painted ones their average colour (alpha stays 0). Walks out from
    /// the painted pixels, so a mostly empty picture costs little.
    /// </summary>
    private static void Bleed(Color32[] pixels, byte[] known, int width, int height)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (known[(y * width) + x] != 1)
                {
                    continue;
                }

                for (var dy = -1; dy <= 1; dy++)
                {
                    var ny = y + dy;
                    if (ny < 0 || ny >= height)
                    {
                        continue;
                    }

                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        if (nx >= 0 && nx < width && known[(ny * width) + nx] == 0)
                        {
                            pixels[(ny * width) + nx] = Average(pixels, known, width, height, nx, ny);
                            known[(ny * width) + nx] = 2;
                        }
                    }
                }
            }
        }
    }

    /// <summary>The mean colour of the painted pixels around (x, y), fully clear.</summary>
    private static Color32 Average(Color32[] pixels, byte[] known, int width, int height, int x, int y)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (var dy = -1; dy <= 1; dy++)
        {
            var ny = y + dy;
            if (ny < 0 || ny >= height)
            {
                continue;
            }

            for (var dx = -1; dx <= 1; dx++)
            {
                var nx = x + dx;
                if (nx < 0 || nx >= width || known[(ny * width) + nx] != 1)
                {
                    continue;
                }

                var c = pixels[(ny * width) + nx];
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        }

        return new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 0);
    }
}
