using System.Runtime.InteropServices;
using Orvane.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Turns a font Raylib just baked into a one-channel atlas. Raylib's atlas holds white in its first
/// channel and the glyphs' coverage in its second; the GPU is told to read the one channel left as
/// alpha and to show white, so every sampled colour stays the same. Raylib also keeps each glyph's
/// picture in memory for drawing text into images, which the device never does: those go too.
/// </summary>
internal static unsafe class OneChannelFont
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlGreen = 0x1904;
    private const int GlRed = 0x1903;
    private const int GlOne = 1;
    private const int GlUnsignedByte = 0x1401;
    private const int GlPackAlignment = 0x0D05;
    private const int GlTextureSwizzleR = 0x8E42;
    private const int GlTextureSwizzleG = 0x8E43;
    private const int GlTextureSwizzleB = 0x8E44;
    private const int GlTextureSwizzleA = 0x8E45;

    /// <summary>Replaces the font's atlas with its one-channel form; a font left as it was (logged) when the GL calls are not there.</summary>
    public static void Shrink(ref Raylib_cs.Font font)
    {
        var atlas = font.Texture;
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1)
        {
            return;
        }

        int count = atlas.Width * atlas.Height;
        var coverage = (byte*)NativeMemory.Alloc((nuint)count);
        try
        {
            GlBindTexture(GlTexture2D, atlas.Id);
            GlPixelStorei(GlPackAlignment, 1);
            GlGetTexImage(GlTexture2D, 0, GlGreen, GlUnsignedByte, coverage);
            GlPixelStorei(GlPackAlignment, 4);
            GlBindTexture(GlTexture2D, 0);

            var image = new Image { Data = coverage, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            var single = LoadTextureFromImage(image);
            if (single.Id == 0)
            {
                return;
            }

            GlBindTexture(GlTexture2D, single.Id);
            GlTexParameteri(GlTexture2D, GlTextureSwizzleR, GlOne);
            GlTexParameteri(GlTexture2D, GlTextureSwizzleG, GlOne);
            GlTexParameteri(GlTexture2D, GlTextureSwizzleB, GlOne);
            GlTexParameteri(GlTexture2D, GlTextureSwizzleA, GlRed);
            GlBindTexture(GlTexture2D, 0);
            UnloadTexture(atlas);
            font.Texture = single;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"Fonts keep two channels on this system ({e.Message})");
        }
        finally
        {
            NativeMemory.Free(coverage);
        }

        for (int i = 0; i < font.GlyphCount; i++)
        {
            // Unloading the font later frees these again: a freed picture is left empty.
            UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(int target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static extern void GlPixelStorei(int name, int value);

    [DllImport("libGL.so.1", EntryPoint = "glGetTexImage")]
    private static extern void GlGetTexImage(int target, int level, int format, int type, void* pixels);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(int target, int name, int value);
}
