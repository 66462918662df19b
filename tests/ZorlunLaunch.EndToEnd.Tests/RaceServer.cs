using Orvane.Engine.Core;
using ZorlunLaunch.Net;
using ZorlunLaunch.Server;

namespace ZorlunLaunch.EndToEnd.Tests;

/// <summary>The real game server, in-process on a free loopback port, with the headless game pointed at it.</summary>
internal static class RaceServer
{
    /// <summary>Starts the server with its database in <paramref name="dataDir"/> and makes it the game's server and mission service.</summary>
    public static async Task<RunningGameServer> StartForGameAsync(string dataDir)
    {
        var server = await GameServerHost.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDir = dataDir,
            LogRequests = false,

            // The headless game runs far faster than real time; the server, which checks that a game
            // lasts as long as its touches, keeps the game's time instead.
            Time = new GameClock(),
        });
        var address = server.BaseAddress.ToString().TrimEnd('/');
        ServerSettings.Current = ServerSettings.Load() with
        {
            ReleaseEndpoint = address,
            DebugEndpoint = address,
            LocalEndpoint = address,
            MissionEndpoint = server.MissionBaseAddress.ToString(),
        };
        return server;
    }

    /// <summary>The server's clock: a fixed Monday noon plus the engine's game time.</summary>
    private sealed class GameClock : TimeProvider
    {
        private static readonly DateTimeOffset Origin = new(2026, 12, 21, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Origin + TimeSpan.FromSeconds(Time.TimeSinceStartAsDouble);
    }
}
