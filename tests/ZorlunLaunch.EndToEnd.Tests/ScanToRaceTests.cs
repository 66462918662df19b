/*
 * Takes a player from the scanner screen into race mode, once by a dropped picture and once by a
 * pasted code after a wrong picture. Each test builds a MainSceneGame, waits for
 * ShowQRScannerEvent, then feeds FileDrop or Clipboard and pumps frames until the session is ready
 * or an error is posted. RaceServer supplies the server and points the game at it before the scene
 * is made. File drops, camera devices, clipboard and settings are process-wide, so DisposeAsync
 * resets them after each test.
 */
using System.Diagnostics;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.Autoplay;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Net;
using ZorlunLaunch.Server;
using ZorlunLaunch.Server.Admin;
using ZorlunLaunch.Tests.Scenes;

namespace ZorlunLaunch.EndToEnd.Tests;

/// <summary>
/// A new player against the real game server (in-process, free loopback port, embedded database with
/// its demo roster): the scanner screen opens, a demo code's picture is dropped on the window (or a
/// wrong one first), and the player lands in race mode with that character and flies.
/// </summary>
public sealed class ScanToRaceTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly string _serverData = Path.Combine(Path.GetTempPath(), "zorlun-e2e-scan-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Created at once, unlike the server's folder, because a test writes its picture here
    /// directly.
    /// </summary>
    private readonly string _pictures = Directory.CreateTempSubdirectory("zorlun-e2e-pictures-").FullName;
    private RunningGameServer _server = null!;

    private static string DemoCodes => Path.Combine(AppContext.BaseDirectory, "assets", "demo-codes");

    public async Task InitializeAsync()
    {
        _server = await RaceServer.StartForGameAsync(_serverData);
        QRDecoder.Configure(null);
    }

    /// <summary>
    /// Open requests are aborted first, then the server is stopped and disposed, and only then is
    /// its data folder deleted. Each folder has its own try, so a failure on one doesn't keep the
    /// other.
    /// </summary>
    public async Task DisposeAsync()
    {
        Http.AbortAll();
        await _server.StopAsync();
        await _server.DisposeAsync();
        ServerSettings.ResetForTests();
        FileDrop.ResetForTests();
        CameraDevices.ResetForTests();
        Clipboard.ResetForTests();
        foreach (string folder in new[] { _serverData, _pictures })
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void A_dropped_demo_code_picture_opens_race_mode_with_that_character_and_it_flies()
    {
        // The expected id comes from the text form of the same demo code, so the test also
        // requires the .txt and .png files to hold the same character.
        string demoId = QRDecoder.Decode(File.ReadAllText(Path.Combine(DemoCodes, "demo-quibb.txt")).Trim());
        using var scene = new MainSceneGame(practice: false, beforeStart: () => Preferences.SetInt("InitTextShown", 1));
        var lines = new StringWriter();

        Pump(scene, () => scene.Posts.Count<ShowQRScannerEvent>() > 0, "the scanner screen");
        Assert.True(HeadlessIsShown("QRCodeScannerContent"));

        FileDrop.Deliver([Path.Combine(DemoCodes, "demo-quibb.png")]);
        Pump(scene, () => SessionManager.IsSessionReady, "the scanned character from the server");

        // Assert.Single guards against one dropped picture being reported twice.
        Assert.Equal(demoId, Assert.Single(scene.Posts.Of<SetZorlunIdEvent>()).ZorlunId);
        Assert.StartsWith("Quibb #", SessionManager.ZorlunProfile!.Name, StringComparison.Ordinal);
        // The id must also be saved in the preferences, under the key by which RaceFlightTests
        // hands the game a known character.
        Assert.Equal(demoId, Preferences.GetString(SessionManager.ZorlunIdKey));
        Assert.False(SessionManager.IsPracticeMode);
        Assert.Single(scene.Posts.Of<QRCodeCloseEvent>());
        Assert.False(HeadlessIsShown("QRCodeScannerContent"));

        // The character's first flight, reported to the server.
        var bot = AutoplayBot.Create(new AutoplayOptions { Flights = 1 }, lines);
        // The bot is created only after the login checks, so its play can't disturb them. The
        // flight's end and the return to the menu are awaited separately, since the event comes
        // before the bot is finished.
        Pump(scene, () => scene.Posts.Count<GameEndedEvent>() == 1, "the first flight's end");
        Pump(scene, () => bot.Finished, "the bot back at the menu");
        Assert.Empty(scene.Posts.Of<NetworkErrorEvent>());
    }

    [Fact]
    public void A_wrong_picture_asks_nothing_of_the_server_and_a_pasted_demo_code_then_gets_in()
    {
        string foreign = Path.Combine(_pictures, "foreign.png");
        // A readable QR picture with a real demo id, but encrypted under another 16-byte key and
        // IV. The failure therefore lies in decrypting the code, not in reading the picture.
        File.WriteAllBytes(foreign, QrCodes.Png(QrCodes.Encode("demo-quibb", "AnotherKey000001"u8.ToArray(), "AnotherIV0000001"u8.ToArray())));
        using var scene = new MainSceneGame(practice: false, beforeStart: () => Preferences.SetInt("InitTextShown", 1));
        Pump(scene, () => scene.Posts.Count<ShowQRScannerEvent>() > 0, "the scanner screen");

        FileDrop.Deliver([foreign]);
        Pump(scene, () => scene.Posts.Count<NetworkErrorEvent>() > 0, "the decoding error");
        Assert.Equal(UIQRCodeScanner.DecodeFailedText, scene.Posts.Of<NetworkErrorEvent>().Single().Message);
        // With no id event posted, there is no character to ask the server for.
        Assert.Empty(scene.Posts.Of<SetZorlunIdEvent>());
        Assert.Contains(scene.Errors, e => e.StartsWith("Failed to decode QR code:\n", StringComparison.Ordinal));

        // The added newline makes the clipboard text end in white space, as copied text often
        // does, and the code must still be accepted.
        Clipboard.SetText(File.ReadAllText(Path.Combine(DemoCodes, "demo-zintra.txt")) + "\n");
        Pump(scene, () => HeadlessIsShown("QRCodeScannerContent"), "the screen still open");
        GameObject.Find("QRCodeScanner")!.GetComponent<UIQRCodeScanner>()!.PasteCode();
        Pump(scene, () => SessionManager.IsSessionReady, "the pasted character from the server");
        Assert.StartsWith("Zintra #", SessionManager.ZorlunProfile!.Name, StringComparison.Ordinal);
    }

    /// <summary>
    /// False both when no such object is found and when it or a parent is inactive.
    /// </summary>
    private static bool HeadlessIsShown(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };

    // Frames with a little real time between them: the server and the picture reader answer from other threads.
    private static void Pump(MainSceneGame scene, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested first, so one that already holds costs no frame.
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, $"{what} did not come within {Patience.TotalSeconds} s; errors: {string.Join(" | ", scene.Errors)}");
            scene.Game.RunFrame();
            Thread.Sleep(1);
        }
    }
}
