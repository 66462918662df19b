using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Autoplay;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Core.State;
using ZorlunLaunch.Net;
using ZorlunLaunch.Scenes.Characters;
using ZorlunLaunch.Server;
using ZorlunLaunch.Testing;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// Whole race flights, menu to menu, headless and played by the bot, with the network on against the
/// game server started in this process on a free loopback port: the launch gate's mission and
/// maintenance checks, the game start, the game end, the character and place requests on return. At
/// the end it reports the bytes allocated on the main thread per flight frame (lift-off to the
/// flight's end: no request runs then) and per frame of the whole cycle, and the work time of the
/// longest frame that took a request's answer, that sent one, and of any other. The practice
/// benchmark reports the longest frame of the same moments (launch, targets, landing, game end)
/// without requests, for comparison.
/// </summary>
[MemoryDiagnoser]
public class RaceServerLaunchPhaseBenchmarks
{
    private readonly LaunchPhaseBenchmarks.FlightWatch _watch = new();
    private readonly RequestWatch _requests = new();
    private string _dataDir = string.Empty;
    private RunningGameServer _server = null!;
    private HeadlessGame _game = null!;
    private AutoplayBot _bot = null!;
    private long _cycleBytes;
    private long _cycleFrames;
    private double _longestAnswerFrameMs;
    private double _longestSendFrameMs;
    private double _longestOtherFrameMs;
    private long _answerFrames;
    private readonly List<double> _answerFrameTimes = new();
    private long _sendFrames;

    [GlobalSetup]
    public void Setup()
    {
        BenchGame.ResetProcess();
        ServerSettings.ResetForTests();
        _dataDir = BenchGame.NewDataFolder("race-");
        _server = GameServerHost.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDir = Path.Combine(_dataDir, "server"),
            Demo = false,
            LaunchesPerDay = int.MaxValue,
            LogRequests = false,
            RequestsPerMinute = 0,

            // The server judges flights by the time it sees pass, and the headless game runs ahead of real time.
            Time = new GameTimeProvider(DateTimeOffset.UnixEpoch.AddDays(20_000.5)),
        }).GetAwaiter().GetResult();
        MintedCharacter character = _server.Admin.MintAsync("Quibb #7").GetAwaiter().GetResult();
        Environment.SetEnvironmentVariable("ZORLUN_SERVER", _server.BaseAddress.ToString().TrimEnd('/'));
        Environment.SetEnvironmentVariable("ZORLUN_MISSION_SERVER", _server.MissionBaseAddress.ToString());
        ServerSettings.Current = ServerSettings.Load();

        BenchGame.UseDataFolder(Path.Combine(_dataDir, "game"));
        Preferences.SetInt("InitTextShown", 1);
        Preferences.SetString(SessionManager.ZorlunIdKey, character.Id);
        _game = HeadlessGame.Start(["--data-dir", Path.Combine(_dataDir, "game"), "--seed", "1"]);
        _game.Device.CaptureText = false;
        OrvaneEventBus.Register(_watch);
        OrvaneEventBus.Register(_requests);

        // The rocket keeps the modules it starts with, so every flight is as long as the first.
        _bot = AutoplayBot.Create(new AutoplayOptions { Flights = int.MaxValue, NoBuy = true }, TextWriter.Null);

        // The tutorial's flight, then one race flight, pay for the first loads and the warm-up of every path.
        Flight();
        Flight();
        _watch.Reset();
        _cycleBytes = 0;
        _cycleFrames = 0;
        _longestAnswerFrameMs = 0;
        _longestSendFrameMs = 0;
        _longestOtherFrameMs = 0;
        _answerFrames = 0;
        _answerFrameTimes.Clear();
        _sendFrames = 0;
    }

    [Benchmark(Description = "race launch phase against the real server in-process, menu to menu")]
    public void Flight()
    {
        int done = _bot.FlightsDone;
        _watch.Menus = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        int frames = 0;
        while (_bot.FlightsDone <= done || _watch.Menus == 0)
        {
            if (Stopwatch.GetElapsedTime(start).TotalSeconds > 120)
            {
                throw new TimeoutException("A race flight took over two minutes; is the server answering?");
            }

            int sends = _requests.Sends;
            int answers = _requests.Answers;
            long frameStart = Stopwatch.GetTimestamp();
            _game.RunFrame();
            double ms = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            frames++;
            if (_requests.Answers != answers)
            {
                _answerFrames++;
                _longestAnswerFrameMs = Math.Max(_longestAnswerFrameMs, ms);
                _answerFrameTimes.Add(ms);
            }
            else if (_requests.Sends != sends)
            {
                _sendFrames++;
                _longestSendFrameMs = Math.Max(_longestSendFrameMs, ms);
            }
            else
            {
                _longestOtherFrameMs = Math.Max(_longestOtherFrameMs, ms);
            }

            // While the server works the game would otherwise run minutes of its own time ahead.
            if (NetworkRequestsHandler.RequestsInFlight > 0)
            {
                Thread.Sleep(1);
            }
        }

        _cycleBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        _cycleFrames += frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_watch.FlightFrames > 0)
        {
            Console.WriteLine($"// Race, in flight: {_watch.FlightBytes / (double)_watch.FlightFrames:0.#} bytes per frame over {_watch.FlightFrames} frames of {_watch.Flights} flights");
        }

        if (_cycleFrames > 0)
        {
            Console.WriteLine($"// Race, menu to menu: {_cycleBytes / (double)_cycleFrames:0.#} bytes per frame over {_cycleFrames} frames");
            _answerFrameTimes.Sort();
            double median = _answerFrameTimes.Count > 0 ? _answerFrameTimes[_answerFrameTimes.Count / 2] : 0;
            double p95 = _answerFrameTimes.Count > 0 ? _answerFrameTimes[(int)(_answerFrameTimes.Count * 0.95)] : 0;
            Console.WriteLine($"// Race: frames that took a request's answer: median {median:0.00} ms, 95th percentile {p95:0.00} ms");
            Console.WriteLine($"// Race: longest frame that took a request's answer {_longestAnswerFrameMs:0.00} ms ({_answerFrames} frames); that sent one {_longestSendFrameMs:0.00} ms ({_sendFrames} frames); any other {_longestOtherFrameMs:0.00} ms");
        }

        OrvaneEventBus.UnRegister(_watch);
        OrvaneEventBus.UnRegister(_requests);
        GameLoop.ResetForTests();
        RenderPipeline.Device = null;
        RenderPipeline.DefaultFont = null;
        DataFolder.Configure(null);
        _server.StopAsync().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Counts the records that a request's sending or its answer posts, so its frame can be told from the others.</summary>
    public sealed class RequestWatch
    {
        public int Sends { get; private set; }

        public int Answers { get; private set; }

        // Sent: the game start on the request for targets, the game end on the landing. (The launch gate's
        // checks go out on the press, which has no record of its own.)
        [Subscribe]
        public void On(RequestTapDataEvent e) => Sends++;

        [Subscribe]
        public void On(LandingCompletedEvent e) => Sends++;

        // Answered: the gate's last answer launches; every profile, game start and end, place.
        [Subscribe]
        public void On(LaunchButtonPressedEvent e) => Answers++;

        [Subscribe]
        public void On(UserProfileUpdatedEvent e) => Answers++;

        [Subscribe]
        public void On(GameStartedEvent e) => Answers++;

        [Subscribe]
        public void On(GameEndedEvent e) => Answers++;

        [Subscribe]
        public void On(LeaderboardPlaceUpdatedEvent e) => Answers++;
    }
}
