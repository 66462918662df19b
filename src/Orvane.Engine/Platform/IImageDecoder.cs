using Orvane.Engine.Rendering;

namespace Orvane.Engine.Platform;

/// <summary>Turns an image file's bytes (PNG at least) into pixels; the desktop host provides one.</summary>
public interface IImageDecoder
{
    /// <summary>
    /// The picture as a texture (top row first). <paramref name="fileExtension"/> is the file's
    /// extension with its dot (".png"). Throws when the bytes are not an image it can read.
    /// </summary>
    Texture2D Decode(byte[] encoded, string fileExtension, string name);
}
