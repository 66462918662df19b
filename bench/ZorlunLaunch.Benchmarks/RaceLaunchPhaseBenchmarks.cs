/*
 * Plays complete race flights with a bot and answers the game's HTTP requests from a loopback
 * server in the same process. Setup writes the player's saved state, replaces the settings, starts
 * the server and then the game, and spends one flight on warm-up. Flight runs frames through
 * RunUntil until the bot has finished and the menu is back, while Answer supplies canned JSON by
 * path. Two observers collect figures meanwhile: the flight watch through the event bus, and
 * RequestFrames through hooks at both ends of a frame. Cleanup prints their totals before it takes
 * everything down.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tests.Platform;
using Tessaro;
using ZorlunLaunch.Autoplay;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Core.State;
using ZorlunLaunch.Net;
using ZorlunLaunch.Scenes.Characters;
using ZorlunLaunch.Settings;
using ZorlunLaunch.Testing;
using static Orvane.Engine.Tests.Platform.LoopbackHttpServer;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// Whole race launch phases of a 10-module rocket, headless on the fixed 60 fps clock, with network
/// requests on against a loopback game server: the character and place requests at every menu, the
/// mission and maintenance checks before the launch, the server's targets, and the game end after the
/// landing. Besides the time per flight it reports the bytes allocated per frame between lift-off and
/// the flight's end, and the longest main-thread frame among those that finished a request.
/// </summary>
[MemoryDiagnoser]
public class RaceLaunchPhaseBenchmarks
{
    /// <summary>
    /// Used as PartsUnlockedOnStart, so the rocket has this many modules from the first flight. The
    /// benchmark's Description repeats the number as text and has to change with it.
    /// </summary>
    private const int Modules = 10;

    private readonly LaunchPhaseBenchmarks.FlightWatch _watch = new();
    private readonly RequestFrames _requests = new();
    private LoopbackHttpServer _server = null!;
    private string _dataDir = string.Empty;
    private string _start = string.Empty;
    private HeadlessGame _game = null!;
    private AutoplayBot _bot = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchGame.ResetProcess();
        // The folder is selected before the first preference is written, and the same path is
        // passed to the game as --data-dir, so the game starts from the values set here.
        _dataDir = BenchGame.NewDataFolder();
        BenchGame.UseDataFolder(_dataDir);

        // A returning race player past every lesson, whose rocket has ten modules.
        Preferences.SetInt("InitTextShown", 1);
        Preferences.SetInt("FlightTutorialCompleted", 1);
        Preferences.SetInt("AttemptsTutorialCompleted", 1);
        Preferences.SetInt("RankTutorialCompleted", 1);
        Preferences.SetString(SessionManager.ZorlunIdKey, "bench-1");
        BalanceSettings shipped = SettingsLoader.Load<BalanceSettings>();
        // Copies the shipped timing and scoring, changing only the unlocked parts and emptying the
        // price list. It must be set before the game starts, so that the game and the generated
        // targets use the same balance.
        var balance = new BalanceSettings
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
        };
        DesignerSettings.Set(balance);

        // The server's targets: the game's own timing, drawn once.
        GameRandom.InitState(3);
        // Each target becomes one JSON object; the doubled braces are string.Format's escape for
        // literal ones. The invariant culture matters: with a decimal comma, 0.5 would be written
        // as 0,5 and break the JSON.
        var rows = new Game.Launch.OfflineTapDataGenerator(0, balance).Generate().Select(t => string.Format(
            CultureInfo.InvariantCulture,
            """{{"zone":{0},"tap_percent":{1},"time_to_show":{2},"duration":{3}}}""",
            t.ZoneIndex,
            t.TapPercent,
            t.TimeToShow,
            t.Duration));
        // Assigned before the server exists, because Answer reads it from the server's side for
        // each start request.
        _start = """{"game_id":"g-1","games_today":1,"game_settings":[""" + string.Join(",", rows) + "]}";
        _server = new LoopbackHttpServer(Answer);
        // The addresses are known only once the server is listening, and the game must find them
        // when it starts. The mission endpoint carries its own path segment, which Answer uses to
        // recognise it.
        ServerSettings.Current = new ServerSettings
        {
            ReleaseEndpoint = _server.BaseAddress,
            DebugEndpoint = _server.BaseAddress,
            LocalEndpoint = _server.BaseAddress,
            MissionEndpoint = _server.BaseAddress + "/mission/",
            AccessToken = "bench-access-token-1",
        };

        _game = HeadlessGame.Start(["--data-dir", _dataDir, "--seed", "1"]);
        _game.Device.CaptureText = false;
        OrvaneEventBus.Register(_watch);
        // The extreme order values place the clock's start and stop outside the other hooks of
        // these phases, so a frame's time covers the work between them.
        GameLoop.AddHook(FramePhase.PreUpdate, _requests.FrameStarts, int.MinValue);
        GameLoop.AddHook(FramePhase.PostLateUpdate, _requests.FrameEnds, int.MaxValue);
        // The unlimited flight count keeps the bot playing for as many iterations as the benchmark
        // asks for, and its log is discarded.
        _bot = AutoplayBot.Create(new AutoplayOptions { Flights = int.MaxValue }, TextWriter.Null);

        // One unmeasured flight pays for first loads and first requests. Both observers are reset
        // afterwards, so the printed figures leave it out.
        Flight();
        _watch.Reset();
        _requests.Reset();
    }

    [Benchmark(Description = "race launch phase, 10 modules, requests on, menu to menu")]
    public void Flight()
    {
        // Both starting values are taken before any frame runs. The flight must end first and the
        // menu follow, so each call hands the next one a game standing in the menu.
        int done = _bot.FlightsDone;
        _watch.Menus = 0;
        RunUntil(() => _bot.FlightsDone > done, "a flight ending");
        RunUntil(() => _watch.Menus > 0, "the next menu");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Without a recorded flight frame the division would give NaN, so the line is left out.
        if (_watch.FlightFrames > 0)
        {
            Console.WriteLine($"// In race flight: {_watch.FlightBytes / (double)_watch.FlightFrames:0.#} bytes per frame over {_watch.FlightFrames} frames of {_watch.Flights} flights");
        }

        Console.WriteLine($"// Frames that finished a request: {_requests.Count}, longest {_requests.LongestMs:0.###} ms of main-thread work, median of all frames {_requests.MedianMs:0.###} ms");
        OrvaneEventBus.UnRegister(_watch);
        // Requests still open are aborted before their server goes away. The setup method's
        // counterpart is synchronous too, so the asynchronous disposal is waited for here.
        Http.AbortAll();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        GameLoop.ResetForTests();
        RenderPipeline.Device = null;
        RenderPipeline.DefaultFont = null;
        DataFolder.Configure(null);
        ServerSettings.ResetForTests();
        try
        {
            // Comes after the server and game state are released; a folder that still cannot be
            // deleted for an I/O reason does not fail the finished run.
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // The answers come from another thread: frames are given a little real time while one is awaited.
    private void RunUntil(Func<bool> condition, string what)
    {
        // The limit is real time, not game time, and each wait has its own: a flight's end and the
        // following menu may take two minutes each.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2))
            {
                throw new TimeoutException($"{what} did not come within two minutes");
            }

            // Read before the frame, so the thread yields only when a request was already waiting
            // as the frame began. Frames without one run on at full speed.
            var inFlight = NetworkRequestsHandler.RequestsInFlight;
            _game.RunFrame();
            if (inFlight > 0)
            {
                Thread.Yield();
            }
        }
    }

    private Reply Answer(Received request)
    {
        // The first non-empty segment picks the answer: a target such as /end/g-1 gives "end".
        // Dropping empty entries removes the piece before the leading slash.
        var path = request.Target.Split('/', StringSplitOptions.RemoveEmptyEntries)[0];
        const string user = """{"balance":0,"tutorial":true,"upgrade_level":0,"game_played":1,"game_played_this_week":1,"weeklyScore":100,"time_to_restart":80000,"time_to_restart_week":400000}""";
        return path switch
        {
            "zorlun" => Reply.Json(200, """{"zorlun":{"name":"Zintra #7"},"user":""" + user + "}"),
            "leaderboard-place" => Reply.Json(200, """{"place_in_leader":4}"""),
            "mission" => Reply.Json(200, """{"on_mission":false}"""),
            "maintenance" => Reply.Json(200, """{"maintenance":false}"""),
            "start" => Reply.Json(200, _start),
            "end" => Reply.Json(200, """{"fly_score":700,"landing_score":50,"money_earned":40,"user":""" + user + "}"),
            _ => Reply.Json(404, """{"error":"Not found"}"""),
        };
    }

    /// <summary>Times each frame's work and keeps the frames in which a request finished.</summary>
    private sealed class RequestFrames
    {
        /// <summary>
        /// Room for 65,536 frames, about 18 minutes of game time at 60 fps, is reserved at once.
        /// FrameEnds stops adding when it is full, so the list never grows and adds no allocation
        /// to the measured flights.
        /// </summary>
        private readonly List<double> _all = new(1 << 16);
        private long _start;
        private int _inFlightAtStart;

        public readonly Action FrameStarts;
        public readonly Action FrameEnds;

        public RequestFrames()
        {
            FrameStarts = () =>
            {
                _start = Stopwatch.GetTimestamp();
                _inFlightAtStart = NetworkRequestsHandler.RequestsInFlight;
            };
            FrameEnds = () =>
            {
                var ms = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
                if (_all.Count < _all.Capacity)
                {
                    _all.Add(ms);
                }

                // The number of open requests has to fall during the frame: from 2 to 1 counts,
                // from 1 to 1 does not.
                if (NetworkRequestsHandler.RequestsInFlight < _inFlightAtStart)
                {
                    Count++;
                    LongestMs = Math.Max(LongestMs, ms);
                }
            };
        }

        public int Count { get; private set; }

        public double LongestMs { get; private set; }

        public double MedianMs
        {
            get
            {
                if (_all.Count == 0)
                {
                    return 0;
                }

                // Sorts a copy, leaving the recorded order alone. With an even count this takes
                // the upper of the two middle values: of four times, the third smallest.
                var sorted = _all.ToArray();
                Array.Sort(sorted);
                return sorted[sorted.Length / 2];
            }
        }

        public void Reset()
        {
            // Clear keeps the list's capacity, so recording after the warm-up still needs no new
            // memory.
            _all.Clear();
            Count = 0;
            LongestMs = 0;
        }
    }
}
