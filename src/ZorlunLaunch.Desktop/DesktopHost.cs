using System.Diagnostics;
using System.Globalization;
using Orvane.Engine.Audio;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Raylib;
using Orvane.Engine.Raylib.Audio;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Raylib_cs;
using ZorlunLaunch.Autoplay;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Identity;
using static Raylib_cs.Raylib;
using EngineFont = Orvane.Engine.Rendering.Font;

namespace ZorlunLaunch.Desktop;

/// <summary>
/// The game in its desktop window: starts the game, opens the window, plugs the Raylib backend into
/// the engine (drawing, sound, input, clipboard, dropped files, image files), then runs one engine frame per
/// window frame on real time until the window closes. Minimised, the game is paused and no frames
/// run; focus changes reach the components. F11 toggles full screen, F12 saves a screenshot into the
/// data folder.
/// </summary>
public sealed class DesktopHost
{
    public const string Title = "Zorlun Launch";

    /// <summary>The window's title: the game's name and version.</summary>
    public static string WindowTitle => $"{Title} {GameVersion.Text}";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The game's font, relative to the program's folder.</summary>
    public static readonly string FontPath = Path.Combine("assets", "fonts", "Comfortaa-Bold.ttf");

    // What the warm-up may add to a menu frame's work.
    private const double WarmUpMillisecondsPerFrame = 2.0;

    /// <summary>The line logged once the first frame is on screen (start-up time is measured to it).</summary>
    public const string FirstFrameLine = "First frame drawn";

    private readonly DesktopOptions _options;
    private readonly long _startTimestamp;

    private readonly TextWriter _botOutput;

