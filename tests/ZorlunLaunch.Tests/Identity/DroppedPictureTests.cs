/*
 * Follows a picture from a drop on the window, or from the command line, to the character id or
 * the error that the scanner screen posts. A test opens the ScannerScreen, calls Drop and runs
 * frames until an event brings the verdict, because the picture is not finished when the drop
 * returns. The command-line tests call CommandLineIdentity.Configure first and then build a second
 * screen, which has to pick up that setting. Preferences are static, so they are reloaded before
 * each test and deleted after it.
 */
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Tests.Identity;

/// <summary>The desktop's camera: pictures dropped on the window, and the character given on the command line.</summary>
public sealed class DroppedPictureTests : IDisposable
{
    private readonly ScannerScreen _screen = new();

    public DroppedPictureTests() => Preferences.Reload();

    public void Dispose()
    {
        Preferences.DeleteAll();
        _screen.Dispose();
    }

    private void Drop(string path) => FileDrop.Deliver([path]);

    /// <summary>
    /// Waits for either event, then prefers the id and falls back to the error message. The
    /// fallback needs SetZorlunIdEvent to be a value type: with no such event posted,
    /// FirstOrDefault gives a default event whose ZorlunId is null, where a class would give a null
    /// reference.
    /// </summary>
    private string Outcome()
    {
        _screen.RunUntil(
            () => _screen.Posts.Count<SetZorlunIdEvent>() + _screen.Posts.Count<NetworkErrorEvent>() > 0,
            "a verdict on the picture");
        return _screen.Posts.Of<SetZorlunIdEvent>().FirstOrDefault().ZorlunId
            ?? _screen.Posts.Of<NetworkErrorEvent>().First().Message;
    }

    /// <summary>
    /// Lists names only. The test makes the pictures itself, since writing them to disk needs its
    /// own _screen.
    /// </summary>
    public static TheoryData<string> GoodPictures() => ["png", "jpeg turned 30 on noise", "large jpeg"];

    [Theory]
    [MemberData(nameof(GoodPictures))]
    public void A_dropped_picture_of_a_code_sets_the_character(string kind)
    {
        Picture code = QrPictures.OfId();
        // The last arm takes any name not listed above it, so a new kind in GoodPictures needs its
        // own arm or it becomes another large jpeg.
        string path = kind switch
        {
            "png" => _screen.WriteFile("code.png", code.ToPng()),
            "jpeg turned 30 on noise" => _screen.WriteFile("photo.jpg", QrPictures.OnNoise(QrPictures.Rotate(code, 30), 1200, 900, 300, 200).ToJpeg()),

            // Bigger than the scanner reads at: shrunk on the worker first, the code still readable.
            _ => _screen.WriteFile("big.jpeg", QrPictures.OnNoise(code, 4000, 3000, 1800, 1300).ToJpeg(95)),
        };
        _screen.Open();

        Drop(path);

        // Has to be checked before Outcome runs the frames that finish the loading.
        Assert.True(_screen.Screen.IsLoadingPicture);
        Assert.Equal(QrPictures.Id, Outcome());
        Assert.False(_screen.Screen.IsOpen);
        Assert.Empty(_screen.Errors);
        // A dropped picture appears as a camera device, so the device's size shows whether the
        // shrinking took place. For the 4000 by 3000 jpeg, the longer side is the one that must
        // fit.
        Assert.All(CameraDevices.Devices, d => Assert.InRange(Math.Max(d.Width, d.Height), 1, UIQRCodeScanner.MaxPictureSide));
    }

