/*
 * Times one analytics line, one touch event posted through the bus, and the money sum over ten
 * touches. Setup works on process-wide state (log, data folder, game loop, bus), so it resets that
 * first, then opens a client of its own and brings up the manager by ticking the loop. Cleanup
 * releases the client and deletes the temporary folder.
 */
using BenchmarkDotNet.Attributes;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation.Analytics;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// What runs per touch after the flight's own work: the analytics line written to its file (no
/// allocation once the file is open), the whole touch report through the bus (its log line is the one
/// string it builds), and the money of a flight at its end.
/// </summary>
[MemoryDiagnoser]
public class SessionBenchmarks
{
    private static readonly ScoreSettings Scores = new()
    {
        TapScoreSettings =
        [
            new(0.5f, "Bit early...", ScoreSettings.TapScoreAnalytics.TryBetter),
            new(0.8f, "Smooth!", ScoreSettings.TapScoreAnalytics.Good),
            new(1f, "INSANE!!", ScoreSettings.TapScoreAnalytics.Insane),
        ],
    };

    private readonly TapOutputData[] _taps = new TapOutputData[10];
    /// <summary>
    /// One gain for each of the ten entries in _taps; keep the two lengths equal.
    /// </summary>
    private readonly int[] _gains = [10, 12, 15, 18, 22, 26, 30, 35, 40, 46];
    private string _dataDir = "";
    private AnalyticsClient _client = null!;
    /// <summary>
    /// Built once and held as object, so the measured post neither constructs nor boxes an event.
    /// </summary>
    private object _touch = null!;
    private long _index;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        // The GUID gives each run a folder of its own, which matters because Cleanup deletes it
        // recursively.
        _dataDir = Path.Combine(Path.GetTempPath(), "zorlun-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Configure(_dataDir);
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
        AnalyticsManager.ResetForTests();

        _client = new AnalyticsClient(Path.Combine(_dataDir, "bench", AnalyticsClient.FileName));
        // Blocks until the check ends; any other status stops the run rather than timing a client
        // without its file.
        if (_client.CheckDependenciesAsync().GetAwaiter().GetResult() != AnalyticsDependencyStatus.Available)
        {
            throw new InvalidOperationException("The benchmark's events file could not be opened.");
        }

        var manager = new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>(a => a._scoreSettings = Scores);
        GameLoop.Tick(1f / 60f);
        // Check is read only after a first tick and waited out here, so the next tick runs with it
        // completed.
        manager.Check!.GetAwaiter().GetResult();
        GameLoop.Tick(1f / 60f);

        var tap = new TapData();
        _touch = new TapSuccesEvent(new TapOutputData(true, 0.72f, 3f), tap, tap, 3f);
        for (int i = 0; i < _taps.Length; i++)
        {
            // Index 4 alone is a failed touch, so the sum meets both outcomes.
            _taps[i] = new TapOutputData(i != 4, 0.5f, i);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Disposed before the folder is deleted, since Windows can refuse to delete a file still
        // open.
        _client.Dispose();
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
        DataFolder.Configure(null);
        Directory.Delete(_dataDir, recursive: true);
    }

    [Benchmark(Description = "AnalyticsClient.LogEvent, two parameters, file open")]
    public long WriteAnalyticsLine()
    {
        _client.LogEvent("success", AnalyticsParameter.Of("index", ++_index), AnalyticsParameter.Of("ratio", 0.72f));
        return _index;
    }

    [Benchmark(Description = "TapSuccesEvent reported: two lines and one log line")]
    public void ReportTouch() => OrvaneEventBus.Post(_touch);

    [Benchmark(Description = "SessionManager.MoneyOfTaps, 10 touches")]
    public int MoneyOfFlight() => SessionManager.MoneyOfTaps(_taps, _gains);
}
