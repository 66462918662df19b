using BenchmarkDotNet.Attributes;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Identity;
using ZXing;
using ZXing.QrCode;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// The scanner's costs. On a worker thread: finding the code in a camera-sized frame and in a dropped
/// photo at the scanner's size, and shrinking a 50-megapixel photo to that size. On the main thread,
/// once per new frame: copying the frame out of the camera and drawing its preview.
/// </summary>
[MemoryDiagnoser]
public class ScannerBenchmarks
{
    private const int PhotoWidth = 8660;
    private const int PhotoHeight = 5774;

    private readonly QrFrameReader _reader = new();
    private byte[] _cameraFrame = null!;
    private byte[] _scannerFrame = null!;
    private Color32[] _photo = null!;
    private Color32[] _shrunk = null!;
    private Color32[] _preview = null!;
    private Color32[] _copy = null!;
    private ImageFileCameraDevice _camera = null!;
    private (int Width, int Height) _scannerSize;

    [GlobalSetup]
    public void Setup()
    {
        string code = QRDecoder.Settings.TestCode;
        _cameraFrame = Frame(code, 1280, 960, 300);
        _scannerSize = PixelScaling.Fit(PhotoWidth, PhotoHeight, UIQRCodeScanner.MaxPictureSide);
        _scannerFrame = Frame(code, _scannerSize.Width, _scannerSize.Height, 500);
        _photo = new Color32[PhotoWidth * PhotoHeight];
        new Random(3).NextBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_photo.AsSpan()));
        _shrunk = new Color32[_scannerSize.Width * _scannerSize.Height];
        _preview = new Color32[QRCodeScanner.PreviewSide * QRCodeScanner.PreviewSide];
        _copy = new Color32[_scannerSize.Width * _scannerSize.Height];
        _camera = new ImageFileCameraDevice("bench", _scannerSize.Width, _scannerSize.Height, System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(_scannerFrame));
        _camera.Start();
    }

    /// <summary>A 1280x960 camera frame with the code in it (worker thread).</summary>
    [Benchmark]
    public string? ReadCameraFrame() => _reader.Read(_cameraFrame, 1280, 960);

    /// <summary>A 50-megapixel photo shrunk to the scanner's size, with the code in it (worker thread).</summary>
    [Benchmark]
    public string? ReadShrunkPhoto() => _reader.Read(_scannerFrame, _scannerSize.Width, _scannerSize.Height);

    /// <summary>Shrinking the 50-megapixel photo to the scanner's size (worker thread).</summary>
    [Benchmark]
    public void ShrinkFiftyMegapixels() => PixelScaling.AreaAverage(_photo, PhotoWidth, PhotoHeight, _shrunk, _scannerSize.Width, _scannerSize.Height);

    /// <summary>The main thread's share of a new frame: the copy out of the camera and the preview.</summary>
    [Benchmark]
    public void MainThreadFrameShare()
    {
        _camera.TryGetPixels(_copy);
        (int width, int height) = PixelScaling.Fit(_scannerSize.Width, _scannerSize.Height, QRCodeScanner.PreviewSide);
        PixelScaling.Nearest(_copy, _scannerSize.Width, _scannerSize.Height, _preview, width, height, QRCodeScanner.PreviewSide);
    }

    // Grey noise with the code drawn dark on light in the middle, as RGBA bytes.
    private static byte[] Frame(string code, int width, int height, int codeSide)
    {
        var random = new Random(5);
        var rgba = new byte[width * height * 4];
        random.NextBytes(rgba);
        var matrix = new QRCodeWriter().encode(code, BarcodeFormat.QR_CODE, codeSide, codeSide);
        int left = (width - codeSide) / 2;
        int top = (height - codeSide) / 2;
        for (int y = 0; y < codeSide; y++)
        {
            for (int x = 0; x < codeSide; x++)
            {
                byte value = matrix[x, y] ? (byte)0 : (byte)255;
                int i = (((top + y) * width) + left + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = value;
                rgba[i + 3] = 255;
            }
        }

        return rgba;
    }
}
