using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Platform;

/// <summary>Pictures read from files through the host's <see cref="Decoder"/> (camera stand-ins, dropped images).</summary>
public static class ImageFiles
{
    /// <summary>The host's decoder; none headless until a test sets one.</summary>
    public static IImageDecoder? Decoder { get; set; }

    /// <summary>The picture in <paramref name="path"/>; a clear error when the file is missing, unreadable or no decoder is set.</summary>
    public static Texture2D Load(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var decoder = Decoder ?? throw new InvalidOperationException($"cannot read the image '{path}': no image decoder is set");
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"image file '{path}' does not exist", path);
        }

        var bytes = File.ReadAllBytes(path);
        var name = Path.GetFileNameWithoutExtension(path);
        Texture2D texture;
        try
        {
            texture = decoder.Decode(bytes, Path.GetExtension(path), name);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            throw new InvalidDataException($"image file '{path}' could not be decoded: {exception.Message}", exception);
        }

        return texture ?? throw new InvalidDataException($"image file '{path}' could not be decoded");
    }

    /// <summary>Like <see cref="Load"/>, but logs the reason and returns null.</summary>
    public static Texture2D? TryLoad(string path)
    {
        try
        {
            return Load(path);
        }
        catch (Exception exception) when (exception is IOException or InvalidOperationException or InvalidDataException
            or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning(exception.Message);
            return null;
        }
    }

    public static void ResetForTests() => Decoder = null;
}
