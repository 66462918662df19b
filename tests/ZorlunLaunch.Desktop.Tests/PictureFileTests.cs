/*
 * Checks the picture decoder and the file-drop path on small files written to a temporary folder.
 * Decoder tests compare pixels, error texts and signature results. Drop tests hand paths to
 * RaylibFileDrop.Deliver and look at what comes out of the FilesDropped event and which warnings
 * are logged. The drop event, the image decoder and the log are static, so they are reset or
 * hooked up before each test and again released after it.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Raylib;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Desktop.Tests;

/// <summary>Reading picture files and taking dropped files: no window needed.</summary>
public sealed class PictureFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zorlun-drop-").FullName;
    private readonly List<string> _warnings = new();
    /// <summary>
    /// One entry per raised event, so a single entry proves that the files came together and not
    /// one by one.
    /// </summary>
    private readonly List<IReadOnlyList<string>> _drops = new();

    public PictureFileTests()
    {
        // The static state is reset before this test's handler is added, so it starts without a
        // decoder or listener left by an earlier test.
        Log.ConsoleOutput = false;
        FileDrop.ResetForTests();
        ImageFiles.ResetForTests();
        FileDrop.FilesDropped += _drops.Add;
        Log.LineWritten += OnLine;
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        FileDrop.ResetForTests();
        ImageFiles.ResetForTests();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void APngDecodesTopRowFirstInRgbaOrder()
    {
        // The four pixels all differ, so a wrong order shows: flipped rows would put blue at (0,
        // 0), and so would swapped red and blue channels. The last pixel's alpha of 128 shows that
        // transparency survives.
        var texture = new RaylibImageDecoder().Decode(TestPictures.TwoByTwoPng(), ".png", "tiny");

        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal("tiny", texture.Name);
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 255, 0, 255), texture.GetPixel(1, 0));
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixel(0, 1));
        Assert.Equal(new Color32(255, 255, 255, 128), texture.GetPixel(1, 1));
    }

    [Fact]
    public void ImageFilesReadThroughTheDecoder()
    {
        // The upper-case extension must still be decoded, and the texture takes the file name
        // without it.
        string path = Write("code.PNG", TestPictures.TwoByTwoPng());
        ImageFiles.Decoder = new RaylibImageDecoder();

        var texture = ImageFiles.Load(path);

        Assert.Equal("code", texture.Name);
        Assert.Equal(new Color32(0, 255, 0, 255), texture.GetPixel(1, 0));
    }

    [Theory]
    [InlineData(new byte[0], "is empty")]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "is not a .png picture")]
    public void BytesThatAreNoPictureAreAClearError(byte[] bytes, string expected)
    {
        // The message must carry the name passed in as well as the reason, since the bytes alone
        // would not tell a reader which picture failed.
        var error = Assert.Throws<InvalidDataException>(() => new RaylibImageDecoder().Decode(bytes, ".png", "junk"));

        Assert.Contains("'junk'", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ADropPassesOnEveryFileAndNotesThoseThatAreNoPicture()
    {
        // One file of each kind: a real picture, a file with another extension, and a .png whose
        // contents are text. The last two get different warnings, "not an image" and "not a
        // picture", so the test can tell which check caught them.
        string picture = Write("qr.png", TestPictures.TwoByTwoPng());
        string text = Write("notes.txt", "hello"u8.ToArray());
        string disguised = Write("fake.png", "not really a picture"u8.ToArray());

        int delivered = RaylibFileDrop.Deliver([text, picture, disguised]);

        // The game judges the files itself, so the player hears why one was refused.
        Assert.Equal(3, delivered);
        var drop = Assert.Single(_drops);
        // The order is that of the drop, with the refused files still in their places.
        Assert.Equal([text, picture, disguised], drop);
        Assert.Contains(_warnings, line => line.Contains(text, StringComparison.Ordinal) && line.Contains("not an image", StringComparison.Ordinal));
        Assert.Contains(_warnings, line => line.Contains(disguised, StringComparison.Ordinal) && line.Contains("not a picture", StringComparison.Ordinal));
        Assert.DoesNotContain(_warnings, line => line.Contains(picture, StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingDroppedFileIsNotedAndStillPassedOn()
    {
        // Never created, so reading it fails. The failure must become a warning, not an exception
        // or a shorter list.
        string missing = Path.Combine(_folder, "gone.jpg");

        Assert.Equal(1, RaylibFileDrop.Deliver([missing]));

        Assert.Equal([missing], Assert.Single(_drops));
        Assert.Contains(_warnings, line => line.Contains(missing, StringComparison.Ordinal) && line.Contains("could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// A TGA file has no magic number at its start, yet its row must pass under a .tga name. The
    /// last two rows show that a cut-off signature or foreign bytes fail despite the .png name.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, "a.png", true)]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0 }, "a.jpg", true)]
    [InlineData(new byte[] { 0x47, 0x49, 0x46, 0x38, 0x39, 0x61 }, "a.gif", true)]
    [InlineData(new byte[] { 0x42, 0x4D, 0, 0 }, "a.bmp", true)]
    [InlineData(new byte[] { 0, 0, 2, 0 }, "a.tga", true)]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E }, "a.png", false)]
    [InlineData(new byte[] { 0x25, 0x50, 0x44, 0x46 }, "a.png", false)]
    public void SignaturesSayWhetherAFileIsAPicture(byte[] header, string name, bool expected)
    {
        Assert.Equal(expected, RaylibImageDecoder.HasImageSignature(header, name));
    }

    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Keeps warnings only, so the check that the good picture is not mentioned says nothing about
    /// lines at other levels.
    /// </summary>
    private void OnLine(LogLevel level, string line)
    {
        if (level == LogLevel.Warning)
        {
            _warnings.Add(line);
        }
    }
}
