using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Raylib_cs;
using Texture2D = Orvane.Engine.Rendering.Texture2D;
using static Raylib_cs.Raylib;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Reads PNG, JPEG, BMP, GIF (first frame), TGA and QOI files into engine textures with Raylib's image
/// loader. Works without a window.
/// </summary>
public sealed unsafe class RaylibImageDecoder : IImageDecoder
{
    /// <summary>File extensions (lower case, with the dot) of the pictures this decoder reads.</summary>
    public static IReadOnlyList<string> Extensions { get; } = [".png", ".jpg", ".jpeg", ".bmp", ".gif", ".tga", ".qoi"];

    /// <summary>Whether a file's name says it is a picture this decoder reads.</summary>
    public static bool IsImagePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string extension = Path.GetExtension(path);
        foreach (string known in Extensions)
        {
            if (string.Equals(extension, known, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether a file's first bytes are those of a picture this decoder reads (TGA files carry no
    /// signature, so their name decides). <paramref name="header"/> needs at most 8 bytes.
    /// </summary>
    public static bool HasImageSignature(ReadOnlySpan<byte> header, string path)
    {
        ReadOnlySpan<byte> png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        return header.StartsWith(png)
            || header.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])
            || header.StartsWith("GIF87a"u8)
            || header.StartsWith("GIF89a"u8)
            || header.StartsWith("BM"u8)
            || header.StartsWith("qoif"u8)
            || string.Equals(Path.GetExtension(path), ".tga", StringComparison.OrdinalIgnoreCase);
    }

    public Texture2D Decode(byte[] encoded, string fileExtension, string name)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ArgumentNullException.ThrowIfNull(fileExtension);
        if (encoded.Length == 0)
        {
            throw new InvalidDataException($"'{name}' is empty");
        }

        Image image;
        fixed (byte* data = encoded)
        {
            using var type = fileExtension.ToLowerInvariant().ToUtf8Buffer();
            image = LoadImageFromMemory(type.AsPointer(), data, encoded.Length);
        }

        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            throw new InvalidDataException($"'{name}' is not a {fileExtension} picture that can be read");
        }

        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            }

            var texture = new Texture2D(image.Width, image.Height, name);
            new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height).CopyTo(texture.Pixels);
            texture.Apply();
            return texture;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
