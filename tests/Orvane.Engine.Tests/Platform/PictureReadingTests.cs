/*
 * Follows a picture from encoded bytes to camera pixels: StbImageDecoder unpacks it, PixelScaling
 * works out the smaller size and averages the pixels, and ImageFileCameraDevice offers the result
 * as a still camera. The tests make their own PNG files with PngWriter from a gradient whose
 * pixels are known, and write them to a temporary folder where a file is needed. Broken, empty and
 * oversized input must fail with a message that gives the reason. The last test covers the order
 * of the camera list, which the base class resets.
 */
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.Platform;

public sealed class PictureReadingTests : PlatformSeamTest, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orvane-pictures-").FullName;

    /// <summary>
    /// The base Dispose is not virtual, so this class implements the interface again and a call
    /// through IDisposable lands here. The base version has to be called by hand, or its log
    /// handler would stay attached.
    /// </summary>
    void IDisposable.Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        Dispose();
    }

    private static Texture2D Gradient(int width, int height)
    {
        var texture = new Texture2D(width, height, "gradient");
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Red rises from left to right and green from top to bottom, so a flipped or
                // mirrored picture compares as different. With a width of 5, column 1 gets red 255
                // / 4 = 63. Both sides must be at least 2, or the division is by zero.
                texture.SetPixel(x, y, new Color32((byte)(x * 255 / (width - 1)), (byte)(y * 255 / (height - 1)), 40, 255));
            }
        }

        return texture;
    }

    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void The_managed_decoder_reads_a_png_top_row_first()
    {
        Texture2D source = Gradient(5, 3);

        Texture2D read = StbImageDecoder.Shared.Decode(PngWriter.Encode(source), ".png", "gradient");

        Assert.Equal((5, 3), (read.Width, read.Height));
        Assert.Equal(source.Pixels, read.Pixels);
    }

    [Theory]
    [InlineData(new byte[0], "is empty")]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, "is not a picture")]
    public void Bytes_that_are_no_picture_are_a_clear_error(byte[] bytes, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => StbImageDecoder.Shared.Decode(bytes, ".png", "junk"));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_cut_off_picture_is_a_clear_error()
    {
        byte[] whole = PngWriter.Encode(Gradient(64, 64));

        // Half of the file keeps a valid header but loses pixel data, so the failure comes during
        // unpacking. The message has to name the picture.
        var error = Assert.Throws<InvalidDataException>(() => StbImageDecoder.Shared.Decode(whole[..(whole.Length / 2)], ".png", "cut"));

        Assert.Contains("'cut'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_picture_whose_header_claims_too_many_pixels_is_refused_before_it_is_unpacked()
    {
        // The picture has 4 x 4 = 16 pixels against a limit of 10.
        var decoder = new StbImageDecoder { MaximumPixels = 10 };

        var error = Assert.Throws<InvalidDataException>(() => decoder.Decode(PngWriter.Encode(Gradient(4, 4)), ".png", "big"));

        Assert.Contains("4x4", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_picture_file_becomes_a_still_camera_shrunk_to_the_side_asked_for_off_the_main_thread()
    {
        string path = Write("wide.png", PngWriter.Encode(Gradient(400, 100)));

        ImageFileCameraDevice camera = await ImageFileCameraDevice.FromFileAsync(path, 100);

        // The longer side shrinks from 400 to 100, a factor of 4, so the height goes from 100 to
        // 25.
        Assert.Equal((100, 25), (camera.Width, camera.Height));
        Assert.True(camera.IsStill);
        Assert.Equal(path, camera.SourcePath);
        camera.Start();
        var frame = new Color32[100 * 25];
        Assert.True(camera.TryGetPixels(frame));
        // The first four source columns hold red 0, 0, 1 and 1, and the last four 253 to 255. The
        // ranges leave room for averaging them but would catch a mirrored row.
        Assert.InRange(frame[0].R, 0, 4);
        Assert.InRange(frame[99].R, 250, 255);
    }

    [Fact]
    public async Task Reading_a_missing_or_empty_file_fails_the_task_with_the_reason()
    {
        // ThrowsAny also accepts types derived from IOException, such as the one for a missing
        // file, while the next line demands the exact type.
        Assert.Contains("could not be read", (await Assert.ThrowsAnyAsync<IOException>(() => ImageFileCameraDevice.FromFileAsync(Path.Combine(_folder, "gone.png"), 64))).Message);
        Assert.Contains("is empty", (await Assert.ThrowsAsync<InvalidDataException>(() => ImageFileCameraDevice.FromFileAsync(Write("empty.jpg", []), 64))).Message);
    }

    /// <summary>
    /// 3000 * 2048 / 4000 gives 1536, and 300 * 1000 / 5000 gives 60. A picture that already fits,
    /// like 640 x 480, keeps its size and is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(4000, 3000, 2048, 2048, 1536)]
    [InlineData(300, 5000, 1000, 60, 1000)]
    [InlineData(640, 480, 2048, 640, 480)]
    public void Fit_keeps_the_aspect_inside_the_longest_side(int width, int height, int side, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), PixelScaling.Fit(width, height, side));
    }

    [Fact]
    public void Area_averaging_keeps_a_thin_line_as_grey_where_sampling_would_lose_it()
    {
        var source = new Color32[8 * 8];
        Array.Fill(source, new Color32(255, 255, 255));
        for (int y = 0; y < 8; y++)
        {
            // Column 1 becomes a black line one pixel wide on white.
            source[(y * 8) + 1] = new Color32(0, 0, 0);
        }

        var averaged = new Color32[2 * 2];
        PixelScaling.AreaAverage(source, 8, 8, averaged, 2, 2);

        // Each target pixel covers a block of 4 x 4. The left block has 4 black and 12 white
        // pixels, so 12 * 255 / 16 = 191.25 becomes 191; the right block is all white.
        Assert.Equal(new Color32(191, 191, 191), averaged[0]);
        Assert.Equal(new Color32(255, 255, 255), averaged[1]);
    }

    [Fact]
    public void A_camera_put_first_is_listed_before_the_others()
    {
        var desk = new ImageFileCameraDevice("desk", 1, 1, [new Color32(0, 0, 0)]);
        var dropped = new ImageFileCameraDevice("dropped", 1, 1, [new Color32(0, 0, 0)]);
        CameraDevices.Add(desk);

        CameraDevices.AddFirst(dropped);

        Assert.Equal(["dropped", "desk"], CameraDevices.Devices.Select(d => d.Name));
        // A camera that is already listed is refused, not moved to the front.
        Assert.Throws<ArgumentException>(() => CameraDevices.AddFirst(dropped));
    }
}
