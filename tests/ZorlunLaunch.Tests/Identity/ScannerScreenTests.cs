/*
 * Drives the scanner screen through its own actions and judges it by the events posted, the errors
 * logged and the state of the camera. xunit creates the class anew for each test case, so each
 * gets a fresh ScannerScreen and disposes it afterwards. Camera tests add a device, open the
 * screen, start scanning and run frames until SetZorlunIdEvent arrives, since the picture is read
 * on a worker thread. Direct pastes and the configured test code answer within the call, so those
 * tests assert without running frames.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Tests.Identity;

public sealed class ScannerScreenTests : IDisposable
{
    private readonly ScannerScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    private string Id => QrPictures.Id;

    [Fact]
    public void The_screen_opens_on_its_event_with_the_logo_placed_and_closes_the_logo_on_the_profile()
    {
        Assert.False(_screen.Screen.IsOpen);

        _screen.Open();

        Assert.True(_screen.Screen.IsOpen);
        QRCodeSetLogoPositionEvent logo = Assert.Single(_screen.Posts.Of<QRCodeSetLogoPositionEvent>());
        // The scene's camera stands at z -10, so this checks that the logo is placed on the z 0
        // plane and not at the camera's depth.
        Assert.Equal(0f, logo.Position.Z);
        Assert.True(logo.Position.Y > 0f, $"the logo area is in the upper half, got {logo.Position}");

        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile()));
        Assert.Single(_screen.Posts.Of<QRCodeCloseEvent>());
    }

    [Fact]
    public void A_code_in_the_first_frame_after_the_camera_opens_is_accepted()
    {
        var camera = new TestCamera("back", QrPictures.OnNoise(QrPictures.OfId(), 800, 600, 200, 40));
        CameraDevices.Add(camera);
        _screen.Open();

        _screen.Screen.StartScanning();
        _screen.RunUntil(() => _screen.Posts.Count<SetZorlunIdEvent>() > 0, "the id being set");

        Assert.Equal(Id, _screen.Posts.Of<SetZorlunIdEvent>().Single().ZorlunId);
        // The picture never changes after the start, so a count of 1 shows that the very first
        // frame was read and was enough.
        Assert.Equal(1, _screen.Scanner.FramesRead);
        Assert.False(camera.IsPlaying);
        Assert.False(_screen.Screen.IsOpen);
        Assert.Contains(_screen.Scope.Ordinary, l => l == "Selecting webcam back");
    }

    [Fact]
    public void Restarting_a_running_scan_leaves_one_feed_and_one_routine()
    {
        var camera = new TestCamera("back", QrPictures.Plain(320, 240, new Color32(90, 120, 200)));
        CameraDevices.Add(camera);
        _screen.Open();
        _screen.Screen.StartScanning();
        _screen.RunFrames(5);

        // Starts while the first scan still runs. Two camera starts, followed later by a single
        // id, show that the first scan was ended and not left running beside the second.
        _screen.Screen.StartScanning();
        _screen.RunFrames(5);
        Assert.Equal(2, camera.Starts);
        Assert.True(camera.IsPlaying);

        camera.Show(QrPictures.OfId());
        _screen.RunUntil(() => _screen.Posts.Count<SetZorlunIdEvent>() > 0, "the id being set");
        // Gives a leftover routine thirty more frames in which to post a second id before the
        // posts are counted.
        _screen.RunFrames(30);

        Assert.Single(_screen.Posts.Of<SetZorlunIdEvent>());
        Assert.False(_screen.Scanner.IsScanning);
    }

    [Fact]
    public void A_refused_camera_is_asked_for_once_a_second_while_paste_still_works_and_a_later_grant_scans()
    {
        CameraDevices.HasPermission = false;
        CameraDevices.GrantsPermissionOnRequest = false;
        var camera = new TestCamera("back", QrPictures.OfId());
        CameraDevices.Add(camera);
        _screen.Open();
        _screen.Screen.StartScanning();

        // At 60 frames a second this is just over three seconds: one request at the start and one
        // after each full second make 4, and 3 allows for the last falling just outside.
        _screen.RunFrames(181);
        Assert.InRange(CameraDevices.PermissionRequests, 3, 4);
        Assert.False(camera.IsPlaying);
        Assert.Empty(_screen.Posts.Of<SetZorlunIdEvent>());

        Clipboard.SetText("not a code");
        _screen.Screen.PasteCode();
        Assert.Single(_screen.Posts.Of<NetworkErrorEvent>());

        // Nothing restarts the scan here. The waiting routine has to ask again by itself, get the
        // grant and go on to open the camera.
        CameraDevices.GrantsPermissionOnRequest = true;
        _screen.RunUntil(() => _screen.Posts.Count<SetZorlunIdEvent>() > 0, "the id being set after the grant");
        Assert.Equal(Id, _screen.Posts.Of<SetZorlunIdEvent>().Single().ZorlunId);
    }

    [Theory]
    [InlineData("front back", "back")]
    [InlineData("front", "front")]
    [InlineData("front selfie", "front")]
    [InlineData("back front", "back")]
    public void The_first_camera_that_faces_away_is_chosen_else_the_first(string listed, string expected)
    {
        // Names starting with "front" or "selfie" face the player.
        Picture picture = QrPictures.Plain(4, 4, new Color32(0, 0, 0));
        // The order of adding is the order under test. With "front selfie" both cameras face the
        // player, so the choice falls back to the first in the list.
        foreach (string name in listed.Split(' '))
        {
            CameraDevices.Add(new TestCamera(name, picture, front: name is "front" or "selfie"));
        }

        Assert.Equal(expected, QRCodeScanner.ChooseCamera()!.Name);
    }

    [Fact]
    public void An_empty_clipboard_does_nothing_and_a_code_with_a_line_break_is_trimmed_and_accepted()
    {
        _screen.Open();
        // Counted after opening, because Open posts an event itself; only a post made by the paste
        // can then change the number.
        int posted = _screen.Posts.All.Count;
        _screen.Screen.PasteCode();
        Assert.Equal(posted, _screen.Posts.All.Count);

        // CodeFor gives upper-case hex, so the lower-case copy also checks that the case of the
        // digits does not matter.
        Clipboard.SetText(QrPictures.CodeFor(Id).ToLowerInvariant() + "\r\n");
        // This paste comes from the keyboard and needs a frame to be noticed, unlike the direct
        // PasteCode call above.
        Input.PushKeyDown(Key.LeftControl);
        Input.PushKeyDown(Key.V);
        _screen.RunFrames(1);

        Assert.Equal(Id, Assert.Single(_screen.Posts.Of<SetZorlunIdEvent>()).ZorlunId);
        Assert.Empty(_screen.Posts.Of<NetworkErrorEvent>());
    }

    /// <summary>
    /// Each row fails at a different step. "0" has an odd length; "G0" keeps the length even, so
    /// the digit is what fails. Three blanks are odd in number too, yet the reason is cipherText,
    /// so they are trimmed to nothing first. Thirty digits are 15 bytes, short of the 16-byte AES
    /// block. The other key decrypts to bytes with wrong padding. The last row decrypts correctly,
    /// but to a control character instead of an id.
    /// </summary>
    public static TheoryData<string, string> PastedFailures() => new()
    {
        { "0", "hexdata should have even length" },
        { "G0" + QrPictures.CodeFor(QrPictures.Id)[2..], "Not a hexadecimal digit." },
        { "   ", "cipherText" },
        { QrPictures.CodeFor(QrPictures.Id)[..30], "CryptographicException" },
        { QrPictures.CodeFor(QrPictures.Id, key: "AnotherKey000001"), "CryptographicException" },
        { QrPictures.CodeFor("\u0007"), "readable id" },
    };

    [Theory]
    [MemberData(nameof(PastedFailures))]
    public void Every_decoding_error_reaches_the_player_and_the_log_and_the_screen_stays(string pasted, string reason)
    {
        _screen.Open();
        Clipboard.SetText(pasted);

        _screen.Screen.PasteCode();

        Assert.Equal(UIQRCodeScanner.DecodeFailedText, Assert.Single(_screen.Posts.Of<NetworkErrorEvent>()).Message);
        string error = Assert.Single(_screen.Errors);
        Assert.StartsWith("Failed to decode QR code:\n", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.True(_screen.Screen.IsOpen);
        Assert.Empty(_screen.Posts.Of<SetZorlunIdEvent>());

        // A good code pasted after the failure must still be accepted, so an error may not leave
        // the screen stuck.
        Clipboard.SetText(QrPictures.CodeFor(Id));
        _screen.Screen.PasteCode();
        Assert.Equal(Id, Assert.Single(_screen.Posts.Of<SetZorlunIdEvent>()).ZorlunId);
    }

    [Fact]
    public void The_practice_button_asks_for_practice()
    {
        _screen.Open();
        _screen.Screen.SetPracticeMode();

        Assert.True(Assert.Single(_screen.Posts.Of<SetPracticeModeEvent>()).PracticeModeStatus);
    }

    [Fact]
    public void Scanning_before_initialising_is_refused_with_a_log_line()
    {
        var scanner = new GameObject("bare").AddComponent<QRCodeScanner>();

        scanner.StartScanning(_ => { });

        Assert.Contains("Run Initialize first", _screen.Errors);
        Assert.False(scanner.IsScanning);
    }

    /// <summary>
    /// The test code is used only when the build is a debug build and ScanQRInEditor is off; the
    /// other two rows must go on to look for a camera.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_development_build_scans_the_configured_test_code_without_a_camera_when_told_to(bool debugBuild, bool scanInEditor, bool testCode)
    {
        BuildInfo.IsDebugBuild = debugBuild;
        _screen.Scanner._gameSettings = new ZorlunLaunch.Foundation.GameSettings(new ZorlunLaunch.Foundation.GameSettings.Switches { ScanQRInEditor = scanInEditor });
        _screen.Open();

        _screen.Screen.StartScanning();

        // The id must be posted inside StartScanning, as no frame has run since. In the other
        // cases no camera is listed, so the scan stays active and waits.
        Assert.Equal(testCode ? 1 : 0, _screen.Posts.Count<SetZorlunIdEvent>());
        Assert.Equal(!testCode, _screen.Scanner.IsScanning);
        if (testCode)
        {
            Assert.Equal(QRDecoder.Decode(QRDecoder.Settings.TestCode), _screen.Posts.Of<SetZorlunIdEvent>().Single().ZorlunId);
        }
    }

    [Fact]
    public void An_open_screen_allocates_nothing_per_frame_idle_or_with_a_read_picture_on_show()
    {
        var camera = new TestCamera("back", QrPictures.Plain(320, 240, new Color32(90, 120, 200)));
        CameraDevices.Add(camera);
        _screen.Open();
        // These frames absorb one-time allocations, such as first-use caches, which would
        // otherwise count against the idle figure.
        _screen.RunFrames(30);
        long idle = Allocated(60);

        _screen.Screen.StartScanning();
        // Waits until the picture has been read. It then stays the same, so the measured frames
        // bring no new camera frame to read.
        _screen.RunUntil(() => _screen.Scanner.FramesRead > 0, "the first frame read");
        _screen.RunFrames(30);
        long scanningUnchangedFrames = Allocated(60);

        Assert.Equal(0, idle);
        Assert.Equal(0, scanningUnchangedFrames);
    }

    private long Allocated(int frames)
    {
        // The counter covers the calling thread alone, the one that runs the frames, so what the
        // reader's worker allocates is not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _screen.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
