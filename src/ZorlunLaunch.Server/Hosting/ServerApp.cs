using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using ZorlunLaunch.Server.Admin;
using ZorlunLaunch.Server.Characters;
using ZorlunLaunch.Server.Contracts;
using ZorlunLaunch.Server.Games;
using ZorlunLaunch.Server.Health;
using ZorlunLaunch.Server.Http;
using ZorlunLaunch.Server.Leaderboard;
using ZorlunLaunch.Server.Maintenance;
using ZorlunLaunch.Server.Missions;
using ZorlunLaunch.Server.Ranking;
using ZorlunLaunch.Server.Shop;
using ZorlunLaunch.Server.Storage;

namespace ZorlunLaunch.Server.Hosting;

/// <summary>
/// Builds the server: its services, the pipeline (request log, failures, body cap, routing, the token
/// and version gate, the per-device limit) and one route group per feature. The command line, embedding
/// programs and the tests all start it through here.
/// </summary>
public static class ServerApp
{
    public static IHostBuilder CreateHostBuilder(GameServerOptions options, bool useKestrel, bool ownsConsole = false, string? settingsDirectory = null)
    {
        var settings = ServerSettings.Load(options, settingsDirectory);
        return new HostBuilder()
            .UseContentRoot(AppContext.BaseDirectory)
            .ConfigureLogging(logging =>
            {
                logging.AddSimpleConsole(console =>
                {
                    console.SingleLine = true;
                    console.TimestampFormat = "HH:mm:ss ";
                    console.UseUtcTimestamp = true;
                });
                logging.SetMinimumLevel(LogLevel.Information);
                logging.AddFilter("Microsoft", LogLevel.Warning);
                logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);

                // Hosting's own request logger, enabled at any level, makes an Activity (ids, async-local
                // context) for every request; its lines are the request log's, written by RequestLog.
                logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);

                // A start that fails is thrown to the caller (the command line prints it in one line).
                logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
                if (!options.LogRequests)
                {
                    logging.AddFilter(typeof(RequestLog).FullName, LogLevel.None);
                }
            })
            .ConfigureWebHost(web =>
            {
                if (useKestrel)
                {
                    web.UseKestrel(kestrel =>
                    {
                        kestrel.AddServerHeader = false;
                        kestrel.Limits.MaxRequestBodySize = BodyLimit.MaxBytes + 1;
                    });
                    web.UseUrls(options.Urls);
                }

                web.ConfigureServices(services =>
                {
                    AddServices(services, settings);

                    // Embedded in the game, Ctrl+C and SIGTERM belong to the game, not to its server.
                    if (!ownsConsole)
                    {
                        services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
                    }
                });
                web.Configure(Configure);
            });
    }

    public static void AddServices(IServiceCollection services, ServerSettings settings)
    {
        var options = settings.Options;
        services.AddSingleton(settings);
        services.AddSingleton(_ => StoreFactory.Create(options));
        services.AddSingleton(_ => WeeklyRankingFactory.Create(options.Redis));
        services.AddSingleton<ServerCore>();
        services.AddSingleton<IServerAdmin>(sp =>
        {
            var core = sp.GetRequiredService<ServerCore>();
            return new ServerAdmin(core.Store, settings, core.ForgetMaintenance);
        });
        services.AddHostedService<ServerStartup>();
        services.AddHostedService<RankingCatchUp>();
        services.AddSingleton<RequestLogWriter>();
        services.AddHostedService(sp => sp.GetRequiredService<RequestLogWriter>());
        services.AddRouting();
        services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, ServerJsonContext.Default));
        // One limiter factory for every partition, made once: nothing is built per request but the
        // partition's key, a pair of a kind and a string the route already holds. The partitioned
        // limiter's own timer starts each key's window over (as it does for the framework's fixed
        // window partitions), so no limiter keeps a timer of its own.
        var perMinute = options.RequestsPerMinute;
        Func<LimitKey, RateLimiter> window = _ => new FixedWindowRateLimiter(new FixedWindowRateLimiterOptions
        {
            PermitLimit = perMinute,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
            AutoReplenishment = false,
        });
        // The store is found once, in the root services: asking each request's services for it opened a
        // service scope per game end.
        services.AddSingleton(sp =>
        {
            IGameStore? store = null;
            return PartitionedRateLimiter.Create<HttpContext, LimitKey>(context =>
                perMinute <= 0
                    ? RateLimitPartition.GetNoLimiter(default(LimitKey))
                    : RateLimitPartition.Get(KeyOf(context, store ??= sp.GetRequiredService<ServerCore>().Store), window));
        });
    }

    public static void Configure(IApplicationBuilder app)
    {
        app.UseMiddleware<RequestLog>();
        app.UseMiddleware<Failures>();
        app.UseMiddleware<BodyLimit>();
        app.UseRouting();
        app.UseMiddleware<AccessGuard>();
        app.UseMiddleware<DeviceLimit>();
        app.UseEndpoints(routes =>
        {
            routes.MapHealth();
            routes.MapCharacters();
            routes.MapGames();
            routes.MapShop();
            routes.MapLeaderboard();
            routes.MapMaintenance();
            routes.MapMissions();
        });
    }

    // A device limits itself; requests without one count against the character, the game, or the address.
    // A game's end counts against the device that started it while the store remembers that (a key per
    // game made a limiter per flight, all of them kept and walked through by the limiter's timer).
    private static LimitKey KeyOf(HttpContext context, IGameStore store)
    {
        var values = context.Request.RouteValues;
        if (values.TryGetValue("device", out var device) && device is string d)
        {
            return new LimitKey('d', d);
        }

        if (values.TryGetValue("id", out var id) && id is string i)
        {
            return new LimitKey('c', i);
        }

        if (values.TryGetValue("gameId", out var game) && game is string g)
        {
            return store.DeviceOfOpenGame(g) is { } starter
                ? new LimitKey('d', starter)
                : new LimitKey('g', g);
        }

        return new LimitKey('a', context.Connection.RemoteIpAddress?.ToString() ?? "");
    }

    /// <summary>Whose requests one limiter counts: a kind (device, character, game, address) and its name.</summary>
    internal readonly record struct LimitKey(char Kind, string Name);
}