    /// <summary>
    /// The second value is a piece of the logged error and shows which step gave up: reading the
    /// file, decoding the image, finding a code, reading its digits or decrypting them.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "not an image", "could not be used" },
        { "empty file", "is empty" },
        { "missing file", "could not be read" },
        { "qr of other text", "Not a hexadecimal digit." },
        { "code of another key", "CryptographicException" },
        { "no code at all", "No QR code was found" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_dropped_file_without_a_valid_code_gives_the_error_and_the_screen_takes_the_next(string kind, string reason)
    {
        string path = kind switch
        {
            "not an image" => _screen.WriteFile("notes.png", "Quibb #24 is my Zorlun"u8.ToArray()),
            "empty file" => _screen.WriteFile("empty.jpg", []),
            "missing file" => Path.Combine(Path.GetTempPath(), "zorlun-no-such-picture.png"),
            "qr of other text" => _screen.WriteFile("other.png", QrPictures.Render("https://example.org/not-a-zorlun").ToPng()),
            "code of another key" => _screen.WriteFile("foreign.png", QrPictures.Render(QrPictures.CodeFor(QrPictures.Id, key: "AnotherKey000001")).ToPng()),
            _ => _screen.WriteFile("sky.png", QrPictures.Plain(640, 480, new Color32(60, 123, 217)).ToPng()),
        };
        _screen.Open();

        Drop(path);

        // The posted message is the same for all these files, and the particular cause is found in
        // the log.
        Assert.Equal(UIQRCodeScanner.DecodeFailedText, Outcome());
        string error = Assert.Single(_screen.Errors);
        Assert.StartsWith("Failed to decode QR code:\n", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.True(_screen.Screen.IsOpen);

        // Dropped without opening the screen again: a failure must leave it ready for another
        // picture.
        Drop(_screen.WriteFile("good.png", QrPictures.OfId().ToPng()));
        _screen.RunUntil(() => _screen.Posts.Count<SetZorlunIdEvent>() > 0, "the next picture's id");
        Assert.Equal(QrPictures.Id, _screen.Posts.Of<SetZorlunIdEvent>().Single().ZorlunId);
    }

    [Fact]
    public void A_drop_while_the_screen_is_closed_is_ignored_and_a_new_drop_replaces_the_last_picture()
    {
        string sky = _screen.WriteFile("sky.png", QrPictures.Plain(64, 64, new Color32(60, 123, 217)).ToPng());
        Drop(sky);
        // Gives a wrongly accepted drop ten frames to show itself before the checks.
        _screen.RunFrames(10);
        Assert.False(_screen.Screen.IsLoadingPicture);
        Assert.Empty(CameraDevices.Devices);

        _screen.Open();
        Drop(sky);
        _screen.RunUntil(() => _screen.Posts.Count<NetworkErrorEvent>() > 0, "the first picture's verdict");
        Drop(_screen.WriteFile("code.png", QrPictures.OfId().ToPng()));
        _screen.RunUntil(() => _screen.Posts.Count<SetZorlunIdEvent>() > 0, "the second picture's id");

        // A single device proves that the first picture was removed and not just joined by the
        // second.
        CameraDevice picture = Assert.Single(CameraDevices.Devices);
        Assert.Equal("picture: code.png", picture.Name);
    }

    [Fact]
    public void A_code_from_the_command_line_is_pasted_when_the_screen_opens_in_place_of_the_stored_character()
    {
        Preferences.SetString(SessionManager.ZorlunIdKey, "Quibb #24");
        // The line break has to be trimmed on the way, because QRDecoder.Decode refuses a code
        // that ends in one.
        CommandLineIdentity.Configure(QrPictures.CodeFor(QrPictures.Id) + "\n", null);
        // Must come after Configure. The stored id is already to be given up by now, before the
        // screen opens, as the next check shows.
        using var second = new ScannerScreenWithoutReset();

        Assert.Single(_screen.Posts.Of<ClearZorlunIdEvent>());
        _screen.Open();

        Assert.Equal(QrPictures.Id, _screen.Posts.Of<SetZorlunIdEvent>().Single().ZorlunId);
        Assert.Null(CommandLineIdentity.Failure);
        Assert.False(CommandLineIdentity.Pending);
    }

    [Fact]
    public void A_picture_from_the_command_line_that_holds_no_code_is_the_runs_failure_and_the_stored_character_is_kept()
    {
        Preferences.SetString(SessionManager.ZorlunIdKey, "Quibb #24");
        string sky = _screen.WriteFile("sky.png", QrPictures.Plain(64, 64, new Color32(60, 123, 217)).ToPng());
        CommandLineIdentity.Configure(null, sky);
        using var second = new ScannerScreenWithoutReset();
        // Blanked after the second screen was built, so finding the old id at the end shows that
        // it was written back when the picture failed.
        Preferences.SetString(SessionManager.ZorlunIdKey, "");

        _screen.Open();
        _screen.RunUntil(() => CommandLineIdentity.Failure != null, "the command line's failure");

        Assert.Contains("No QR code was found", CommandLineIdentity.Failure, StringComparison.Ordinal);
        Assert.Equal("Quibb #24", Preferences.GetString(SessionManager.ZorlunIdKey));
    }

    /// <summary>A second screen built after the command line was set, as the main scene builds it at start.</summary>
    private sealed class ScannerScreenWithoutReset : IDisposable
    {
        private readonly Orvane.Engine.Core.GameObject _root;

        public ScannerScreenWithoutReset()
        {
            UIQRCodeScanner screen = ZorlunLaunch.Scenes.QRCodeScreenBuilder.Build(
                ZorlunLaunch.Art.PlaceholderArt.Ui(), ZorlunLaunch.Foundation.GameSettings.Instance);
            _root = screen.GameObject;
        }

        /// <summary>
        /// Takes the second screen out of the engine's static state, so that it does not live on
        /// into the next test.
        /// </summary>
        public void Dispose() => Orvane.Engine.Core.GameObject.Destroy(_root);
    }
}
