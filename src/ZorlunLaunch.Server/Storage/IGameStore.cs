using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Server.Ranking;

namespace ZorlunLaunch.Server.Storage;

/// <summary>
/// Where characters, games, money, weekly scores, maintenance and missions live. Every write is one
/// transaction; the money and the weekly score move only inside the write that earns or spends them, so
/// a crash loses no committed write and repeats none.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates or migrates the schema; true when the database was new.</summary>
    Task<bool> InitializeAsync(CancellationToken ct = default);

    /// <summary>Creates a character; false when the id or the name is taken.</summary>
    Task<bool> CreateCharacterAsync(string id, string name, ZorlunType kind, int number, DateTimeOffset now, CancellationToken ct = default);

    Task<ProfileRow?> GetProfileAsync(string id, StoreMoment moment, CancellationToken ct = default);

    /// <summary>Binds the character to the first device that asks; another device is refused.</summary>
    Task<ClaimOutcome> ClaimAsync(string id, string device, StoreMoment moment, CancellationToken ct = default);

    /// <summary>
    /// Starts a game: checks the device and the day's launches, abandons an open game, stores the targets
    /// that <paramref name="makeTargets"/> makes for the character's upgrade level, under a new id.
    /// </summary>
    Task<StartOutcome> StartGameAsync(string characterId, string device, int launchesPerDay, StoreMoment moment, Func<int, List<TapInputData>> makeTargets, CancellationToken ct = default);

    /// <summary>
    /// Ends an open game once with the judge's result, crediting money and the weekly score; a game ended
    /// before answers its stored result and credits nothing.
    /// </summary>
    Task<EndOutcome> EndGameAsync(string gameId, StoreMoment moment, Func<GameRow, Verdict> judge, CancellationToken ct = default);

    /// <summary>The device that started an open game, when this store remembers the game; else null.</summary>
    string? DeviceOfOpenGame(string gameId);

    /// <summary>Marks the first flight done once, crediting <paramref name="money"/> that one time.</summary>
    Task<TutorialOutcome> CompleteTutorialAsync(string characterId, Func<int, int> moneyForLevel, StoreMoment moment, CancellationToken ct = default);

    /// <summary>Buys the next part at <c>prices[level]</c> in one conditional write.</summary>
    Task<PurchaseOutcome> UpgradeAsync(string characterId, IReadOnlyList<int> prices, StoreMoment moment, CancellationToken ct = default);

    /// <summary>Adds money (seeding, tests); false for an unknown character.</summary>
    Task<bool> AddMoneyAsync(string characterId, long money, CancellationToken ct = default);

    /// <summary>Every character's score in a week, to rebuild the ranking.</summary>
    Task<IReadOnlyList<RankedEntry>> WeeklyScoresAsync(string weekKey, CancellationToken ct = default);

    /// <summary>The week's scores of these characters (a character without one is left out).</summary>
    Task<IReadOnlyList<RankedEntry>> WeeklyScoresOfAsync(string weekKey, IReadOnlyCollection<string> ids, CancellationToken ct = default);

    /// <summary>Names and the week's launches of the given characters.</summary>
    Task<IReadOnlyDictionary<string, LeaderRow>> LeaderRowsAsync(IReadOnlyCollection<string> ids, string weekKey, CancellationToken ct = default);

    Task<MaintenanceRow> GetMaintenanceAsync(CancellationToken ct = default);

    Task SetMaintenanceAsync(MaintenanceRow row, CancellationToken ct = default);

    /// <summary>Sends the character away until <paramref name="until"/>, or home when null; false for an unknown character.</summary>
    Task<bool> SetMissionAsync(string characterId, DateTimeOffset? until, CancellationToken ct = default);

    /// <summary>Whether the character of that kind and number is away at <paramref name="now"/>.</summary>
    Task<bool> IsOnMissionAsync(ZorlunType kind, int number, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>
    /// Adds a batch of characters with ended games this week (a realistic roster for the leaderboard and
    /// the benchmarks), credited like real ends, in one transaction. Names and ids already taken are skipped.
    /// </summary>
    Task<int> SeedAsync(IReadOnlyList<SeedCharacter> characters, StoreMoment moment, CancellationToken ct = default);

    /// <summary>The highest character number in use, 0 when there is none.</summary>
    Task<int> MaxNumberAsync(CancellationToken ct = default);
}
