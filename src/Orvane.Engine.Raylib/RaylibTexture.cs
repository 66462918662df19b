using System.Runtime.InteropServices;
using Orvane.Engine.Rendering;
using Raylib_cs;
using RaylibTexture2D = Raylib_cs.Texture2D;

namespace Orvane.Engine.Raylib;

/// <summary>The uploaded copy of an engine texture, kept in its <c>NativeHandle</c> by the device that made it.</summary>
internal sealed class RaylibTexture
{
    /// <summary>The most a band upload holds in memory at once; a page of baked art is sixteen times as much.</summary>
    public const int BandBytes = 1 << 20;

    public RaylibTexture(RaylibGraphicsDevice owner, RaylibTexture2D native)
    {
        Owner = owner;
        Native = native;
    }

    public RaylibGraphicsDevice Owner { get; }

    public RaylibTexture2D Native;

    /// <summary>The engine texture's version the GPU copy holds.</summary>
    public int Version;

    /// <summary>The filter last applied, so a change of mind re-applies it.</summary>
    public Rendering.TextureFilter Filter;

    public bool HasMipmaps;

    public bool Unloaded;

    /// <summary>
    /// Makes the GPU texture for <paramref name="texture"/> (which must be able to copy bands from its
    /// source) and fills it band by band through one buffer of at most <see cref="BandBytes"/>, so no
    /// copy of the whole picture is ever held outside the GPU. A page whose every pixel is a grey (red,
    /// green and blue alike, as a star field's) goes up in two channels, grey and alpha, which the GPU
    /// shows as the same colours for half the memory; should a later band hold a colour, the page goes
    /// up again in four. An id of 0 means the GPU refused it.
    /// </summary>
    public static unsafe RaylibTexture2D LoadInBands(Rendering.Texture2D texture)
    {
        int width = texture.Width;
        int height = texture.Height;
        int rows = Math.Clamp(BandBytes / (width * sizeof(Color32)), 1, height);
        int count = rows * width;
        var buffer = (Color32*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Color32));
        var native = default(RaylibTexture2D);
        try
        {
            bool grey = true;
            texture.TryCopyBandsFromSource(new Span<Color32>(buffer, count), (firstRow, rowCount) =>
            {
                int pixels = rowCount * width;
                if (grey && native.Id == 0 && firstRow == 0)
                {
                    grey = IsGrey(buffer, pixels);
                    native = Make(width, height, grey ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8);
                }

                if (native.Id == 0)
                {
                    return;
                }

                if (grey && !IsGrey(buffer, pixels))
                {
                    // A colour after all: the rest is read again in four channels.
                    grey = false;
                    Raylib_cs.Raylib.UnloadTexture(native);
                    native = default;
                    return;
                }

                if (grey)
                {
                    // Packed in place: grey and alpha take the first half of the band's own bytes.
                    var packed = (byte*)buffer;
                    for (int i = 0; i < pixels; i++)
                    {
                        Color32 c = buffer[i];
                        packed[2 * i] = c.R;
                        packed[(2 * i) + 1] = c.A;
                    }
                }

                Raylib_cs.Raylib.UpdateTextureRec(native, new Rectangle(0, firstRow, width, rowCount), buffer);
            });

            if (native.Id == 0 && !grey)
            {
                native = Make(width, height, PixelFormat.UncompressedR8G8B8A8);
                if (native.Id != 0)
                {
                    var rgba = native;
                    texture.TryCopyBandsFromSource(new Span<Color32>(buffer, count), (firstRow, rowCount) =>
                        Raylib_cs.Raylib.UpdateTextureRec(rgba, new Rectangle(0, firstRow, width, rowCount), buffer));
                }
            }
        }
        catch
        {
            if (native.Id != 0)
            {
                Raylib_cs.Raylib.UnloadTexture(native);
            }

            throw;
        }
        finally
        {
            NativeMemory.Free(buffer);
        }

        return native;
    }

    private static unsafe RaylibTexture2D Make(int width, int height, PixelFormat format) => new()
    {
        Id = Rlgl.LoadTexture(null, width, height, format, 1),
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = format,
    };

    private static unsafe bool IsGrey(Color32* pixels, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Color32 c = pixels[i];
            if (c.R != c.G || c.G != c.B)
            {
                return false;
            }
        }

        return true;
    }
}
