using Microsoft.Extensions.Logging;
using ZorlunLaunch.Server.Calendar;
using ZorlunLaunch.Server.Contracts;
using ZorlunLaunch.Server.Ranking;
using ZorlunLaunch.Server.Storage;

namespace ZorlunLaunch.Server.Hosting;

/// <summary>What every route works with: the settings, the store, the ranking and the clock.</summary>
public sealed class ServerCore(ServerSettings settings, IGameStore store, IWeeklyRanking ranking, ILogger<ServerCore> logger)
{
    // Admin verbs in another process change maintenance in the store; a second is soon enough to notice.
    private static readonly TimeSpan MaintenanceCacheTime = TimeSpan.FromSeconds(1);

    // Swapped whole, so a request never sees half of another request's read.
    private volatile MaintenanceSeen? _maintenance;

    public ServerSettings Settings => settings;

    public IGameStore Store => store;

    public IWeeklyRanking Ranking => ranking;

    public ILogger Logger => logger;

    public GameCalendar Calendar() => GameCalendar.At(settings.Time);

    public static StoreMoment MomentOf(GameCalendar calendar) => new(calendar.Now, calendar.DayKey, calendar.WeekKey);

    /// <summary>The maintenance window as it stands, read from the store at most once a second.</summary>
    public async Task<MaintenanceRow> MaintenanceAsync(CancellationToken ct)
    {
        var now = settings.Time.GetUtcNow();
        var seen = _maintenance;
        if (seen is null || now - seen.ReadAt > MaintenanceCacheTime || now < seen.ReadAt)
        {
            seen = new MaintenanceSeen(await store.GetMaintenanceAsync(ct), now);
            _maintenance = seen;
        }

        return seen.Row;
    }

    public void ForgetMaintenance() => _maintenance = null;

    /// <summary>Tells the ranking a character's new weekly total once the store has committed it.</summary>
    /// <remarks>
    /// A game that adds nothing leaves the moment the score was reached alone (ties go to whoever got
    /// there first), but still puts a character without a place this week on the board.
    /// </remarks>
    public async Task RankAsync(ProfileRow profile, GameCalendar calendar, bool scoreGrew, CancellationToken ct)
    {
        if (scoreGrew || await ranking.GetPlaceAsync(calendar.WeekKey, profile.Id, ct) is null)
        {
            await ranking.SetScoreAsync(calendar.WeekKey, profile.Id, profile.WeeklyScore, calendar.Now, ct);
        }
    }

    public static UserProfile ToWire(ProfileRow row, GameCalendar calendar) => new()
    {
        Balance = (int)Math.Clamp(row.Balance, int.MinValue, int.MaxValue),
        Items = [],
        Tutorial = row.Tutorial,
        WeeklyScore = (int)Math.Clamp(row.WeeklyScore, 0, int.MaxValue),
        GamesPlayed = row.GamesToday,
        GamesPlayedWeek = row.GamesThisWeek,
        TimeToRestart = calendar.SecondsToNextDay,
        TimeToRestartWeek = calendar.SecondsToNextWeek,
        UpgradeLevel = row.UpgradeLevel,
    };

    private sealed record MaintenanceSeen(MaintenanceRow Row, DateTimeOffset ReadAt);
}
