using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.Platform;

public sealed class CameraDevicesTests : PlatformSeamTest
{
    private static readonly Color32 Black = new(0, 0, 0);
    private static readonly Color32 White = new(255, 255, 255);

    // A 3x2 picture: top row black white black, bottom row white black white.
    private static readonly Color32[] Checker = [Black, White, Black, White, Black, White];

    [Fact]
    public void An_image_camera_gives_its_picture_as_every_frame_while_started()
    {
        var camera = new ImageFileCameraDevice("desk", 3, 2, Checker);
        var frame = new Color32[6];

        Assert.False(camera.TryGetPixels(frame));
        Assert.Equal(0, camera.FrameNumber);

        camera.Start();
        Assert.True(camera.TryGetPixels(frame));
        Assert.Equal(Checker, frame);
        Assert.Equal((3, 2), (camera.Width, camera.Height));
        Assert.Equal(1, camera.FrameNumber);

        camera.Stop();
        Assert.False(camera.IsPlaying);
        Assert.False(camera.TryGetPixels(frame));
        camera.Start();
        Assert.Equal(2, camera.FrameNumber);
    }

    [Fact]
    public void The_camera_keeps_its_own_copy_and_fills_a_texture_of_its_size()
    {
        var pixels = (Color32[])Checker.Clone();
        var camera = new ImageFileCameraDevice("desk", 3, 2, pixels);
        pixels[0] = White;
        var texture = new Texture2D(3, 2, "feed");
        camera.Start();

        Assert.True(camera.CopyTo(texture));

        Assert.Equal(Checker, texture.Pixels);
        Assert.Equal(1, texture.Version);
        Assert.Throws<ArgumentException>(() => camera.CopyTo(new Texture2D(2, 3)));
        Assert.Throws<ArgumentException>(() => camera.TryGetPixels(new Color32[5]));
    }

    [Fact]
    public void Bad_pictures_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new ImageFileCameraDevice("short", 3, 2, Checker.AsSpan(0, 5)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ImageFileCameraDevice("empty", 0, 0, []));
        Assert.Throws<ArgumentException>(() => new ImageFileCameraDevice(" ", 3, 2, Checker));
    }

    [Fact]
    public void Cameras_are_listed_in_order_found_by_name_and_stopped_when_removed()
    {
        var front = new ImageFileCameraDevice("front", 3, 2, Checker, isFrontFacing: true);
        var back = new ImageFileCameraDevice("back", 3, 2, Checker);
        CameraDevices.Add(front);
        CameraDevices.Add(back);
        back.Start();

        Assert.Equal(new CameraDevice[] { front, back }, CameraDevices.Devices);
        Assert.Same(back, CameraDevices.Find("back"));
        Assert.Null(CameraDevices.Find("BACK"));
        Assert.Throws<ArgumentException>(() => CameraDevices.Add(new ImageFileCameraDevice("front", 3, 2, Checker)));

        Assert.True(CameraDevices.Remove(back));
        Assert.False(back.IsPlaying);
        Assert.False(CameraDevices.Remove(back));
        Assert.Equal(new CameraDevice[] { front }, CameraDevices.Devices);
    }

    [Fact]
    public void Permission_is_granted_on_the_desktop_and_a_refusing_phone_can_be_played()
    {
        Assert.True(CameraDevices.HasPermission);

        CameraDevices.HasPermission = false;
        CameraDevices.GrantsPermissionOnRequest = false;
        CameraDevices.RequestPermission();
        Assert.False(CameraDevices.HasPermission);

        CameraDevices.GrantsPermissionOnRequest = true;
        CameraDevices.RequestPermission();
        Assert.True(CameraDevices.HasPermission);
        Assert.Equal(2, CameraDevices.PermissionRequests);
    }

    [Fact]
    public void An_image_file_is_decoded_through_the_hosts_decoder()
    {
        var path = Path.Combine(Path.GetTempPath(), $"orvane-camera-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, [1, 2, 3]);
        try
        {
            var decoder = new FakeDecoder();
            ImageFiles.Decoder = decoder;

            var camera = ImageFileCameraDevice.FromFile(path);

            Assert.Equal(new byte[] { 1, 2, 3 }, decoder.Bytes);
            Assert.Equal(".png", decoder.Extension);
            Assert.Equal($"image: {Path.GetFileName(path)}", camera.Name);
            Assert.Equal(path, camera.SourcePath);
            camera.Start();
            var frame = new Color32[6];
            camera.TryGetPixels(frame);
            Assert.Equal(Checker, frame);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_file_a_missing_decoder_or_a_bad_picture_is_a_clear_error()
    {
        var path = Path.Combine(Path.GetTempPath(), $"orvane-camera-{Guid.NewGuid():N}.png");

        Assert.Contains("no image decoder", Assert.Throws<InvalidOperationException>(() => ImageFiles.Load(path)).Message);

        ImageFiles.Decoder = new FakeDecoder();
        Assert.Throws<FileNotFoundException>(() => ImageFileCameraDevice.FromFile(path));

        File.WriteAllBytes(path, [0]);
        try
        {
            ImageFiles.Decoder = new FakeDecoder { Fails = true };
            var error = Assert.Throws<InvalidDataException>(() => ImageFiles.Load(path));
            Assert.Contains(path, error.Message);
            Assert.Contains("not a png", error.Message);
            Assert.Null(ImageFiles.TryLoad(path));
            Assert.Contains(Lines, l => l.Line.Contains("could not be decoded"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private sealed class FakeDecoder : IImageDecoder
    {
        public byte[]? Bytes { get; private set; }

        public string? Extension { get; private set; }

        public bool Fails { get; init; }

        public Texture2D Decode(byte[] encoded, string fileExtension, string name)
        {
            if (Fails)
            {
                throw new FormatException("not a png");
            }

            Bytes = encoded;
            Extension = fileExtension;
            var texture = new Texture2D(3, 2, name);
            Checker.CopyTo(texture.Pixels, 0);
            return texture;
        }
    }
}
