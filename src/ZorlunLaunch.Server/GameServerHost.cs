/*
 * Builds the host on Kestrel, starts it and returns it with its actual address and admin commands.
 * The public overload runs it without owning the console, which belongs to the embedding program.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using ZorlunLaunch.Server.Hosting;

namespace ZorlunLaunch.Server;

/// <summary>Starts the game server and mission service inside another program (the desktop game, tests).</summary>
public static class GameServerHost
{
    public static Task<RunningGameServer> StartAsync(GameServerOptions options, CancellationToken ct = default) =>
        StartAsync(options, ownsConsole: false, ct);

    internal static async Task<RunningGameServer> StartAsync(GameServerOptions options, bool ownsConsole, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(options);
        var host = ServerApp.CreateHostBuilder(options, useKestrel: true, ownsConsole).Build();
        try
        {
            await host.StartAsync(ct);
        }
        catch
        {
            // The caller never receives a host that failed to start, so it is disposed here before
            // the error passes on.
            host.Dispose();
            throw;
        }

        // Read only after the start: with port 0 the real port is known once the server has bound.
        var addresses = host.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        var address = addresses?.Addresses.FirstOrDefault() ?? options.Urls;

        // Kestrel reports "http://127.0.0.1:54321"; keep it without a trailing slash.
        var baseAddress = new Uri(address.TrimEnd('/'));
        return new RunningGameServer(host, baseAddress, host.Services.GetRequiredService<IServerAdmin>());
    }
}
