/*
 * Times parsing of two server answers and building of the request that ends a game. Setup composes
 * the JSON texts and the touches once, so string building stays out of the measurements. Each
 * benchmark returns its result, which keeps the JIT from dropping the work.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// Server answers are read once per request and the game end is built once per flight: off the frame
/// path, but they run right at the launch and at the score panel, so they are kept cheap.
/// </summary>
[MemoryDiagnoser]
public class ServerJsonBenchmarks
{
    private string _startBody = "";
    private string _leaderboardBody = "";
    private TapOutputData[] _taps = [];

    [GlobalSetup]
    public void Setup()
    {
        var user = """{"balance":1250,"items":[3,7],"tutorial":true,"weeklyScore":8400,"game_played":2,"game_played_this_week":9,"time_to_restart":3600,"time_to_restart_week":86400,"upgrade_level":10}""";
        var start = new StringBuilder("{\"game_id\":\"g-8f2c\",\"games_today\":3,\"user\":").Append(user).Append(",\"game_settings\":[");
        var board = new StringBuilder("[");
        for (var i = 0; i < 12; i++)
        {
            // Invariant culture keeps the decimal point; a culture with decimal commas would write
            // 1,25 and break the JSON. Durations shrink but stay positive: the last target, i =
            // 11, shows at 46.35 for 0.75.
            start.Append(i > 0 ? "," : "").Append(CultureInfo.InvariantCulture,
                $"{{\"zone\":{i % 3},\"tap_percent\":0.75,\"time_to_show\":{1.25 + (i * 4.1)},\"duration\":{3.5 - (i * 0.25)}}}");
        }

        for (var i = 0; i < 50; i++)
        {
            // Places run from 1 to 50 while scores fall from 9000 to 8951, so the rows are already
            // ranked.
            board.Append(i > 0 ? "," : "").Append(CultureInfo.InvariantCulture,
                $"{{\"place\":{i + 1},\"address\":\"0x{i:x4}\",\"score\":{9000 - i},\"playedGames\":{i},\"zorlunInfo\":{{\"name\":\"Trosk #{i}\",\"description\":\"d\",\"image\":\"img\",\"animation_url\":\"a\"}}}}");
        }

        _startBody = start.Append("]}").ToString();
        _leaderboardBody = board.Append(']').ToString();
        _taps = new TapOutputData[12];
        for (var i = 0; i < _taps.Length; i++)
        {
            // The second argument climbs from 0.61 to 0.94, staying below 1.
            _taps[i] = new TapOutputData(true, 0.61f + (i * 0.03f), 1.7f + (i * 4.3f));
        }
    }

    [Benchmark]
    public GameStartResponse? ReadGameStart() => ServerJson.Read<GameStartResponse>(_startBody);

    [Benchmark]
    public LeaderboardResponse? ReadLeaderboard50() => ServerJson.ReadLeaderboard(_leaderboardBody);

    [Benchmark]
    public GameEndRequest BuildGameEnd12Taps() => new("g-8f2c", _taps, 0.8f);
}
