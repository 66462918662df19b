using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using ZorlunLaunch.Server.Admin;
using ZorlunLaunch.Server.Ranking;
using ZorlunLaunch.Server.Storage;

namespace ZorlunLaunch.Server.Hosting;

/// <summary>
/// Before the server takes a request: the schema is created or migrated, a new database gets the demo
/// roster when asked, and the week's ranking is brought up to the store. On stop the store is closed.
/// </summary>
public sealed class ServerStartup(IGameStore store, IWeeklyRanking ranking, ServerSettings settings, ILogger<ServerStartup> logger) : IHostedLifecycleService
{
    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        await PrepareAsync(store, settings, logger, cancellationToken);
        var week = Calendar.GameCalendar.At(settings.Time).WeekKey;
        var entries = await store.WeeklyScoresAsync(week, cancellationToken);

        // A merge, not a rebuild: with Redis, other processes may be serving and writing this week's set
        // between our read of the database and now; their newer scores stay.
        var left = await ranking.MergeAsync(week, entries, cancellationToken);
        if (left > 0)
        {
            logger.LogError("{Count} weekly scores of {Week} lie outside what the ranking holds and stay off the board", left, week);
        }

        logger.LogInformation("Weekly ranking of {Week} brought up to date with {Count} characters", week, entries.Count - left);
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
