using System.Runtime.InteropServices;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Platform;

/// <summary>
/// A camera whose every frame is one still picture: an image file on the desktop (point it at a QR
/// code saved as a PNG), or raw pixels in tests. Each start delivers a new frame.
/// </summary>
public sealed class ImageFileCameraDevice : CameraDevice
{
    private readonly Color32[] _pixels;
    private readonly int _width;
    private readonly int _height;

    /// <summary>A camera showing a copy of <paramref name="pixels"/> (top row first, <paramref name="width"/> per row).</summary>
    public ImageFileCameraDevice(string name, int width, int height, ReadOnlySpan<Color32> pixels, bool isFrontFacing = false)
        : base(name, isFrontFacing)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"camera '{name}' needs a positive frame size, got {width}x{height}");
        }

        if (pixels.Length != width * height)
        {
            throw new ArgumentException(
                $"camera '{name}' is {width}x{height} ({width * height} pixels) but was given {pixels.Length}", nameof(pixels));
        }

        _width = width;
        _height = height;
        _pixels = pixels.ToArray();
    }

    // Takes the array as it is: the caller made it for this camera alone.
    private ImageFileCameraDevice(string name, int width, int height, Color32[] pixels, bool owned)
        : base(name, isFrontFacing: false)
    {
        _ = owned;
        _width = width;
        _height = height;
        _pixels = pixels;
    }

    /// <summary>A camera showing a copy of <paramref name="picture"/>'s pixels.</summary>
    public ImageFileCameraDevice(string name, Texture2D picture, bool isFrontFacing = false)
        : this(name, (picture ?? throw new ArgumentNullException(nameof(picture))).Width, picture.Height, picture.Pixels, isFrontFacing)
    {
    }

    public override int Width => _width;

    public override int Height => _height;

    /// <summary>A still picture: one frame per start, so reading it once is enough.</summary>
    public override bool IsStill => true;

    /// <summary>The file the picture came from, or null for raw pixels.</summary>
    public string? SourcePath { get; private init; }

    /// <summary>A camera playing the picture in <paramref name="path"/>, named after the file unless named.</summary>
    public static ImageFileCameraDevice FromFile(string path, string? name = null, bool isFrontFacing = false)
    {
        var picture = ImageFiles.Load(path);
        return new ImageFileCameraDevice(name ?? $"image: {Path.GetFileName(path)}", picture, isFrontFacing) { SourcePath = path };
    }

    /// <summary>The largest picture file read (a 100-megapixel photo stored without compression is 400 MB).</summary>
    public const long MaximumFileBytes = 512_000_000;

    /// <summary>
    /// Reads and decodes <paramref name="path"/> on a worker thread with the managed decoder (safe off
    /// the main thread, whatever the picture's size) and shrinks it to at most
    /// <paramref name="maxSide"/> pixels a side, so the main thread never waits on a big photo.
    /// An empty, unreadable, oversized or non-picture file fails the task with the reason.
    /// </summary>
    public static Task<ImageFileCameraDevice> FromFileAsync(string path, int maxSide, string? name = null, CancellationToken cancellation = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSide, 1);
        return Task.Run(
            () =>
            {
                byte[] bytes;
                try
                {
                    long length = new FileInfo(path).Length;
                    if (length > MaximumFileBytes)
                    {
                        throw new InvalidDataException($"picture file '{path}' is {length / 1_000_000} MB, more than the {MaximumFileBytes / 1_000_000} MB a picture may have");
                    }

                    bytes = File.ReadAllBytes(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new IOException($"picture file '{path}' could not be read: {e.Message}", e);
                }

                cancellation.ThrowIfCancellationRequested();
                (byte[] rgba, int width, int height) = StbImageDecoder.Shared.DecodeRgba(bytes, Path.GetFileName(path));
                bytes = [];
                cancellation.ThrowIfCancellationRequested();

                // A big photo is shrunk straight from the decoder's bytes: one full-size copy in memory, not three.
                ReadOnlySpan<Color32> decoded = MemoryMarshal.Cast<byte, Color32>(rgba.AsSpan(0, width * height * 4));
                (int fitWidth, int fitHeight) = PixelScaling.Fit(width, height, maxSide);
                var pixels = new Color32[fitWidth * fitHeight];
                if (fitWidth != width || fitHeight != height)
                {
                    PixelScaling.AreaAverage(decoded, width, height, pixels, fitWidth, fitHeight);
                }
                else
                {
                    decoded.CopyTo(pixels);
                }

                return new ImageFileCameraDevice(name ?? $"image: {Path.GetFileName(path)}", fitWidth, fitHeight, pixels, owned: true) { SourcePath = path };
            },
            cancellation);
    }

    protected override void OnStart() => FrameNumber++;

    protected override void OnStop()
    {
    }

    protected override void ReadPixels(Span<Color32> destination) => _pixels.CopyTo(destination);
}