    /// <param name="botOutput">Where the autoplay bot's JSON lines go; standard output when not given.</param>
    public DesktopHost(DesktopOptions options, long startTimestamp, TextWriter? botOutput = null)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _startTimestamp = startTimestamp;
        _botOutput = botOutput ?? Console.Out;
    }

    /// <summary>Where F12 screenshots go: screenshots/zorlun-&lt;frame&gt;.png in the data folder.</summary>
    public static string ScreenshotPathFor(string dataFolder, int frame) =>
        Path.Combine(dataFolder, "screenshots", string.Create(CultureInfo.InvariantCulture, $"zorlun-{frame}.png"));

    // A missing display is the player's to fix: one clear line, not a crash.
    // The icon is painted meanwhile on another thread; the window takes it once both are ready.
    private static RaylibWindow OpenWindow(Task<Orvane.Engine.Rendering.Texture2D> icon)
    {
        try
        {
            var window = RaylibWindow.Open(DefaultWidth, DefaultHeight, WindowTitle);
            window.SetIcon(icon.GetAwaiter().GetResult());
            return window;
        }
        catch (InvalidOperationException e) when (Orvane.Engine.Raylib.DisplayCheck.WhyNoDisplay() != null)
        {
            throw new StartupException(e.Message, e);
        }
    }

    /// <summary>How long the note about a saved F12 screenshot stays on screen (real seconds).</summary>
    public const double NoteSeconds = 3.0;

    // How often a minimised window looks whether it is back.
    private const int MinimizedChecksPerSecond = 10;

    // A small dark strip at the bottom of the window with the note's lines, shrunk to fit its width.
    private static void DrawNote(string note)
    {
        string[] lines = note.Split('\n');
        int width = GetScreenWidth();
        int height = GetScreenHeight();
        int size = 20;
        foreach (string line in lines)
        {
            while (size > 8 && MeasureText(line, size) > width - 24)
            {
                size--;
            }
        }

        int boxHeight = (lines.Length * (size + 6)) + 16;
        DrawRectangle(0, height - boxHeight, width, boxHeight, new Raylib_cs.Color(11, 18, 48, 220));
        for (int i = 0; i < lines.Length; i++)
        {
            DrawText(lines[i], 12, height - boxHeight + 8 + (i * (size + 6)), size, Raylib_cs.Color.White);
        }
    }

    // The game, the engine, its backend, the rules, the bus and this host; the bus's generic code over the game's records.
    private static MethodWarmUp GameMethodWarmUp() => new(
        [typeof(GameBoot).Assembly, typeof(GameLoop).Assembly, typeof(Tessaro.OrvaneEventBus).Assembly, typeof(ZorlunLaunch.Game.Launch.TapScoreCurve).Assembly, typeof(RaylibGraphicsDevice).Assembly, typeof(DesktopHost).Assembly],
        [typeof(Tessaro.OrvaneEventBus).Assembly]);

    /// <summary>Runs the game; returns the process exit code (0, or 1 when a --screenshot could not be saved).</summary>
    /// <param name="startServer">Chooses or starts the game's server and returns at once with the task doing it; the game's first request waits for that task, and its failure ends the run.</param>
    /// <param name="serverOnFirstUse">Call <paramref name="startServer"/> only when the game first asks for its server (a session begun in practice may never ask), rather than while the window opens.</param>
    public int Run(Func<Task>? startServer = null, bool serverOnFirstUse = false)
    {
        string fontPath = Path.Combine(AppContext.BaseDirectory, FontPath);
        if (!File.Exists(fontPath))
        {
            throw new FileNotFoundException($"The game's font file '{fontPath}' is missing; the build copies assets/fonts next to the program.", fontPath);
        }

        var font = new EngineFont("Comfortaa", fontPath);
        StartupTimeline.Mark("font found");
        RenderPipeline.DefaultFont = font;
        Label.DefaultFont = font;

        // While the window opens, other threads paint the icon and the splash's pictures (the first frame
        // needs nothing else of the art), choose or start the game's server, and start the game. The game's
        // first request waits for the server; the splash needs none, so the first frame does not wait for it.
        var server = new Lazy<Task>(startServer ?? (static () => Task.CompletedTask), LazyThreadSafetyMode.ExecutionAndPublication);
        if (!serverOnFirstUse)
        {
            _ = server.Value;
        }

        // The engine's and the backend's code, which the first frame runs (scene build, components, drawing),
        // is compiled meanwhile on another thread, so the first frame mostly finds it ready.
        _ = Task.Run(() =>
        {
            var engine = new MethodWarmUp(typeof(GameLoop).Assembly, typeof(RaylibGraphicsDevice).Assembly);
            while (!engine.Done)
            {
                engine.Step(double.PositiveInfinity);
            }

            StartupTimeline.Mark($"engine methods compiled ahead ({engine.Prepared})");
        });
        if (serverOnFirstUse)
        {
            Net.ServerSettings.StartHostOnFirstUse(() => server.Value);
        }
        else
        {
            Net.ServerSettings.WaitForHost(server.Value);
        }

        var splashArt = Task.Run(() =>
        {
            var art = ZorlunLaunch.Scenes.SplashArt.Shared;
            StartupTimeline.Mark("splash pictures painted");
            return art;
        });
        var boot = Task.Run(() =>
        {
            // The designer's files are read (and the serializer set up for them) while the splash is painted;
            // the game's start reads them from memory then. A broken file is left for the start to report.
            try
            {
                DesignerSettings.LoadAll();
                StartupTimeline.Mark("designer settings read");
            }
            catch (ZorlunLaunch.Settings.SettingsException)
            {
            }

            splashArt.GetAwaiter().GetResult();

            // The bot lives across scene loads, so it is made before the first scene.
            AutoplayBot? made = _options.Autoplay.Enabled ? AutoplayBot.Create(_options.Autoplay, _botOutput) : null;
            GameBoot.Start(made != null ? AutoplayRunner.ForBot(_options.ToBootOptions(), characterGiven: _options.Code != null || _options.ScanImage != null) : _options.ToBootOptions());
            StartupTimeline.Mark("game started (settings, art cache opened, splash scene loaded)");
            return made;
        });
        RaylibWindow window;
        try
        {
            window = OpenWindow(Task.Run(() =>
            {
                var icon = ZorlunLaunch.Art.GameIcon.Paint(64);
                StartupTimeline.Mark("window icon painted");
                return icon;
            }));
            StartupTimeline.Mark("window open, icon set");
        }
        catch
        {
            // No window: the start under way is let finish (it writes the game's files) before the host gives up.
            ((IAsyncResult)boot).AsyncWaitHandle.WaitOne();
            if (server.IsValueCreated)
            {
                ((IAsyncResult)server.Value).AsyncWaitHandle.WaitOne();
            }

            throw;
        }

        using var windowInUse = window;
        AutoplayBot? bot = boot.GetAwaiter().GetResult();
        StartupTimeline.Mark("main thread has the started game");
        using var device = new RaylibGraphicsDevice();
        StartupTimeline.Mark("graphics device made");
        using var audio = RaylibAudioDevice.Install();
        StartupTimeline.Mark("sound device open");
        using RecordingAudioDevice? recorder = _options.RecordAudioPath == null ? null : RecordingAudioDevice.Install(_options.RecordAudioPath);
        RenderPipeline.Device = device;
        Clipboard.Backend = new RaylibClipboard();
        ImageFiles.Decoder = new RaylibImageDecoder();
        var input = new RaylibInput();
        var drop = new RaylibFileDrop();
        var clock = new StopwatchClock();
        Time.Clock = clock;

        int exitCode = 0;
        int framesDrawn = 0;
        int preloaded = 0;
        bool startupGarbageCollected = false;
        MethodWarmUp? warmUp = null;
        string? note = null;
        double noteUntil = 0;
        int scenesLoaded = 0;
        void CountSceneLoad(Orvane.Engine.Core.Scene scene, LoadSceneMode mode) => scenesLoaded++;
        SceneManager.SceneLoaded += CountSceneLoad;

        // The splash's page is drawn again only behind the code scanner, which puts it back up if opened.
        void FreeSplashPage(Orvane.Engine.Core.Scene scene)
        {
            if (scene.Name == ZorlunLaunch.Scenes.SplashScene.Name)
            {
                device.Unload(ZorlunLaunch.Scenes.SplashArt.Shared.Atlas.Texture);
            }
        }

        SceneManager.SceneUnloaded += FreeSplashPage;
        var flightFrames = new FrameTimes { UploadCounter = () => device.UploadCount, SceneLoadCounter = () => scenesLoaded };
        var flight = new FlightWatch();
        Tessaro.OrvaneEventBus.Register(flight);
        double lastReading = clock.ElapsedSeconds;
        bool focused = window.IsFocused;
        GameLoop.SetApplicationFocused(focused);

        while (!window.ShouldClose)
        {
            if (server.IsValueCreated && server.Value.IsFaulted)
            {
                // The server could not be chosen or started: that ends the run as it did before the game started.
                server.Value.GetAwaiter().GetResult();
            }

            // A frame belongs to the flight when it starts in one; its work is everything up to the
            // hand-over of its drawing, input and scene loads included.
            bool flying = flight.Flying;
            if (flying)
            {
                flightFrames.Begin();
            }

            window.ApplyTargetFrameRate(Time.TargetFrameRate);
            device.UpdateLetterbox();

            bool nowFocused = window.IsFocused;
            if (nowFocused != focused)
            {
                focused = nowFocused;
                if (!focused)
                {
                    input.ReleaseAll(device.Letterbox);
                }

                GameLoop.SetApplicationFocused(focused);
            }

            if (window.IsMinimized)
            {
                // Nothing runs while the window is down: the game is paused and time stands still.
                // The loop only waits for the window to come back, at a few checks a second.
                GameLoop.SetApplicationPaused(true);
                AudioSystem.SetHostPaused(true);
                window.ApplyTargetFrameRate(MinimizedChecksPerSecond);
                BeginDrawing();
                EndDrawing();
                lastReading = clock.ElapsedSeconds;
                continue;
            }

            AudioSystem.SetHostPaused(false);
            GameLoop.SetApplicationPaused(false);

            input.Poll(device.Letterbox);
            drop.Poll();
            if (input.WasPressed(KeyboardKey.F11))
            {
                window.ToggleFullscreen();
                device.UpdateLetterbox();
            }

            bool captureRequested = input.WasPressed(KeyboardKey.F12);

            double now = clock.ElapsedSeconds;
            float step = framesDrawn == 0 ? 0f : (float)Math.Clamp(now - lastReading, 0.0, Time.MaximumDeltaTime);
            lastReading = now;

            BeginDrawing();
            device.BeginFrame();
            GameLoop.Tick(step);
            framesDrawn++;
            if (framesDrawn == 1)
            {
                StartupTimeline.Mark("first frame's game tick done");
            }

            if (captureRequested)
            {
                string path = ScreenshotPathFor(DataFolder.Path, Time.FrameCount);
                if (device.SaveScreenshot(path))
                {
                    Log.Info($"Screenshot saved to {path}");
                    note = $"Screenshot saved to\n{path}";
                    noteUntil = clock.ElapsedSeconds + NoteSeconds;
                }
                else
                {
                    note = $"Could not save a screenshot to\n{path}";
                    noteUntil = clock.ElapsedSeconds + NoteSeconds;
                }
            }

            bool quit = false;
            if (_options.ScreenshotPath != null && Time.TimeSinceStartAsDouble >= _options.ScreenshotAfterSeconds)
            {
                string path = Path.GetFullPath(_options.ScreenshotPath);
                if (device.SaveScreenshot(path))
                {
                    Log.Info($"Screenshot saved to {path} after {Time.TimeSinceStartAsDouble:0.##} s ({framesDrawn} frames)");
                }
                else
                {
                    exitCode = 1;
                }

                quit = true;
            }

            device.EndFrame();
            if (note != null && clock.ElapsedSeconds < noteUntil)
            {
                DrawNote(note);
            }

            if (flying)
            {
                // The batch goes to the GPU now, so its submission counts as work; the buffer swap and
                // the wait for the next frame that follow do not.
                Rlgl.DrawRenderBatchActive();
                flightFrames.End();
            }

            EndDrawing();
            if (framesDrawn == 1)
            {
                // The buffers are swapped: the frame is on screen. What follows (the art's upload) is the next frame's.
                StartupTimeline.Mark("first frame on screen");
                Log.Info(StartupTimeline.Report());
                Log.Info($"{FirstFrameLine} {Stopwatch.GetElapsedTime(_startTimestamp).TotalMilliseconds:0} ms after start");
            }

            if (!flying && framesDrawn >= 1 && preloaded < ZorlunLaunch.Art.GameArt.Shared.SharedAtlases.Count)
            {
                // The art every session draws goes to the GPU at the menu, a page a frame after the first,
                // so no page's first upload lands in a flight. A kind's own page goes up when the menu
                // first shows that kind's figure and rocket; the kinds nobody plays never take memory.
                device.Preload(ZorlunLaunch.Art.GameArt.Shared.SharedAtlases[preloaded++].Texture);
            }
            else if (!flying && !startupGarbageCollected)
            {
                // The art is up: what reading it and starting the game left behind goes now, at the menu,
                // compacted, with the C heap's free pages, before a flight adds its own.
                startupGarbageCollected = true;
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                NativeHeap.Trim();
            }
            else if (!flying && framesDrawn >= 1 && !(warmUp ??= GameMethodWarmUp()).Done)
            {
                // Then the game's methods are compiled, a couple of milliseconds a frame.
                warmUp.Step(WarmUpMillisecondsPerFrame);
                if (warmUp.Done)
                {
                    Log.Info($"{warmUp.Prepared} methods compiled ahead of their first call ({warmUp.PreparedGeneric} of them generic code over {warmUp.RecordTypes.Count} record types and the game's own value types)");

                    // The warm-up's reflection leaves the young generation nearly full: it is emptied here,
                    // at the menu, so the collection it would bring on does not land in the first flight.
                    GC.Collect(0, GCCollectionMode.Forced, blocking: true);
                }
            }

            if (_options.Frames is int frames && framesDrawn >= frames)
            {
                quit = true;
            }

            // A refused command-line character ends a bot's run; a player at the window sees the popup and tries again.
            if (bot is { Finished: true } || (bot != null && CommandLineIdentity.Failure != null))
            {
                quit = true;
            }

            if (quit)
            {
                break;
            }
        }

        Log.Info($"Window closed after {framesDrawn} frames");
        if (recorder != null)
        {
            Log.Info($"Sound recorded to {recorder.OutputPath} ({recorder.SecondsWritten:0.##} s)");
            recorder.Dispose();
        }

        SceneManager.SceneLoaded -= CountSceneLoad;
        SceneManager.SceneUnloaded -= FreeSplashPage;
        Tessaro.OrvaneEventBus.UnRegister(flight);
        if (flightFrames.Report() is { } flightLine)
        {
            Log.Info(flightLine);
            Log.Info(flightFrames.SpikeReport()!);
        }
        if (audio != null)
        {
            AudioSystem.Device = new NullAudioDevice();
        }

        RenderPipeline.Device = null;
        Clipboard.Backend = new InMemoryClipboard();
        return exitCode;
    }
}
