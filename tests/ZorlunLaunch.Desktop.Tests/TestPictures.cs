using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ZorlunLaunch.Desktop.Tests;

/// <summary>Small picture files made on the spot with Raylib's encoder.</summary>
internal static unsafe class TestPictures
{
    /// <summary>A 2x2 PNG: red, green on the top row; blue, half-transparent white below.</summary>
    public static byte[] TwoByTwoPng()
    {
        var image = GenImageColor(2, 2, new Color(0, 0, 0, 255));
        try
        {
            ImageDrawPixel(ref image, 0, 0, new Color(255, 0, 0, 255));
            ImageDrawPixel(ref image, 1, 0, new Color(0, 255, 0, 255));
            ImageDrawPixel(ref image, 0, 1, new Color(0, 0, 255, 255));
            ImageDrawPixel(ref image, 1, 1, new Color(255, 255, 255, 128));
            int size;
            using var type = ".png".ToUtf8Buffer();
            byte* data = ExportImageToMemory(image, type.AsPointer(), &size);
            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                MemFree(data);
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
