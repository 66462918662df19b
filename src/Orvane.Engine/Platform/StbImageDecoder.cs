using System.Runtime.InteropServices;
using Orvane.Engine.Rendering;
using StbImageSharp;

namespace Orvane.Engine.Platform;

/// <summary>
/// Reads PNG, JPEG, BMP, GIF (first frame), TGA and PSD files with StbImageSharp: managed code, no
/// window, safe on any thread, so big pictures can be decoded away from the main thread. Pictures
/// above <see cref="MaximumPixels"/> are refused from their header, before any pixel is unpacked.
/// </summary>
public sealed class StbImageDecoder : IImageDecoder
{
    /// <summary>The largest picture read (a 100-megapixel photo); a header claiming more is refused.</summary>
    public const long DefaultMaximumPixels = 100_000_000;

    public static StbImageDecoder Shared { get; } = new();

    public long MaximumPixels { get; init; } = DefaultMaximumPixels;

    public Texture2D Decode(byte[] encoded, string fileExtension, string name)
    {
        (Color32[] pixels, int width, int height) = DecodePixels(encoded, name);
        var texture = new Texture2D(width, height, name);
        pixels.CopyTo(texture.Pixels, 0);
        texture.Apply();
        return texture;
    }

    /// <summary>The picture's RGBA pixels, top row first; a clear <see cref="InvalidDataException"/> when the bytes are no picture it reads.</summary>
    public (Color32[] Pixels, int Width, int Height) DecodePixels(byte[] encoded, string name)
    {
        (byte[] rgba, int width, int height) = DecodeRgba(encoded, name);
        var pixels = new Color32[width * height];
        MemoryMarshal.Cast<byte, Color32>(rgba.AsSpan(0, pixels.Length * 4)).CopyTo(pixels);
        return (pixels, width, height);
    }

    /// <summary>The picture as RGBA bytes (four a pixel, top row first), without a copy; errors as <see cref="DecodePixels"/>.</summary>
    public (byte[] Rgba, int Width, int Height) DecodeRgba(byte[] encoded, string name)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        if (encoded.Length == 0)
        {
            throw new InvalidDataException($"'{name}' is empty");
        }

        ImageInfo? info;
        using (var header = new MemoryStream(encoded, writable: false))
        {
            info = ImageInfo.FromStream(header);
        }

        if (info is not { } found || found.Width <= 0 || found.Height <= 0)
        {
            throw new InvalidDataException($"'{name}' is not a picture that can be read (not PNG, JPEG, BMP, GIF, TGA or PSD)");
        }

        if ((long)found.Width * found.Height > MaximumPixels)
        {
            throw new InvalidDataException(
                $"'{name}' is {found.Width}x{found.Height}, more than the {MaximumPixels / 1_000_000} megapixels a picture may have");
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' could not be decoded: {e.Message}", e);
        }

        if (image?.Data == null || image.Width <= 0 || image.Height <= 0 || image.Data.Length < image.Width * image.Height * 4)
        {
            throw new InvalidDataException($"'{name}' could not be decoded");
        }

        return (image.Data, image.Width, image.Height);
    }
}
