using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Net;
using ZorlunLaunch.Server;

namespace ZorlunLaunch.Desktop;

/// <summary>
/// The game server inside the desktop game: on a fresh machine the first command plays race mode
/// with no other step. The server keeps its embedded database in the game's data folder (server/)
/// and creates the demo roster there once.
/// </summary>
public static class EmbeddedGameServer
{
    /// <summary>The data folder's subfolder the embedded server keeps its database in.</summary>
    public const string FolderName = "server";

    /// <summary>
    /// Before the game starts: decides which server the game talks to and starts one in-process when
    /// it has to; returns it (stop it when the game ends) or null. The data folder must be configured.
    /// </summary>
    public static StartedServer? Prepare(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        GameSettings.Switches switches = GameSettings.ReadSwitches();
        (Uri chosen, Uri mission) = GameServerSetup.ChosenAddresses(ServerSettings.Load(), switches.UseReleaseNetworkEndpoint, switches.UseLocalhostAsDebug, BuildInfo.IsDebugBuild);
        bool networkOn = switches.UseNetworkRequests && !options.Offline;

        // The bot's standard output carries its JSON lines alone.
        bool logRequests = !options.Autoplay.Enabled;
        string dataDir = Path.Combine(DataFolder.Path, FolderName);
        using var http = new HttpClient();
        StartedServer? started = GameServerSetup.PrepareAsync(
            chosen,
            mission,
            options.Server,
            networkOn,
            (address, ct) => GameServerSetup.ProbeAsync(http, address, ct),
            (urls, ct) => StartAsync(urls, dataDir, logRequests, ct)).GetAwaiter().GetResult();

        // The request layer takes the addresses as they are now.
        ServerSettings.Current = ServerSettings.Load();
        return started;
    }

    /// <summary>Starts our server on <paramref name="urls"/> with its database in <paramref name="dataDir"/> and the demo roster on.</summary>
    public static async Task<StartedServer> StartAsync(string urls, string dataDir, bool logRequests, CancellationToken ct = default)
    {
        RunningGameServer running;
        try
        {
            running = await GameServerHost.StartAsync(
                new GameServerOptions { Urls = urls, DataDir = dataDir, Demo = true, LogRequests = logRequests },
                ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not IOException && e.InnerException is IOException inner)
        {
            // The port already in use comes wrapped by the host; the caller moves to a free port on it.
            throw new IOException(inner.Message, e);
        }

        return new StartedServer(running.BaseAddress, running.MissionBaseAddress, async () =>
        {
            await running.StopAsync().ConfigureAwait(false);
            Log.Info("Game server stopped");
        });
    }
}
