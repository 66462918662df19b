using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using ZorlunLaunch.Server.Admin;
using ZorlunLaunch.Server.Ranking;
using ZorlunLaunch.Server.Storage;

namespace ZorlunLaunch.Server.Hosting;

/// <summary>
/// Before the server takes a request: the schema is created or migrated, a new database gets the demo
/// roster when asked, and the week's ranking is rebuilt from the store. On stop the store is closed.
/// </summary>
public sealed class ServerStartup(IGameStore store, IWeeklyRanking ranking, ServerSettings settings, ILogger<ServerStartup> logger) : IHostedLifecycleService
{
    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        await PrepareAsync(store, settings, logger, cancellationToken);
        var week = Calendar.GameCalendar.At(settings.Time).WeekKey;
        var entries = await store.WeeklyScoresAsync(week, cancellationToken);
        await ranking.RebuildAsync(week, entries, cancellationToken);
        logger.LogInformation("Weekly ranking of {Week} rebuilt with {Count} characters", week, entries.Count);
    }

    /// <summary>
    /// Creates or migrates the schema, and the demo roster on a new embedded database when the options
    /// ask for it (a PostgreSQL deployment starts without made-up rivals).
    /// </summary>
    public static async Task PrepareAsync(IGameStore store, ServerSettings settings, ILogger logger, CancellationToken ct)
    {
        var created = await store.InitializeAsync(ct);
        if (created && settings.Options.Demo && string.IsNullOrWhiteSpace(settings.Options.Database))
        {
            await Roster.CreateDemoAsync(store, settings, ct);
            logger.LogInformation("New database: demo roster created");
        }
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public async Task StoppedAsync(CancellationToken cancellationToken)
    {
        await store.DisposeAsync();
        if (ranking is IAsyncDisposable disposable)
        {
            await disposable.DisposeAsync();
        }
    }
}
