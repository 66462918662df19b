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
    /// copy of the whole picture is ever held outside the GPU. An id of 0 means the GPU refused it.
    /// </summary>
    public static unsafe RaylibTexture2D LoadInBands(Rendering.Texture2D texture)
    {
        int width = texture.Width;
        int height = texture.Height;
        int rows = Math.Clamp(BandBytes / (width * sizeof(Color32)), 1, height);
        var native = new RaylibTexture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (native.Id == 0)
        {
            return native;
        }

        int count = rows * width;
        var buffer = (Color32*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Color32));
        try
        {
            texture.TryCopyBandsFromSource(new Span<Color32>(buffer, count), (firstRow, rowCount) =>
                Raylib_cs.Raylib.UpdateTextureRec(native, new Rectangle(0, firstRow, width, rowCount), buffer));
        }
        catch
        {
            Raylib_cs.Raylib.UnloadTexture(native);
            throw;
        }
        finally
        {
            NativeMemory.Free(buffer);
        }

        return native;
    }
}
