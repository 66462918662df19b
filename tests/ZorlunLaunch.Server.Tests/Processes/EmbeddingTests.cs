/*
 * Runs the server inside the test process in two setups. The first starts a host on loopback with
 * a temporary data directory, calls it over HTTP and through its admin object, stops it, and only
 * then checks the collected answers and that the port is closed. The second puts two server
 * instances on one PostgreSQL database and one Redis, plays a game on one and reads the board from
 * the other. It needs the Redis address from the environment, and a manual clock replaces waiting
 * for the game to run out.
 */
using System.Net;
using System.Net.Sockets;
using ZorlunLaunch.Server.Tests.Support;

namespace ZorlunLaunch.Server.Tests.Processes;

/// <summary>The embedding API as the desktop game and its end-to-end tests use it: a real Kestrel on a free port.</summary>
public sealed class EmbeddingTests
{
    [Fact]
    public async Task An_embedded_server_listens_on_a_free_port_answers_the_game_and_stops()
    {
        var dataDir = Directory.CreateTempSubdirectory("zorlun-embedded-").FullName;
        var server = await GameServerHost.StartAsync(new GameServerOptions { Urls = "http://127.0.0.1:0", DataDir = dataDir, LogRequests = false });
        // Port 0 in the options asks the system for a free port, so the number to use is known
        // only from the started server's address.
        var port = server.BaseAddress.Port;
        using var client = new GameClient(new HttpClient { BaseAddress = server.BaseAddress });

        var health = await client.GetAsync("health");
        var demo = await client.PostAsync("zorlun/demo-quibb/device-1");
        var minted = await server.Admin.MintAsync("Fennow #40");
        await server.Admin.SendOnMissionAsync(minted.Id, TimeSpan.FromMinutes(1));
        using var missionClient = new HttpClient();
        // The mission address ends in a slash, so the relative path is appended after /mission/
        // instead of replacing that segment.
        var mission = await missionClient.GetStringAsync(new Uri(server.MissionBaseAddress, "zorlun/on-mission/40/fennow"));
        await server.StopAsync();

        Assert.NotEqual(0, port);
        Assert.Equal("127.0.0.1", server.BaseAddress.Host);
        Assert.Equal($"http://127.0.0.1:{port}/mission/", server.MissionBaseAddress.AbsoluteUri);
        Assert.Equal(HttpStatusCode.OK, health.Status);
        Assert.Equal("Quibb #1", demo.Json.GetProperty("zorlun").GetProperty("name").GetString());
        Assert.Equal("{\"on_mission\":true}", mission);
        using var probe = new TcpClient();
        // The connection must be refused once StopAsync has returned, which shows that stopping
        // releases the listening socket.
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, port));
        Directory.Delete(dataDir, recursive: true);
    }

    [SkippableFact]
    public async Task With_Redis_and_PostgreSQL_the_board_comes_from_the_shared_ranking()
    {
        var redis = Environment.GetEnvironmentVariable("ZORLUN_TEST_REDIS");
        if (string.IsNullOrWhiteSpace(redis))
        {
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException("CI=true but ZORLUN_TEST_REDIS is unset: the Redis tests must run under CI.");
            }

            Skip.If(true, "ZORLUN_TEST_REDIS is unset; set it to HOST:PORT of a disposable Redis (.ci/services start).");
        }

        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);

        // A week of its own, so rankings left in this Redis by other runs do not count.
        var time = new ManualTime(new DateTimeOffset(2100, 1, 4, 12, 0, 0, TimeSpan.Zero).AddDays(7 * Random.Shared.Next(0, 50_000)));
        var options = database.Options(time) with { Redis = redis };
        // Two server processes on one PostgreSQL and one Redis, both running: a game ended on the first
        // is on the second's board at once.
        await using var first = new ServerFactory(options);
        await using var second = new ServerFactory(options);
        using var client = first.Game();
        using var other = second.Game();
        // The second server answers a request before any character is minted, so its later board
        // cannot be something it read while starting.
        await other.PostAsync("maintenance");
        await first.Admin.MintAsync("Quibb #1", "one");
        await first.Admin.MintAsync("Zintra #2", "two");
        var game = await client.StartAsync("two");
        // Moves the shared manual clock one second past the end of the last target, so the game
        // can be ended without real waiting.
        time.Advance(TimeSpan.FromSeconds(game.LastEnd + 1));
        await client.EndAsync(game.Id, GameClient.Taps(game.Targets, 1f, 1f));

        var board = await other.PostAsync("leaderboard-mobile");
        var one = await other.PostAsync("leaderboard-place/one");
        var two = await other.PostAsync("leaderboard-place/two");

        Assert.Equal("Zintra #2", Assert.Single(board.Json.EnumerateArray()).GetProperty("zorlunInfo").GetProperty("name").GetString());
        // The board lists the one character that has played, while the place query also answers
        // for the idle one, behind it at 2.
        Assert.Equal(1, two.Int("place_in_leader"));
        Assert.Equal(2, one.Int("place_in_leader"));
    }
}
