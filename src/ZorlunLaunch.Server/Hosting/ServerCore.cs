using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;
using ZorlunLaunch.Server.Games;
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

    // Characters the ranking missed after their game had been committed; bounded, as the next start's
    // merge from the database catches up on everything anyway.
    private const int MaxUnranked = 100_000;
    private const int CatchUpBatch = 500;

    // Swapped whole, so a request never sees half of another request's read.
    private volatile MaintenanceSeen? _maintenance;

    // (week, character) → the mark of the failure, so a catch-up forgets only what it has caught up.
    private readonly ConcurrentDictionary<(string Week, string Id), long> _unranked = new();
    private readonly SemaphoreSlim _catchingUp = new(1, 1);
    private long _failures;

    public ServerSettings Settings => settings;

    /// <summary>A flight's targets for an upgrade level, by the balance's timing; one delegate for every start.</summary>
    public Func<int, List<TapInputData>> MakeTargets { get; } = level => TapTargets.Generate(level, settings.Balance, CryptoTapRandom.Instance);

    public IGameStore Store => store;

    public IWeeklyRanking Ranking => ranking;

    public ILogger Logger => logger;

    public GameCalendar Calendar() => GameCalendar.At(settings.Time);

    public static StoreMoment MomentOf(GameCalendar calendar) => new(calendar.Now, calendar.DayKey, calendar.WeekKey);

    /// <summary>The maintenance window as it stands, read from the store at most once a second.</summary>
    /// <remarks>
    /// The second is the machine's own elapsed time, not the game's clock: how soon another process's
    /// change is seen has nothing to do with the calendar (a clock set to run fast, or moved by hand,
    /// would otherwise read the store at every start).
    /// </remarks>
    public async Task<MaintenanceRow> MaintenanceAsync(CancellationToken ct)
    {
        var seen = _maintenance;
        if (seen is null || settings.Time.GetElapsedTime(seen.ReadAt) > MaintenanceCacheTime)
        {
            var readAt = settings.Time.GetTimestamp();
            seen = new MaintenanceSeen(await store.GetMaintenanceAsync(ct), readAt);
            _maintenance = seen;
        }

        return seen.Row;
    }

    public void ForgetMaintenance() => _maintenance = null;

    /// <summary>Tells the ranking a character's new weekly total once the store has committed it.</summary>
    /// <remarks>
    /// A game that adds nothing leaves the moment the score was reached alone (ties go to whoever got
    /// there first), but still puts a character without a place this week on the board. The game is
    /// committed already, so a failing ranking (Redis away, a score it cannot hold) does not fail the
    /// request: the failure is logged and the character is caught up later (<see cref="CatchUpAsync"/>).
    /// A client that hangs up does not cancel the update either.
    /// </remarks>
    public async Task RankAsync(ProfileRow profile, GameCalendar calendar, bool scoreGrew)
    {
        try
        {
            if (scoreGrew || await ranking.GetPlaceAsync(calendar.WeekKey, profile.Id, CancellationToken.None) is null)
            {
                await ranking.SetScoreAsync(calendar.WeekKey, profile.Id, profile.WeeklyScore, calendar.Now, CancellationToken.None);
            }
        }
        catch (Exception e)
        {
            logger.LogError(e, "Ranking update of {Character} for {Week} failed; the game is kept and the ranking catches up later", profile.Id, calendar.WeekKey);
            if (_unranked.Count < MaxUnranked)
            {
                _unranked[(calendar.WeekKey, profile.Id)] = Interlocked.Increment(ref _failures);
            }

            return;
        }

        if (!_unranked.IsEmpty)
        {
            await CatchUpAsync(CancellationToken.None);
        }
    }

    /// <summary>Characters waiting for the ranking to catch up.</summary>
    public int UnrankedCount => _unranked.Count;

    /// <summary>
    /// Brings the ranking up to the database for every character whose update failed: their week's
    /// score is read again and merged (never lowering what another process set since). One catch-up runs
    /// at a time; a failing one is logged and left for the next.
    /// </summary>
    public async Task CatchUpAsync(CancellationToken ct)
    {
        if (_unranked.IsEmpty || !await _catchingUp.WaitAsync(0, ct))
        {
            return;
        }

        try
        {
            foreach (var week in _unranked.Keys.Select(k => k.Week).Distinct().ToList())
            {
                var marks = _unranked.Where(u => u.Key.Week == week).Take(CatchUpBatch).ToList();
                var entries = await store.WeeklyScoresOfAsync(week, marks.Select(m => m.Key.Id).ToList(), ct);
                var left = await ranking.MergeAsync(week, entries, ct);
                foreach (var mark in marks)
                {
                    _unranked.TryRemove(mark);
                }

                if (left > 0)
                {
                    logger.LogError("{Count} weekly scores of {Week} lie outside what the ranking holds and stay off the board", left, week);
                }

                logger.LogInformation("Ranking of {Week} caught up with {Count} characters", week, entries.Count - left);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            logger.LogWarning(e, "Ranking catch-up failed; {Count} characters wait for the next try", _unranked.Count);
        }
        finally
        {
            _catchingUp.Release();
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

    private sealed record MaintenanceSeen(MaintenanceRow Row, long ReadAt);
}
