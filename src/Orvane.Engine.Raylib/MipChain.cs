using System.Runtime.InteropServices;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Raylib;

/// <summary>
/// A texture's mipmap levels made on the CPU, each level the 2x2 average of the one above, laid one after
/// another as the GPU upload takes them. The first mipmap the software rasteriser makes itself costs it
/// about 80 ms of setting up (once per process), which the first frame must not wait for.
/// </summary>
public static unsafe class MipChain
{
    /// <summary>Levels of a full chain down to 1x1, as the GPU counts them (each side halved, rounded down, at least 1).</summary>
    public static int Levels(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side /= 2)
        {
            levels++;
        }

        return levels;
    }

    /// <summary>Pixels in all the levels of a full chain.</summary>
    public static long PixelCount(int width, int height)
    {
        long total = 0;
        int levels = Levels(width, height);
        for (int i = 0; i < levels; i++)
        {
            total += (long)width * height;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        return total;
    }

    /// <summary>
    /// A native block holding <paramref name="pixels"/> and all its smaller levels (free it with
    /// <see cref="NativeMemory.Free"/>); <paramref name="levels"/> says how many.
    /// </summary>
    public static Color32* Build(ReadOnlySpan<Color32> pixels, int width, int height, out int levels)
    {
        if (pixels.Length < width * height)
        {
            throw new ArgumentException($"A {width}x{height} texture needs {width * height} pixels, not {pixels.Length}.", nameof(pixels));
        }

        levels = Levels(width, height);
        var chain = (Color32*)NativeMemory.Alloc((nuint)PixelCount(width, height), (nuint)sizeof(Color32));
        pixels[..(width * height)].CopyTo(new Span<Color32>(chain, width * height));
        Color32* source = chain;
        for (int level = 1; level < levels; level++)
        {
            Color32* target = source + (width * height);
            int nextWidth = Math.Max(1, width / 2);
            int nextHeight = Math.Max(1, height / 2);
            Halve(source, width, height, target, nextWidth, nextHeight);
            source = target;
            width = nextWidth;
            height = nextHeight;
        }

        return chain;
    }

    // Each pixel below is the mean of its 2x2 block above, taken as the software rasteriser's own mipmaps
    // take it (along the rows first, then down, rounding halves up at each step) so both give the same
    // pixels; a side of one pixel repeats its edge.
    private static void Halve(Color32* source, int width, int height, Color32* target, int nextWidth, int nextHeight)
    {
        for (int y = 0; y < nextHeight; y++)
        {
            Color32* row0 = source + ((long)Math.Min(2 * y, height - 1) * width);
            Color32* row1 = source + ((long)Math.Min((2 * y) + 1, height - 1) * width);
            Color32* output = target + ((long)y * nextWidth);
            for (int x = 0; x < nextWidth; x++)
            {
                int left = Math.Min(2 * x, width - 1);
                int right = Math.Min((2 * x) + 1, width - 1);
                Color32 a = row0[left], b = row0[right], c = row1[left], d = row1[right];
                output[x] = new Color32(
                    Mean(Mean(a.R, b.R), Mean(c.R, d.R)),
                    Mean(Mean(a.G, b.G), Mean(c.G, d.G)),
                    Mean(Mean(a.B, b.B), Mean(c.B, d.B)),
                    Mean(Mean(a.A, b.A), Mean(c.A, d.A)));
            }
        }
    }

    private static byte Mean(int a, int b) => (byte)((a + b + 1) >> 1);
}
