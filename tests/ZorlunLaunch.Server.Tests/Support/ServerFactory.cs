using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using ZorlunLaunch.Server.Hosting;
using ZorlunLaunch.Server.Storage;

namespace ZorlunLaunch.Server.Tests.Support;

/// <summary>The whole server in memory (test host), on the given options.</summary>
public sealed class ServerFactory(GameServerOptions options) : WebApplicationFactory<Program>
{
    public GameServerOptions ServerOptions => options;

    public ServerCore Core => Services.GetRequiredService<ServerCore>();

    public IGameStore Store => Services.GetRequiredService<IGameStore>();

    public IServerAdmin Admin => Services.GetRequiredService<IServerAdmin>();

    /// <summary>A client that sends the development token and version, as the game does.</summary>
    public GameClient Game() => new(CreateClient());

    protected override IHostBuilder CreateHostBuilder() => ServerApp.CreateHostBuilder(options, useKestrel: false);
}
