/*
 * Gives tests a built scanner screen and a controllable camera, so that a scan can run from
 * picture to posted event without real devices. The constructor opens the engine scope, clears
 * static state left by earlier tests, starts recording posts and only then builds the screen.
 * Tests add a TestCamera to CameraDevices, call Open and step the frames themselves. Dispose
 * clears the camera, clipboard, file-drop and identity state again before it closes the engine
 * scope.
 */
using System.Diagnostics;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Scenes;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.Tests.Flow;
using ZorlunLaunch.Tests.Scenes;

namespace ZorlunLaunch.Tests.Identity;

/// <summary>
/// The scanner screen alone on a headless engine, with placeholder art, the shipped code settings,
/// an empty camera list, an in-memory clipboard and a folder for picture files; every record posted
/// is recorded.
/// </summary>
internal sealed class ScannerScreen : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zorlun-scan-").FullName;

    public ScannerScreen()
    {
        Scope = new EngineScope();
        CameraDevices.ResetForTests();
        Clipboard.ResetForTests();
        FileDrop.ResetForTests();
        QRDecoder.Configure(null);
        CommandLineIdentity.ResetForTests();
        // The recorder exists before the screen is built, so anything posted during the build is
        // recorded too.
        Posts = new PostRecorder();
        var camera = new GameObject("Main Camera").AddComponent<Camera>(c => c.OrthographicSize = 9.6f);
        camera.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
        Screen = QRCodeScreenBuilder.Build(PlaceholderArt.Ui(), ZorlunLaunch.Foundation.GameSettings.Instance);
        Scanner = Screen._qrCodeScanner!;
        Scope.Host.RunFrame();
    }

    public EngineScope Scope { get; }

    public PostRecorder Posts { get; }

    public UIQRCodeScanner Screen { get; }

    public QRCodeScanner Scanner { get; }

    public IEnumerable<string> Errors => Scope.Errors;

    public void Open()
    {
        Tessaro.OrvaneEventBus.Post(new ZorlunLaunch.Core.Events.ShowQRScannerEvent());
        Scope.Host.RunFrame();
    }

    public void RunFrames(int frames) => Scope.Host.RunFrames(frames);

    /// <summary>Runs frames until <paramref name="condition"/> holds, giving the reader's worker thread real time; fails after 20 s.</summary>
    public int RunUntil(Func<bool> condition, string what)
    {
        // The limit is real time and not a frame count, because reading runs on another thread at
        // its own speed. The condition is tested before the first frame, so one that already holds
        // returns 0.
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new Xunit.Sdk.XunitException($"{what} did not happen within 20 s ({frames} frames)");
            }

            Scope.Host.RunFrame();
            frames++;
            // Without this pause the loop could run through many frames before the worker had any
            // time to read a picture.
            Thread.Sleep(1);
        }

        return frames;
    }

    public string WriteFile(string name, byte[] bytes)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        Posts.Dispose();
        CameraDevices.ResetForTests();
        Clipboard.ResetForTests();
        FileDrop.ResetForTests();
        CommandLineIdentity.ResetForTests();
        Scope.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>A live camera for tests: each picture put in front of it is a new frame.</summary>
internal sealed class TestCamera : CameraDevice
{
    private Picture _picture;

    public TestCamera(string name, Picture picture, bool front = false)
        : base(name, front) => _picture = picture;

    public int Starts { get; private set; }

    public override int Width => _picture.Width;

    public override int Height => _picture.Height;

    /// <summary>
    /// Swapping the picture is not enough: the raised FrameNumber is what marks it as a new frame.
    /// </summary>
    public void Show(Picture picture)
    {
        _picture = picture;
        FrameNumber++;
    }

    protected override void OnStart()
    {
        // Starting counts as a new frame as well, so the picture given to the constructor can be
        // read without a call to Show.
        Starts++;
        FrameNumber++;
    }

    protected override void OnStop()
    {
    }

    protected override void ReadPixels(Span<Color32> destination) => _picture.Pixels.CopyTo(destination);
}
