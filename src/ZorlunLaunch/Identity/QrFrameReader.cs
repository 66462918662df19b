using ZXing;
using ZXing.Common;

namespace ZorlunLaunch.Identity;

/// <summary>
/// Finds a QR code in a frame of 32-bit RGBA pixels with ZXing: it tries harder (every row, turned
/// pictures) and reads light-on-dark codes too. One reader serves one thread at a time.
/// </summary>
public sealed class QrFrameReader
{
    private readonly BarcodeReaderGeneric _reader = new()
    {
        AutoRotate = true,
        Options = new DecodingOptions
        {
            TryHarder = true,
            TryInverted = true,
            PossibleFormats = [BarcodeFormat.QR_CODE],
        },
    };

    /// <summary>The text of the code in the frame, or null when none is found.</summary>
    public string? Read(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"a {width}x{height} frame needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        }

        var source = new RGBLuminanceSource(rgba, width, height, RGBLuminanceSource.BitmapFormat.RGBA32);
        Result? result = _reader.Decode(source);
        return string.IsNullOrEmpty(result?.Text) ? null : result.Text;
    }
}
