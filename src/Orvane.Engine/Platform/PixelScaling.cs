using Orvane.Engine.Rendering;

namespace Orvane.Engine.Platform;

/// <summary>Resizing RGBA pixel grids (top row first) without a graphics device: camera pictures and their previews.</summary>
public static class PixelScaling
{
    /// <summary>The largest size that keeps the aspect and fits <paramref name="maxSide"/> on either side; the size itself when it fits.</summary>
    public static (int Width, int Height) Fit(int width, int height, int maxSide)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSide, 1);
        if (width <= maxSide && height <= maxSide)
        {
            return (width, height);
        }

        double scale = (double)maxSide / Math.Max(width, height);
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }

    /// <summary>
    /// Shrinks by averaging every source pixel a target pixel covers, so thin lines and small modules
    /// of a code survive as grey rather than vanish. Target no larger than the source.
    /// </summary>
    public static void AreaAverage(ReadOnlySpan<Color32> source, int width, int height, Span<Color32> target, int targetWidth, int targetHeight)
    {
        Check(source, width, height, target, targetWidth, targetHeight);
        for (int ty = 0; ty < targetHeight; ty++)
        {
            int y0 = (int)((long)ty * height / targetHeight);
            int y1 = Math.Max(y0 + 1, (int)((long)(ty + 1) * height / targetHeight));
            for (int tx = 0; tx < targetWidth; tx++)
            {
                int x0 = (int)((long)tx * width / targetWidth);
                int x1 = Math.Max(x0 + 1, (int)((long)(tx + 1) * width / targetWidth));
                long r = 0, g = 0, b = 0, a = 0;
                for (int y = y0; y < y1; y++)
                {
                    ReadOnlySpan<Color32> row = source.Slice((y * width) + x0, x1 - x0);
                    foreach (Color32 p in row)
                    {
                        r += p.R;
                        g += p.G;
                        b += p.B;
                        a += p.A;
                    }
                }

                long n = (long)(y1 - y0) * (x1 - x0);
                target[(ty * targetWidth) + tx] = new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), (byte)(a / n));
            }
        }
    }

    /// <summary>Resizes by taking the nearest source pixel: cheap enough for a preview every frame.</summary>
    public static void Nearest(ReadOnlySpan<Color32> source, int width, int height, Span<Color32> target, int targetWidth, int targetHeight, int targetStride)
    {
        if (targetStride < targetWidth || target.Length < ((targetHeight - 1) * targetStride) + targetWidth)
        {
            throw new ArgumentException($"the target cannot hold {targetWidth}x{targetHeight} pixels at a stride of {targetStride}", nameof(target));
        }

        if (source.Length != width * height)
        {
            throw new ArgumentException($"the source has {source.Length} pixels, not {width}x{height}", nameof(source));
        }

        for (int ty = 0; ty < targetHeight; ty++)
        {
            int sy = (int)((long)ty * height / targetHeight);
            ReadOnlySpan<Color32> row = source.Slice(sy * width, width);
            Span<Color32> line = target.Slice(ty * targetStride, targetWidth);
            for (int tx = 0; tx < targetWidth; tx++)
            {
                line[tx] = row[(int)((long)tx * width / targetWidth)];
            }
        }
    }

    private static void Check(ReadOnlySpan<Color32> source, int width, int height, Span<Color32> target, int targetWidth, int targetHeight)
    {
        if (width <= 0 || height <= 0 || source.Length != width * height)
        {
            throw new ArgumentException($"the source has {source.Length} pixels, not {width}x{height}", nameof(source));
        }

        if (targetWidth <= 0 || targetHeight <= 0 || targetWidth > width || targetHeight > height || target.Length != targetWidth * targetHeight)
        {
            throw new ArgumentException($"the target must be {targetWidth}x{targetHeight} pixels and no larger than {width}x{height}", nameof(target));
        }
    }
}
