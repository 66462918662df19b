using BenchmarkDotNet.Attributes;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Autoplay;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Core.State;
using ZorlunLaunch.Scenes.Characters;
using ZorlunLaunch.Settings;
using ZorlunLaunch.Testing;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// Whole practice launch phases of a 10-module rocket in the main scene, headless on the fixed 60 fps
/// clock, played by the autoplay bot with the painted art: menu, countdown, ten targets, ten releases,
/// the climb to the landing point, the landing, the score panel and back to a fresh menu. The
/// Allocated column is one whole flight, scene loads included. At the end it also reports how many
/// game seconds each wall-clock second simulates, the bytes allocated per frame between lift-off and
/// the end of the flight, and the bytes of each kind of frame: the steady-state frames of each scene,
/// the touch, module release and flight-end frames, and the scene loads.
/// </summary>
[MemoryDiagnoser]
public class LaunchPhaseBenchmarks
{
    private const int Modules = 10;

    private readonly FlightWatch _watch = new();
    private readonly FrameBytesWatch _frames = new();
    private readonly RaceServerLaunchPhaseBenchmarks.RequestWatch _moments = new();
    private double _longestMomentFrameMs;
    private string _dataDir = string.Empty;
    private HeadlessGame _game = null!;
    private AutoplayBot _bot = null!;
    private double _gameSeconds;
    private double _wallSeconds;

    [GlobalSetup]
    public void Setup()
    {
        BenchGame.ResetProcess();
        _dataDir = BenchGame.NewDataFolder();
        BenchGame.UseDataFolder(_dataDir);

        // A returning player: no introduction, no tutorial panel; every flight is ten targets long.
        Preferences.SetInt("InitTextShown", 1);
        Preferences.SetInt("FlightTutorialCompleted", 1);
        BalanceSettings shipped = SettingsLoader.Load<BalanceSettings>();
        DesignerSettings.Set(new BalanceSettings
        {
            PartsUnlockedOnStart = Modules,
            PartsScore = shipped.PartsScore,
            PartsPrices = [],
            PartsMoneyGain = shipped.PartsMoneyGain,
            TapPercent = shipped.TapPercent,
            TapDurationMin = shipped.TapDurationMin,
            TapDurationMax = shipped.TapDurationMax,
            TapDurationDecrease = shipped.TapDurationDecrease,
            TapDelayMin = shipped.TapDelayMin,
            TapDelayMax = shipped.TapDelayMax,
            TapScoreExpPower = shipped.TapScoreExpPower,
        });

        _game = HeadlessGame.Start(["--data-dir", _dataDir, "--seed", "1", "--practice"]);

        // Keeping every drawn line for tests to read copies text each frame; the game does not.
        _game.Device.CaptureText = false;
        OrvaneEventBus.Register(_watch);
        OrvaneEventBus.Register(_moments);
        _frames.Attach();
        _bot = AutoplayBot.Create(new AutoplayOptions { Flights = int.MaxValue }, TextWriter.Null);

        // The first flight pays for the art, the first scene loads and the warm-up of every path.
        Flight();
        _watch.Reset();
        _frames.Reset();
        _longestMomentFrameMs = 0;
        _gameSeconds = 0;
        _wallSeconds = 0;
    }

    [Benchmark(Description = "practice launch phase, 10 modules, menu to menu")]
    public void Flight()
    {
        int done = _bot.FlightsDone;
        double gameStart = Time.TimeSinceStartAsDouble;
        long wallStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _watch.Menus = 0;
        // Through the wait before the next menu, so every call covers one whole cycle. The bot counts
        // a flight once it is back at the menu, so the menu may already have come.
        int frames = 0;
        while (_bot.FlightsDone <= done || _watch.Menus == 0)
        {
            if (++frames > 60 * 660)
            {
                throw new TimeoutException("A practice flight did not end.");
            }

            // The same moments a race flight sends or takes a request at, here without one.
            int moments = _moments.Sends + _moments.Answers;
            long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
            _frames.BeginFrame();
            _game.RunFrame();
            _frames.EndFrame();
            if (_moments.Sends + _moments.Answers != moments)
            {
                _longestMomentFrameMs = Math.Max(_longestMomentFrameMs, System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            }
        }

        _wallSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(wallStart).TotalSeconds;
        _gameSeconds += Time.TimeSinceStartAsDouble - gameStart;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_wallSeconds > 0)
        {
            Console.WriteLine($"// Launch phase: {_gameSeconds / _wallSeconds:0}x real time ({_gameSeconds:0.#} game s in {_wallSeconds:0.###} wall s)");
        }

        if (_watch.FlightFrames > 0)
        {
            Console.WriteLine($"// In flight: {_watch.FlightBytes / (double)_watch.FlightFrames:0.#} bytes per frame over {_watch.FlightFrames} frames of {_watch.Flights} flights");
        }

        Console.WriteLine($"// Practice: longest frame at a launch, targets, landing or game end {_longestMomentFrameMs:0.00} ms");
        Console.WriteLine("// Bytes per kind of frame, over every flight after the first:");
        Console.WriteLine(_frames.Report());
        _frames.Detach();
        OrvaneEventBus.UnRegister(_watch);
        OrvaneEventBus.UnRegister(_moments);
        GameLoop.ResetForTests();
        RenderPipeline.Device = null;
        RenderPipeline.DefaultFont = null;
        DataFolder.Configure(null);
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Counts the bytes allocated on this thread from lift-off to the flight's end.</summary>
    public sealed class FlightWatch
    {
        private long _bytesAtLiftOff;
        private int _frameAtLiftOff;

        public long FlightBytes { get; private set; }

        public long FlightFrames { get; private set; }

        public int Flights { get; private set; }

        public int Menus { get; set; }

        public void Reset()
        {
            FlightBytes = 0;
            FlightFrames = 0;
            Flights = 0;
            Menus = 0;
        }

        [Subscribe]
        public void OnLiftOff(SpaceShipStarFlyingEvent e)
        {
            _frameAtLiftOff = Time.FrameCount;
            _bytesAtLiftOff = GC.GetAllocatedBytesForCurrentThread();
        }

        [Subscribe]
        public void OnFlightEnded(FlightEndedEvent e)
        {
            FlightBytes += GC.GetAllocatedBytesForCurrentThread() - _bytesAtLiftOff;
            FlightFrames += Time.FrameCount - _frameAtLiftOff;
            Flights++;
        }

        [Subscribe]
        public void OnMenu(CameraCenteredOnPlayerEvent e) => Menus++;
    }
}
