using System.Security.Cryptography;
using System.Text;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using QRCoder;
using StbImageWriteSharp;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Tests.Identity;

/// <summary>A picture of RGBA pixels, top row first.</summary>
internal sealed record Picture(int Width, int Height, Color32[] Pixels)
{
    public byte[] ToRgba()
    {
        var bytes = new byte[Pixels.Length * 4];
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(Pixels.AsSpan()).CopyTo(bytes);
        return bytes;
    }

    public byte[] ToPng()
    {
        var texture = new Texture2D(Width, Height, "picture");
        Pixels.CopyTo(texture.Pixels, 0);
        return PngWriter.Encode(texture);
    }

    public byte[] ToJpeg(int quality = 90)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(ToRgba(), Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, quality);
        return stream.ToArray();
    }
}

/// <summary>Character codes and pictures of them, made in the tests: ids encrypted with the shipped development key, drawn as QR codes with QRCoder.</summary>
internal static class QrPictures
{
    public const string Id = "Quibb-test-0042";

    private static readonly Color32 White = new(255, 255, 255);
    private static readonly Color32 Black = new(0, 0, 0);

    /// <summary>The code of <paramref name="id"/> made with the shipped key and IV (or the ones given), upper-case hex.</summary>
    public static string CodeFor(string id, string? key = null, string? iv = null)
    {
        QrCodeSettings settings = QrCodeSettings.Load(ZorlunLaunch.Settings.SettingsLoader.SettingsDirectory, _ => null);
        using Aes aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key ?? settings.Key);
        byte[] cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(id), Encoding.UTF8.GetBytes(iv ?? settings.IV), PaddingMode.PKCS7);
        return Convert.ToHexString(cipher);
    }

    /// <summary>A QR code of <paramref name="text"/>, dark on light, <paramref name="moduleSize"/> pixels a module, with its quiet zone.</summary>
    public static Picture Render(string text, int moduleSize = 8)
    {
        using var generator = new QRCodeGenerator();
        using QRCodeData data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var matrix = data.ModuleMatrix;
        int modules = matrix.Count;
        int side = modules * moduleSize;
        var pixels = new Color32[side * side];
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                pixels[(y * side) + x] = matrix[y / moduleSize][x / moduleSize] ? Black : White;
            }
        }

        return new Picture(side, side, pixels);
    }

    /// <summary>The code of <see cref="Id"/> as a picture.</summary>
    public static Picture OfId(int moduleSize = 8) => Render(CodeFor(Id), moduleSize);

    /// <summary>Turned by <paramref name="degrees"/> about its centre onto a white picture large enough to hold it whole.</summary>
    public static Picture Rotate(Picture source, double degrees)
    {
        double radians = degrees * Math.PI / 180.0;
        double cos = Math.Cos(radians);
        double sin = Math.Sin(radians);
        int width = (int)Math.Ceiling((Math.Abs(source.Width * cos) + Math.Abs(source.Height * sin)) - 1e-9);
        int height = (int)Math.Ceiling((Math.Abs(source.Width * sin) + Math.Abs(source.Height * cos)) - 1e-9);
        var pixels = new Color32[width * height];
        double cx = width / 2.0, cy = height / 2.0, sx = source.Width / 2.0, sy = source.Height / 2.0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                double dx = x + 0.5 - cx, dy = y + 0.5 - cy;
                int u = (int)Math.Floor((dx * cos) + (dy * sin) + sx);
                int v = (int)Math.Floor((-dx * sin) + (dy * cos) + sy);
                pixels[(y * width) + x] = u >= 0 && v >= 0 && u < source.Width && v < source.Height ? source.Pixels[(v * source.Width) + u] : White;
            }
        }

        return new Picture(width, height, pixels);
    }

    /// <summary>Shrunk to <paramref name="width"/> x <paramref name="height"/> by averaging, as a camera or a photo would blur it.</summary>
    public static Picture Shrink(Picture source, int width, int height)
    {
        var pixels = new Color32[width * height];
        PixelScaling.AreaAverage(source.Pixels, source.Width, source.Height, pixels, width, height);
        return new Picture(width, height, pixels);
    }

    public static Picture Invert(Picture source)
    {
        var pixels = new Color32[source.Pixels.Length];
        for (int i = 0; i < pixels.Length; i++)
        {
            Color32 p = source.Pixels[i];
            pixels[i] = new Color32((byte)(255 - p.R), (byte)(255 - p.G), (byte)(255 - p.B), p.A);
        }

        return new Picture(source.Width, source.Height, pixels);
    }

    /// <summary>The code pasted at (<paramref name="x"/>, <paramref name="y"/>) on a picture of coloured noise, like a cluttered photo.</summary>
    public static Picture OnNoise(Picture code, int width, int height, int x, int y, int seed = 7)
    {
        var random = new Random(seed);
        var pixels = new Color32[width * height];
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        }

        for (int row = 0; row < code.Height; row++)
        {
            code.Pixels.AsSpan(row * code.Width, code.Width).CopyTo(pixels.AsSpan(((y + row) * width) + x, code.Width));
        }

        return new Picture(width, height, pixels);
    }

    /// <summary>A plain picture of one colour.</summary>
    public static Picture Plain(int width, int height, Color32 colour)
    {
        var pixels = new Color32[width * height];
        Array.Fill(pixels, colour);
        return new Picture(width, height, pixels);
    }
}
