using System.Collections.Concurrent;
using System.Buffers.Binary;
using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Server.Contracts;
using ZorlunLaunch.Server.Ranking;

namespace ZorlunLaunch.Server.Storage;

/// <summary>
/// The store in plain SQL that SQLite and PostgreSQL both speak. Every value goes in as a parameter.
/// Writes that read before they change take the character's row first (and then the game's), in that
/// order everywhere, so PostgreSQL's row locks keep several processes exact without deadlocks; SQLite
/// runs every write through one writer, which has the same effect.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    private const int SchemaVersion = 3;

    private static readonly string[] Schema =
    [
        """
        CREATE TABLE IF NOT EXISTS characters (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL UNIQUE,
            kind TEXT NOT NULL,
            number INTEGER NOT NULL,
            device TEXT NULL,
            balance BIGINT NOT NULL DEFAULT 0,
            upgrade_level INTEGER NOT NULL DEFAULT 0,
            tutorial INTEGER NOT NULL DEFAULT 0,
            created_at BIGINT NOT NULL)
        """,
        "CREATE UNIQUE INDEX IF NOT EXISTS characters_by_kind_number ON characters (kind, number)",
        """
        CREATE TABLE IF NOT EXISTS games (
            id TEXT PRIMARY KEY,
            character_id TEXT NOT NULL REFERENCES characters (id),
            state INTEGER NOT NULL,
            day_key TEXT NOT NULL,
            week_key TEXT NOT NULL,
            started_at BIGINT NOT NULL,
            targets TEXT NOT NULL,
            ended_at BIGINT NULL,
            fly_score INTEGER NULL,
            landing_score INTEGER NULL,
            money INTEGER NULL)
        """,
        "CREATE INDEX IF NOT EXISTS games_by_week ON games (character_id, week_key, day_key)",
        "CREATE INDEX IF NOT EXISTS games_open ON games (character_id) WHERE state = 0",
        """
        CREATE TABLE IF NOT EXISTS weekly_scores (
            week_key TEXT NOT NULL,
            character_id TEXT NOT NULL REFERENCES characters (id),
            score BIGINT NOT NULL,
            reached_at BIGINT NOT NULL,
            PRIMARY KEY (week_key, character_id))
        """,
        "CREATE TABLE IF NOT EXISTS maintenance (id INTEGER PRIMARY KEY, active INTEGER NOT NULL, ends_at BIGINT NULL)",
        """
        CREATE TABLE IF NOT EXISTS missions (
            character_id TEXT PRIMARY KEY REFERENCES characters (id),
            until BIGINT NOT NULL)
        """,
    ];

    // Version 2: each character counts its launches of the day and of the week beside the keys they
    // belong to, so a profile is one row rather than a count over every game of the week. Existing
    // databases count their games once into the new columns.
    private static readonly string[] CountersMigration =
    [
        "ALTER TABLE characters ADD COLUMN launch_day TEXT NULL",
        "ALTER TABLE characters ADD COLUMN launches_day INTEGER NOT NULL DEFAULT 0",
        "ALTER TABLE characters ADD COLUMN launch_week TEXT NULL",
        "ALTER TABLE characters ADD COLUMN launches_week INTEGER NOT NULL DEFAULT 0",
        """
        UPDATE characters SET
            launch_day = (SELECT MAX(g.day_key) FROM games g WHERE g.character_id = characters.id),
            launch_week = (SELECT MAX(g.week_key) FROM games g WHERE g.character_id = characters.id)
        """,
        """
        UPDATE characters SET
            launches_day = (SELECT COUNT(*) FROM games g WHERE g.character_id = characters.id AND g.day_key = characters.launch_day),
            launches_week = (SELECT COUNT(*) FROM games g WHERE g.character_id = characters.id AND g.week_key = characters.launch_week)
        """,

        // Nothing counts games by week any more; one index less to keep up at every start.
        "DROP INDEX IF EXISTS games_by_week",
    ];

    // Version 3: the week's score (with its week and the moment it was reached) and the open game live on
    // the character's row, so an end pays money and score in one change of one row and a start finds the
    // game it abandons by its id. Each character's latest week and its open game move over; older weeks'
    // scores stay what the games of those weeks add up to.
    private static readonly string[] RowScoresMigration =
    [
        "ALTER TABLE characters ADD COLUMN score_week TEXT NULL",
        "ALTER TABLE characters ADD COLUMN week_score BIGINT NOT NULL DEFAULT 0",
        "ALTER TABLE characters ADD COLUMN week_reached_at BIGINT NOT NULL DEFAULT 0",
        "ALTER TABLE characters ADD COLUMN open_game TEXT NULL",

        // For the moves below only: a character's weeks found without a scan of every week per character.
        "CREATE INDEX IF NOT EXISTS weekly_scores_by_character ON weekly_scores (character_id, week_key)",
        "UPDATE characters SET score_week = (SELECT MAX(s.week_key) FROM weekly_scores s WHERE s.character_id = characters.id)",
        """
        UPDATE characters SET
            week_score = COALESCE((SELECT s.score FROM weekly_scores s WHERE s.character_id = characters.id AND s.week_key = characters.score_week), 0),
            week_reached_at = COALESCE((SELECT s.reached_at FROM weekly_scores s WHERE s.character_id = characters.id AND s.week_key = characters.score_week), 0)
        WHERE score_week IS NOT NULL
        """,
        "UPDATE characters SET open_game = (SELECT MAX(g.id) FROM games g WHERE g.character_id = characters.id AND g.state = 0)",
        "DROP INDEX IF EXISTS games_open",
        "DROP TABLE IF EXISTS weekly_scores",
    ];

    private const string ProfileSelect = """
        SELECT c.id, c.name, c.device, c.balance, c.upgrade_level, c.tutorial,
            CASE WHEN c.launch_day = @day THEN c.launches_day ELSE 0 END,
            CASE WHEN c.launch_week = @week THEN c.launches_week ELSE 0 END,
            CASE WHEN c.score_week = @week THEN c.week_score ELSE 0 END
        FROM characters c WHERE c.id = @id
        """;

    // The profile; then whether the character is away on a mission now, its open game (if any), and its
    // launch counters as stored (any start changes them, so a write that finds them unchanged knows that
    // no game was opened since).
    private const string StartCheckSelect = """
        SELECT c.id, c.name, c.device, c.balance, c.upgrade_level, c.tutorial,
            CASE WHEN c.launch_day = @day THEN c.launches_day ELSE 0 END,
            CASE WHEN c.launch_week = @week THEN c.launches_week ELSE 0 END,
            CASE WHEN c.score_week = @week THEN c.week_score ELSE 0 END,
            EXISTS (SELECT 1 FROM missions m WHERE m.character_id = c.id AND m.until > @now),
            c.open_game,
            c.launch_day, c.launches_day, c.launch_week, c.launches_week
        FROM characters c WHERE c.id = @id
        """;

    /// <summary>A character's row as this process's last write of it left it; its weekly score is that of <paramref name="WeekKey"/>.</summary>
    private sealed record KnownCharacter(StartCheck Check, string WeekKey)
    {
        /// <summary>The checks a start at this moment would read, or null when the week has moved on.</summary>
        public StartCheck? At(StoreMoment moment)
        {
            if (!string.Equals(WeekKey, moment.WeekKey, StringComparison.Ordinal))
            {
                return null;
            }

            var today = string.Equals(Check.LaunchDay, moment.DayKey, StringComparison.Ordinal) ? (int)Check.LaunchesDay : 0;
            var thisWeek = string.Equals(Check.LaunchWeek, moment.WeekKey, StringComparison.Ordinal) ? (int)Check.LaunchesWeek : 0;
            return Check with { Profile = Check.Profile with { GamesToday = today, GamesThisWeek = thisWeek } };
        }
    }

    /// <summary>What a start's checks read before its write: the profile, and what the write must find unchanged.</summary>
    private sealed record StartCheck(ProfileRow Profile, bool Away, string? OpenGame, string? LaunchDay, long LaunchesDay, string? LaunchWeek, long LaunchesWeek)
    {
        public static StartCheck From(StoreRow row) => new(
            ProfileFrom(row),
            row.GetInt64(9) != 0,
            row.IsNull(10) ? null : row.GetString(10),
            row.IsNull(11) ? null : row.GetString(11),
            row.GetInt64(12),
            row.IsNull(13) ? null : row.GetString(13),
            row.GetInt64(14));
    }

    // Open games this process started, up to a bound: what an end needs to judge one without a read.
    private const int MaxOpenGames = 20_000;
    private static readonly TimeSpan OpenGameSweep = TimeSpan.FromMinutes(10);

    // A game's targets and start never change, so an end may judge it from here; its state is never taken
    // from here (the end's write ends a game only if it is still open). Each character's entry names its
    // latest game, so a new start drops the one it abandons.
    private readonly ConcurrentDictionary<string, GameRow> _openGames = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _openGameOf = new(StringComparer.Ordinal);
    private long _lastSweepMs;

    // ConcurrentDictionary.Count takes every lock of the table: the store counts for itself.
    private int _openGameCount;

    // What this process's own starts and ends last left of a character's row, so the character's next
    // start may skip its read: only a hint, as that start's write goes on only if the row is still so
    // (else the write decides again itself). Bounded like the open games.
    private const int MaxKnownCharacters = 100_000;
    private readonly ConcurrentDictionary<string, KnownCharacter> _known = new(StringComparer.Ordinal);
    private int _knownCount;

    /// <summary>" FOR UPDATE" where the engine locks rows it reads in a write; "" where writes are serial anyway.</summary>
    protected abstract string LockRows { get; }

    /// <summary>Whether a change that answers its rows (RETURNING) costs about as little as one that does not.</summary>
    protected virtual bool ReturningIsCheap => true;

    public async Task<bool> InitializeAsync(CancellationToken ct = default)
    {
        return await WriteAsync(
            async (c, tx) =>
            {
                await LockMigrationAsync(c, tx, ct);
                await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
                var version = await Scalar(c, tx, "SELECT MAX(version) FROM schema_version", ct);
                var current = version is null or DBNull ? 0 : Convert.ToInt32(version);
                if (current > SchemaVersion)
                {
                    throw new InvalidOperationException($"The database has schema version {current}; this server knows up to {SchemaVersion}.");
                }

                if (current == SchemaVersion)
                {
                    return false;
                }

                if (current < 1)
                {
                    foreach (var statement in Schema)
                    {
                        await Exec(c, tx, statement, ct);
                    }

                    await Exec(c, tx, "INSERT INTO maintenance (id, active, ends_at) VALUES (1, 0, NULL) ON CONFLICT (id) DO NOTHING", ct);
                }

                if (current < 2)
                {
                    foreach (var statement in CountersMigration)
                    {
                        await Exec(c, tx, statement, ct);
                    }
                }

                if (current < 3)
                {
                    foreach (var statement in RowScoresMigration)
                    {
                        await Exec(c, tx, statement, ct);
                    }
                }

                await Exec(c, tx, "DELETE FROM schema_version", ct);
                await Exec(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", SchemaVersion));
                return current == 0;
            },
            ct);
    }

    public Task<bool> CreateCharacterAsync(string id, string name, ZorlunType kind, int number, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync(
            async (c, tx) =>
            {
                var rows = await Exec(
                    c,
                    tx,
                    """
                    INSERT INTO characters (id, name, kind, number, device, balance, upgrade_level, tutorial, created_at)
                    VALUES (@id, @name, @kind, @number, NULL, 0, 0, 0, @now)
                    ON CONFLICT DO NOTHING
                    """,
                    ct,
                    ("id", id),
                    ("name", name),
                    ("kind", kind.ToString()),
                    ("number", number),
                    ("now", now.ToUnixTimeMilliseconds()));
                return rows == 1;
            },
            ct);

    public Task<ProfileRow?> GetProfileAsync(string id, StoreMoment moment, CancellationToken ct = default) =>
        ReadAsync(c => ReadProfileAsync(c, null, id, moment, ct), ct);

    public async Task<ClaimOutcome> ClaimAsync(string id, string device, StoreMoment moment, CancellationToken ct = default)
    {
        var written = await WriteAsync(
            async (c, tx) =>
            {
                var owner = await LockCharacterAsync(c, tx, id, "device", ct);
                if (owner is null)
                {
                    return new ClaimOutcome(ClaimStatus.UnknownCharacter);
                }

                if (owner is DBNull)
                {
                    await Exec(c, tx, "UPDATE characters SET device = @device WHERE id = @id AND device IS NULL", ct, ("device", device), ("id", id));
                }
                else if (!string.Equals((string)owner, device, StringComparison.Ordinal))
                {
                    return new ClaimOutcome(ClaimStatus.OtherDevice);
                }

                return new ClaimOutcome(ClaimStatus.Claimed, await ReadProfileAsync(c, tx, id, moment, ct));
            },
            ct);
        Forget(id);
        return written;
    }

    public async Task<StartOutcome> StartGameAsync(string characterId, string device, int launchesPerDay, StoreMoment moment, Func<int, List<TapInputData>> makeTargets, CancellationToken ct = default)
    {
        if (LockRows.Length > 0)
        {
            return await WriteAsync((c, tx) => StartInWriteAsync(c, tx, characterId, device, launchesPerDay, moment, makeTargets, ct), ct);
        }

        // Writes are serial here, so the write's turn is the scarce thing: the checks and the flight's
        // targets are made beside other requests on a reader, and the write re-checks in one conditional
        // statement that nothing they depend on has changed since. What this process's last write of the
        // character left stands in for the read when by it the start goes on (a refusal is read).
        var known = _known.TryGetValue(characterId, out var remembered) ? remembered.At(moment) : null;
        var check = known is not null
            && (known.Profile.Device is null || string.Equals(known.Profile.Device, device, StringComparison.Ordinal))
            && known.Profile.GamesToday < launchesPerDay
            ? known
            : await ReadAsync(
                c => RowAsync(
                    c,
                    null,
                    StartCheckSelect,
                    StartCheck.From,
                    ct,
                    ("id", characterId),
                    ("day", moment.DayKey),
                    ("week", moment.WeekKey),
                    ("now", moment.NowMs)),
                ct);
        if (check is null)
        {
            return new StartOutcome(StartStatus.UnknownCharacter);
        }

        var seen = check.Profile;

        if (seen.Device is not null && !string.Equals(seen.Device, device, StringComparison.Ordinal))
        {
            return new StartOutcome(StartStatus.OtherDevice);
        }

        if (check.Away)
        {
            return new StartOutcome(StartStatus.OnMission);
        }

        if (seen.GamesToday >= launchesPerDay)
        {
            return new StartOutcome(StartStatus.NoLaunchesLeft, Profile: seen);
        }

        var level = seen.UpgradeLevel;
        var targets = makeTargets(level);
        var targetsJson = JsonSerializer.Serialize(targets, ServerJsonContext.Default.ListTapInputData);
        var gameId = NewGameId(moment);
        var outcome = await WriteAsync(
            async (c, tx) =>
            {
                if (!await CountLaunchIfUnchangedAsync(c, tx, check, device, gameId, moment, ct))
                {
                    // A claim, purchase, game end, mission or another launch came in between: decide again here.
                    Forget(characterId);
                    return await StartInWriteAsync(c, tx, characterId, device, launchesPerDay, moment, makeTargets, ct);
                }

                var after = seen with { Device = device, GamesToday = seen.GamesToday + 1, GamesThisWeek = seen.GamesThisWeek + 1 };

                // No start came in between, so the game the checks saw open (if any) is the only one.
                if (check.OpenGame is { } open)
                {
                    await Exec(c, tx, AbandonGame, ct, ("game", open));
                }

                await InsertGameAsync(c, tx, gameId, characterId, moment, targetsJson, ct);
                return new StartOutcome(StartStatus.Started, gameId, targets, after);
            },
            ct);
        if (outcome.Status == StartStatus.Started && outcome.GameId == gameId)
        {
            var after = outcome.Profile!;
            RememberOpenGame(new GameRow(gameId, characterId, GameState.Open, moment.NowMs, targetsJson, null) { Targets = targets, StartProfile = after });
            Know(characterId, new KnownCharacter(new StartCheck(after, false, gameId, moment.DayKey, after.GamesToday, moment.WeekKey, after.GamesThisWeek), moment.WeekKey));
        }

        return outcome;
    }

    private void Know(string characterId, KnownCharacter known)
    {
        // No delegates: a start made two closures here for a plain add-or-replace. An entry forgotten
        // between the two steps is added again, and counted.
        while (!_known.TryAdd(characterId, known))
        {
            if (_known.TryGetValue(characterId, out var held) && _known.TryUpdate(characterId, known, held))
            {
                return;
            }
        }

        if (Interlocked.Increment(ref _knownCount) > MaxKnownCharacters)
        {
            Forget(characterId);
        }
    }

    private void Forget(string characterId)
    {
        if (_known.TryRemove(characterId, out _))
        {
            Interlocked.Decrement(ref _knownCount);
        }
    }

    private void RememberOpenGame(GameRow game)
    {
        if (Volatile.Read(ref _openGameCount) >= MaxOpenGames)
        {
            // Flights last seconds: what is still here long after its start was left in the air. Swept
            // at most once per sweep interval; while still full, games go unremembered and ends read them.
            var now = game.StartedAtMs;
            var last = Interlocked.Read(ref _lastSweepMs);
            if (now - last < OpenGameSweep.TotalMilliseconds || Interlocked.CompareExchange(ref _lastSweepMs, now, last) != last)
            {
                return;
            }

            var cutoff = now - (long)OpenGameSweep.TotalMilliseconds;
            foreach (var (id, open) in _openGames)
            {
                if (open.StartedAtMs < cutoff)
                {
                    ForgetOpenGame(id, open.CharacterId);
                }
            }

            if (Volatile.Read(ref _openGameCount) >= MaxOpenGames)
            {
                return;
            }
        }

        if (_openGames.TryAdd(game.Id, game))
        {
            Interlocked.Increment(ref _openGameCount);
        }

        string? abandoned = null;
        _openGameOf.AddOrUpdate(
            game.CharacterId,
            game.Id,
            (_, old) =>
            {
                abandoned = old == game.Id ? null : old;
                return game.Id;
            });
        if (abandoned is not null && _openGames.TryRemove(abandoned, out _))
        {
            Interlocked.Decrement(ref _openGameCount);
        }
    }

    private void ForgetOpenGame(string gameId, string characterId)
    {
        if (_openGames.TryRemove(gameId, out _))
        {
            Interlocked.Decrement(ref _openGameCount);
        }

        _openGameOf.TryRemove(KeyValuePair.Create(characterId, gameId));
    }

    // A start claims the character for its device (the first time) and counts as a launch today and this week.
    private const string CountLaunch = """
        UPDATE characters SET
            device = COALESCE(device, @device),
            launches_day = CASE WHEN launch_day = @day THEN launches_day + 1 ELSE 1 END,
            launch_day = @day,
            launches_week = CASE WHEN launch_week = @week THEN launches_week + 1 ELSE 1 END,
            launch_week = @week,
            open_game = @game

        """;

    // Counts the launch and claims the character for the device in one statement, only if the profile the
    // read before the write saw still stands, every column of it: the profile after is then that one with
    // the launch counted, and the write reads nothing back (an UPDATE ... RETURNING cost SQLite's writer a
    // temporary table each time). False when anything changed.
    // The stored launch counters stand for the profile's counts of today and this week (which follow from
    // them and the moment), and for every start since: a start always changes them.
    private async Task<bool> CountLaunchIfUnchangedAsync(DbConnection c, DbTransaction tx, StartCheck check, string device, string gameId, StoreMoment moment, CancellationToken ct)
    {
        var seen = check.Profile;
        var changed = await Exec(
            c,
            tx,
            CountLaunch + """
            WHERE id = @id
                AND (device IS NULL OR device = @device)
                AND balance = @balance
                AND upgrade_level = @level
                AND tutorial = @tutorial
                AND launch_day IS @launchDay AND launches_day = @launchesDay
                AND launch_week IS @launchWeek AND launches_week = @launchesWeek
                AND CASE WHEN score_week = @week THEN week_score ELSE 0 END = @score
                AND open_game IS @open
                AND NOT EXISTS (SELECT 1 FROM missions m WHERE m.character_id = @id AND m.until > @now)
            """,
            ct,
            ("device", device),
            ("game", gameId),
            ("open", check.OpenGame),
            ("day", moment.DayKey),
            ("week", moment.WeekKey),
            ("id", seen.Id),
            ("balance", seen.Balance),
            ("level", seen.UpgradeLevel),
            ("tutorial", seen.Tutorial ? 1 : 0),
            ("launchDay", check.LaunchDay),
            ("launchesDay", check.LaunchesDay),
            ("launchWeek", check.LaunchWeek),
            ("launchesWeek", check.LaunchesWeek),
            ("score", seen.WeeklyScore),
            ("now", moment.NowMs));
        return changed == 1;
    }

    // The game a new start abandons, found by the id its character's row keeps.
    private const string AbandonGame = "UPDATE games SET state = 1 WHERE id = @game AND state = 0";

    private async Task<bool> OnMissionAsync(DbConnection c, DbTransaction? tx, string id, StoreMoment moment, CancellationToken ct)
    {
        var away = await Scalar(c, tx, "SELECT until FROM missions WHERE character_id = @id AND until > @now", ct, ("id", id), ("now", moment.NowMs));
        return away is not null and not DBNull;
    }

    private Task<int> InsertGameAsync(DbConnection c, DbTransaction tx, string gameId, string characterId, StoreMoment moment, string targetsJson, CancellationToken ct) =>
        Exec(
            c,
            tx,
            """
            INSERT INTO games (id, character_id, state, day_key, week_key, started_at, targets)
            VALUES (@id, @character, 0, @day, @week, @now, @targets)
            """,
            ct,
            ("id", gameId),
            ("character", characterId),
            ("day", moment.DayKey),
            ("week", moment.WeekKey),
            ("now", moment.NowMs),
            ("targets", targetsJson));

    // The whole start inside the write: every check, the targets, the game and the counts.
    private async Task<StartOutcome> StartInWriteAsync(DbConnection c, DbTransaction tx, string characterId, string device, int launchesPerDay, StoreMoment moment, Func<int, List<TapInputData>> makeTargets, CancellationToken ct)
    {
        // Where rows are locked, the character's row is locked first; where writes are serial anyway,
        // the profile (which carries the device) is the one read.
        ProfileRow? before = null;
        string? owner;
        if (LockRows.Length > 0)
        {
            var locked = await LockCharacterAsync(c, tx, characterId, "device", ct);
            if (locked is null)
            {
                return new StartOutcome(StartStatus.UnknownCharacter);
            }

            owner = locked as string;
        }
        else
        {
            before = await ReadProfileAsync(c, tx, characterId, moment, ct);
            if (before is null)
            {
                return new StartOutcome(StartStatus.UnknownCharacter);
            }

            owner = before.Device;
        }

        if (owner is not null && !string.Equals(owner, device, StringComparison.Ordinal))
        {
            return new StartOutcome(StartStatus.OtherDevice);
        }

        // The game asks the mission service before a launch; a client that skips the question is refused here.
        if (await OnMissionAsync(c, tx, characterId, moment, ct))
        {
            return new StartOutcome(StartStatus.OnMission);
        }

        before ??= (await ReadProfileAsync(c, tx, characterId, moment, ct))!;
        if (before.GamesToday >= launchesPerDay)
        {
            return new StartOutcome(StartStatus.NoLaunchesLeft, Profile: before);
        }

        // One open game per character: the new start abandons the old one.
        await Exec(c, tx, "UPDATE games SET state = 1 WHERE id = (SELECT open_game FROM characters WHERE id = @id) AND state = 0", ct, ("id", characterId));

        var targets = makeTargets(before.UpgradeLevel);
        var gameId = NewGameId(moment);
        await InsertGameAsync(c, tx, gameId, characterId, moment, JsonSerializer.Serialize(targets, ServerJsonContext.Default.ListTapInputData), ct);

        // The first start claims the character for its device; every start counts as a launch.
        await Exec(
            c,
            tx,
            CountLaunch + """
            WHERE id = @id
            """,
            ct,
            ("device", device),
            ("day", moment.DayKey),
            ("week", moment.WeekKey),
            ("game", gameId),
            ("id", characterId));

        var after = before with { GamesToday = before.GamesToday + 1, GamesThisWeek = before.GamesThisWeek + 1 };
        return new StartOutcome(StartStatus.Started, gameId, targets, after);
    }

    public async Task<EndOutcome> EndGameAsync(string gameId, StoreMoment moment, Func<GameRow, Verdict> judge, CancellationToken ct = default)
    {
        // A game's targets and start never change once stored, so the game is read and judged before the
        // write, beside other requests rather than in the write's turn; the write then ends it only if it
        // is still open, so a second end (or a new start) in between is still told apart exactly.
        var game = _openGames.TryGetValue(gameId, out var open) ? open : await ReadAsync(c => ReadGameAsync(c, null, gameId, ct), ct);
        if (game is null)
        {
            return new EndOutcome(EndStatus.UnknownGame);
        }

        var characterId = game.CharacterId;
        switch (game.State)
        {
            case GameState.Ended:
                return new EndOutcome(EndStatus.AlreadyEnded, game.Result!.Value, await GetProfileAsync(characterId, moment, ct));
            case GameState.Abandoned:
                return new EndOutcome(EndStatus.Abandoned);
        }

        var verdict = judge(game);
        if (verdict.Refusal is not null)
        {
            return new EndOutcome(EndStatus.Refused, Error: verdict.Refusal);
        }

        var result = verdict.Result;
        var outcome = await WriteAsync(
            async (c, tx) =>
            {
                // Locks go character first, then game, everywhere.
                if (LockRows.Length > 0)
                {
                    await LockCharacterAsync(c, tx, characterId, "id", ct);
                }

                var changed = await Exec(
                    c,
                    tx,
                    """
                    UPDATE games SET state = 2, ended_at = @now, fly_score = @fly, landing_score = @landing, money = @money
                    WHERE id = @id AND state = 0
                    """,
                    ct,
                    ("now", moment.NowMs),
                    ("fly", result.FlyScore),
                    ("landing", result.LandingScore),
                    ("money", result.Money),
                    ("id", gameId));
                if (changed != 1)
                {
                    // Ended or abandoned since it was read: answer what won.
                    var stored = await ReadGameAsync(c, tx, gameId, ct);
                    return stored?.Result is { } won
                        ? new EndOutcome(EndStatus.AlreadyEnded, won, await ReadProfileAsync(c, tx, characterId, moment, ct))
                        : new EndOutcome(EndStatus.Abandoned);
                }

                var credited = await CreditAsync(c, tx, characterId, gameId, result, moment, ct, game.StartProfile);
                return new EndOutcome(EndStatus.Ended, result, credited);
            },
            ct);

        // Ended, or found ended or abandoned: no end of this game needs judging again.
        ForgetOpenGame(gameId, characterId);

        // The character's row as the start left it, now paid and with no game open.
        if (outcome.Status == EndStatus.Ended && game.StartProfile is { } started && outcome.Profile is { } paid
            && _known.TryGetValue(characterId, out var known) && ReferenceEquals(known.Check.Profile, started))
        {
            _known.TryUpdate(characterId, known with { Check = known.Check with { Profile = paid, OpenGame = null }, WeekKey = moment.WeekKey }, known);
        }

        return outcome;
    }

    public string? DeviceOfOpenGame(string gameId) => _openGames.TryGetValue(gameId, out var game) ? game.StartProfile?.Device : null;

    public async Task<TutorialOutcome> CompleteTutorialAsync(string characterId, Func<int, int> moneyForLevel, StoreMoment moment, CancellationToken ct = default)
    {
        var written = await WriteAsync(
            async (c, tx) =>
            {
                var level = await LockCharacterAsync(c, tx, characterId, "upgrade_level", ct);
                if (level is null)
                {
                    return new TutorialOutcome(false, false);
                }

                var money = moneyForLevel(Convert.ToInt32(level));
                var changed = await Exec(
                    c,
                    tx,
                    "UPDATE characters SET tutorial = 1, balance = balance + @money WHERE id = @id AND tutorial = 0",
                    ct,
                    ("money", (long)money),
                    ("id", characterId));
                return new TutorialOutcome(true, changed == 1, await ReadProfileAsync(c, tx, characterId, moment, ct));
            },
            ct);
        Forget(characterId);
        return written;
    }

    public async Task<PurchaseOutcome> UpgradeAsync(string characterId, IReadOnlyList<int> prices, StoreMoment moment, CancellationToken ct = default)
    {
        var written = await WriteAsync(
            async (c, tx) =>
            {
                var level = await LockCharacterAsync(c, tx, characterId, "upgrade_level", ct);
                if (level is null)
                {
                    return new PurchaseOutcome(PurchaseStatus.UnknownCharacter);
                }

                var bought = Convert.ToInt32(level);
                if (bought >= prices.Count)
                {
                    return new PurchaseOutcome(PurchaseStatus.AllPurchased, await ReadProfileAsync(c, tx, characterId, moment, ct));
                }

                // One conditional write: it charges only if the level is still the one priced and the money is there.
                var changed = await Exec(
                    c,
                    tx,
                    """
                    UPDATE characters SET balance = balance - @price, upgrade_level = upgrade_level + 1
                    WHERE id = @id AND upgrade_level = @level AND balance >= @price
                    """,
                    ct,
                    ("price", (long)prices[bought]),
                    ("id", characterId),
                    ("level", bought));
                var profile = await ReadProfileAsync(c, tx, characterId, moment, ct);
                return new PurchaseOutcome(changed == 1 ? PurchaseStatus.Bought : PurchaseStatus.NotEnoughMoney, profile);
            },
            ct);
        Forget(characterId);
        return written;
    }

    public async Task<bool> AddMoneyAsync(string characterId, long money, CancellationToken ct = default)
    {
        var written = await WriteAsync(
            async (c, tx) => await Exec(c, tx, "UPDATE characters SET balance = balance + @money WHERE id = @id", ct, ("money", money), ("id", characterId)) == 1,
            ct);
        Forget(characterId);
        return written;
    }

    public Task<IReadOnlyList<RankedEntry>> WeeklyScoresAsync(string weekKey, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<RankedEntry>>(
            async c =>
            {
                var list = new List<RankedEntry>();
                await using var command = Command(c, null, "SELECT id, week_score, week_reached_at FROM characters WHERE score_week = @week", ("week", weekKey));
                await using var reader = await command.ExecuteReaderAsync(ct);
                while (await reader.ReadAsync(ct))
                {
                    list.Add(new RankedEntry(reader.GetString(0), Convert.ToInt64(reader.GetValue(1)), DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(reader.GetValue(2)))));
                }

                return list;
            },
            ct);

    public Task<IReadOnlyList<RankedEntry>> WeeklyScoresOfAsync(string weekKey, IReadOnlyCollection<string> ids, CancellationToken ct = default)
    {
        if (ids.Count == 0)
        {
            return Task.FromResult<IReadOnlyList<RankedEntry>>([]);
        }

        return ReadAsync<IReadOnlyList<RankedEntry>>(
            async c =>
            {
                var args = new List<(string, object?)> { ("week", weekKey) };
                var names = new StringBuilder();
                foreach (var id in ids)
                {
                    names.Append(args.Count == 1 ? "" : ", ").Append("@p").Append(args.Count);
                    args.Add(("p" + args.Count, id));
                }

                var list = new List<RankedEntry>(ids.Count);
                await using var command = Command(c, null, $"SELECT id, week_score, week_reached_at FROM characters WHERE score_week = @week AND id IN ({names})", [.. args]);
                await using var reader = await command.ExecuteReaderAsync(ct);
                while (await reader.ReadAsync(ct))
                {
                    list.Add(new RankedEntry(reader.GetString(0), Convert.ToInt64(reader.GetValue(1)), DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(reader.GetValue(2)))));
                }

                return list;
            },
            ct);
    }

    public Task<IReadOnlyDictionary<string, LeaderRow>> LeaderRowsAsync(IReadOnlyCollection<string> ids, string weekKey, CancellationToken ct = default)
    {
        if (ids.Count == 0)
        {
            return Task.FromResult<IReadOnlyDictionary<string, LeaderRow>>(new Dictionary<string, LeaderRow>());
        }

        return ReadAsync<IReadOnlyDictionary<string, LeaderRow>>(
            async c =>
            {
                var args = new List<(string, object?)> { ("week", weekKey) };
                var names = new StringBuilder();
                var i = 0;
                foreach (var id in ids)
                {
                    names.Append(i == 0 ? "" : ", ").Append("@p").Append(i);
                    args.Add(("p" + i, id));
                    i++;
                }

                var sql = $"""
                    SELECT c.id, c.name, CASE WHEN c.launch_week = @week THEN c.launches_week ELSE 0 END
                    FROM characters c WHERE c.id IN ({names})
                    """;
                var rows = new Dictionary<string, LeaderRow>(ids.Count, StringComparer.Ordinal);
                await using var command = Command(c, null, sql, [.. args]);
                await using var reader = await command.ExecuteReaderAsync(ct);
                while (await reader.ReadAsync(ct))
                {
                    var row = new LeaderRow(reader.GetString(0), reader.GetString(1), Convert.ToInt32(reader.GetValue(2)));
                    rows[row.Id] = row;
                }

                return rows;
            },
            ct);
    }

    public Task<MaintenanceRow> GetMaintenanceAsync(CancellationToken ct = default) =>
        ReadAsync(
            async c =>
            {
                await using var command = Command(c, null, "SELECT active, ends_at FROM maintenance WHERE id = 1");
                await using var reader = await command.ExecuteReaderAsync(ct);
                if (!await reader.ReadAsync(ct))
                {
                    return new MaintenanceRow(false, null);
                }

                DateTimeOffset? ends = reader.IsDBNull(1) ? null : DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(reader.GetValue(1)));
                return new MaintenanceRow(Convert.ToInt64(reader.GetValue(0)) != 0, ends);
            },
            ct);

    public Task SetMaintenanceAsync(MaintenanceRow row, CancellationToken ct = default) =>
        WriteAsync(
            async (c, tx) => await Exec(
                c,
                tx,
                """
                INSERT INTO maintenance (id, active, ends_at) VALUES (1, @active, @ends)
                ON CONFLICT (id) DO UPDATE SET active = excluded.active, ends_at = excluded.ends_at
                """,
                ct,
                ("active", row.Active ? 1 : 0),
                ("ends", row.EndsAt?.ToUnixTimeMilliseconds())),
            ct);

    public async Task<bool> SetMissionAsync(string characterId, DateTimeOffset? until, CancellationToken ct = default)
    {
        var written = await WriteAsync(
            async (c, tx) =>
            {
                if (await LockCharacterAsync(c, tx, characterId, "id", ct) is null)
                {
                    return false;
                }

                if (until is null)
                {
                    await Exec(c, tx, "DELETE FROM missions WHERE character_id = @id", ct, ("id", characterId));
                }
                else
                {
                    await Exec(
                        c,
                        tx,
                        "INSERT INTO missions (character_id, until) VALUES (@id, @until) ON CONFLICT (character_id) DO UPDATE SET until = excluded.until",
                        ct,
                        ("id", characterId),
                        ("until", until.Value.ToUnixTimeMilliseconds()));
                }

                return true;
            },
            ct);
        Forget(characterId);
        return written;
    }

    public Task<bool> IsOnMissionAsync(ZorlunType kind, int number, DateTimeOffset now, CancellationToken ct = default) =>
        ReadAsync(
            async c =>
            {
                var found = await Scalar(
                    c,
                    null,
                    """
                    SELECT m.until FROM missions m JOIN characters c ON c.id = m.character_id
                    WHERE c.kind = @kind AND c.number = @number AND m.until > @now
                    """,
                    ct,
                    ("kind", kind.ToString()),
                    ("number", number),
                    ("now", now.ToUnixTimeMilliseconds()));
                return found is not null and not DBNull;
            },
            ct);

    public Task<int> SeedAsync(IReadOnlyList<SeedCharacter> characters, StoreMoment moment, CancellationToken ct = default) =>
        WriteAsync(
            async (c, tx) =>
            {
                var added = 0;
                foreach (var character in characters)
                {
                    var rows = await Exec(
                        c,
                        tx,
                        """
                        INSERT INTO characters (id, name, kind, number, device, balance, upgrade_level, tutorial, created_at,
                            launch_day, launches_day, launch_week, launches_week)
                        VALUES (@id, @name, @kind, @number, NULL, @balance, @level, 1, @now, @day, @games, @week, @games)
                        ON CONFLICT DO NOTHING
                        """,
                        ct,
                        ("id", character.Id),
                        ("name", character.Name),
                        ("kind", character.Kind),
                        ("number", character.Number),
                        ("balance", character.Balance),
                        ("level", character.UpgradeLevel),
                        ("now", moment.NowMs),
                        ("day", moment.DayKey),
                        ("games", character.Games.Count),
                        ("week", moment.WeekKey));
                    if (rows != 1)
                    {
                        continue;
                    }

                    added++;
                    foreach (var result in character.Games)
                    {
                        var gameId = NewGameId(moment);
                        await Exec(
                            c,
                            tx,
                            """
                            INSERT INTO games (id, character_id, state, day_key, week_key, started_at, targets, ended_at, fly_score, landing_score, money)
                            VALUES (@id, @character, 2, @day, @week, @now, '[]', @now, @fly, @landing, @money)
                            """,
                            ct,
                            ("id", gameId),
                            ("character", character.Id),
                            ("day", moment.DayKey),
                            ("week", moment.WeekKey),
                            ("now", moment.NowMs),
                            ("fly", result.FlyScore),
                            ("landing", result.LandingScore),
                            ("money", result.Money));
                        await CreditAsync(c, tx, character.Id, gameId, result, moment, ct);
                    }
                }

                return added;
            },
            ct);

    public Task<int> MaxNumberAsync(CancellationToken ct = default) =>
        ReadAsync(
            async c =>
            {
                var value = await Scalar(c, null, "SELECT MAX(number) FROM characters", ct);
                return value is null or DBNull ? 0 : Convert.ToInt32(value);
            },
            ct);

    public abstract ValueTask DisposeAsync();

    /// <summary>Runs one write transaction and commits it.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct);

    /// <summary>Runs reads on a connection of their own.</summary>
    protected abstract Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct);

    /// <summary>Keeps two processes from migrating the same database at once.</summary>
    protected virtual Task LockMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) => Task.CompletedTask;

    protected async Task<int> Exec(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string Name, object? Value)[] args)
    {
        if (Statements(connection) is { } statements)
        {
            return statements.Execute(sql, args);
        }

        await using var lease = Lease(connection, transaction, sql, args);
        var command = lease.Command;
        return await command.ExecuteNonQueryAsync(ct);
    }

    protected async Task<object?> Scalar(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string Name, object? Value)[] args)
    {
        if (Statements(connection) is { } statements)
        {
            return statements.Row(sql, args, static row => row.GetValue(0));
        }

        await using var lease = Lease(connection, transaction, sql, args);
        var command = lease.Command;
        return await command.ExecuteScalarAsync(ct);
    }

    /// <summary>A command kept for this connection and text, or null to make a new one each time.</summary>
    protected virtual DbCommand? Reuse(DbConnection connection, string sql) => null;

    /// <summary>The connection's own prepared statements, run without ADO.NET in between; null where the engine has none.</summary>
    protected virtual IStatements? Statements(DbConnection connection) => null;

    /// <summary>The first row of a statement's answer (the statement runs to its end), mapped; null when there is none.</summary>
    protected async Task<T?> RowAsync<T>(DbConnection connection, DbTransaction? transaction, string sql, Func<StoreRow, T> map, CancellationToken ct, params (string Name, object? Value)[] args)
        where T : class
    {
        if (Statements(connection) is { } statements)
        {
            return statements.Row(sql, args, map);
        }

        await using var lease = Lease(connection, transaction, sql, args);
        await using var reader = await lease.Command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? map(new DbStoreRow(reader)) : null;
    }

    /// <summary>Statements kept prepared on one connection, bound by parameter name ("@" + name).</summary>
    protected interface IStatements
    {
        /// <summary>Runs the statement to its end; the rows it changed.</summary>
        int Execute(string sql, (string Name, object? Value)[] args);

        /// <summary>Runs the statement to its end; its first row, mapped, or null when it has none.</summary>
        T? Row<T>(string sql, (string Name, object? Value)[] args, Func<StoreRow, T> map)
            where T : class;
    }

    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in args)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    // A kept command is set up afresh and left alone afterwards; a new one is disposed after use.
    private CommandLease Lease(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] args)
    {
        var kept = Reuse(connection, sql);
        if (kept is null)
        {
            return new CommandLease(Command(connection, transaction, sql, args), owned: true);
        }

        kept.Transaction = transaction;

        // The same statement comes with the same parameters in the same order: only the values change.
        // The names carry their "@", so the engine finds each at the first try.
        var parameters = kept.Parameters;
        var same = parameters.Count == args.Length;
        for (var i = 0; same && i < args.Length; i++)
        {
            same = parameters[i].ParameterName.AsSpan(1).SequenceEqual(args[i].Name);
        }

        if (!same)
        {
            parameters.Clear();
            foreach (var (name, _) in args)
            {
                var parameter = kept.CreateParameter();
                parameter.ParameterName = "@" + name;
                parameters.Add(parameter);
            }
        }

        for (var i = 0; i < args.Length; i++)
        {
            parameters[i].Value = args[i].Value ?? DBNull.Value;
        }

        return new CommandLease(kept, owned: false);
    }

    // 128 random bits behind the start's millisecond: unguessable, and new games land at the end of the
    // games' key index rather than all over it, so a commit writes few of its pages.
    private static string NewGameId(StoreMoment moment)
    {
        Span<byte> id = stackalloc byte[22];
        BinaryPrimitives.WriteInt64BigEndian(id, moment.NowMs << 16);
        RandomNumberGenerator.Fill(id[6..]);
        return Convert.ToHexStringLower(id);
    }

    // One change of the character's row pays the game: the money, the week's score (which starts over in
    // a new week; the moment it was reached moves only when it grows, so ties go to whoever got there
    // first), and the open game, which the end closes unless a newer start has replaced it.
    private const string CreditGame = """
        UPDATE characters SET
            balance = balance + @money,
            week_score = CASE WHEN score_week = @week THEN week_score + @total ELSE @total END,
            week_reached_at = CASE WHEN score_week = @week AND @total <= 0 THEN week_reached_at ELSE @now END,
            score_week = @week,
            open_game = CASE WHEN open_game = @game THEN NULL ELSE open_game END
        WHERE id = @id
        """;

    // Pays the game and answers the profile as it stands after (null only for a character that does not
    // exist). Where a change answers its row cheaply, that one statement. Else the change, and the profile
    // follows from the one the game's start answered when the game is paid only if nothing of that
    // profile has changed since; one read when it has.
    private async Task<ProfileRow?> CreditAsync(DbConnection c, DbTransaction tx, string characterId, string gameId, GameResult result, StoreMoment moment, CancellationToken ct, ProfileRow? before = null)
    {
        if (!ReturningIsCheap)
        {
            if (before is not null && await Exec(
                c,
                tx,
                CreditGame + """

                    AND device IS @device
                    AND balance = @balance
                    AND upgrade_level = @level
                    AND tutorial = @tutorial
                    AND CASE WHEN launch_day = @day THEN launches_day ELSE 0 END = @today
                    AND CASE WHEN launch_week = @week THEN launches_week ELSE 0 END = @thisWeek
                    AND CASE WHEN score_week = @week THEN week_score ELSE 0 END = @score
                """,
                ct,
                ("money", (long)result.Money),
                ("week", moment.WeekKey),
                ("total", (long)result.Total),
                ("now", moment.NowMs),
                ("game", gameId),
                ("id", characterId),
                ("device", before.Device),
                ("balance", before.Balance),
                ("level", before.UpgradeLevel),
                ("tutorial", before.Tutorial ? 1 : 0),
                ("day", moment.DayKey),
                ("today", before.GamesToday),
                ("thisWeek", before.GamesThisWeek),
                ("score", before.WeeklyScore)) == 1)
            {
                return before with { Balance = before.Balance + result.Money, WeeklyScore = before.WeeklyScore + result.Total };
            }

            if (await Exec(c, tx, CreditGame, ct, ("money", (long)result.Money), ("week", moment.WeekKey), ("total", (long)result.Total), ("now", moment.NowMs), ("game", gameId), ("id", characterId)) != 1)
            {
                return null;
            }

            return await ReadProfileAsync(c, tx, characterId, moment, ct);
        }

        return await RowAsync(
            c,
            tx,
            CreditGame + """

            RETURNING id, name, device, balance, upgrade_level, tutorial,
                CASE WHEN launch_day = @day THEN launches_day ELSE 0 END,
                CASE WHEN launch_week = @week THEN launches_week ELSE 0 END,
                week_score
            """,
            static row => ProfileFrom(row),
            ct,
            ("money", (long)result.Money),
            ("week", moment.WeekKey),
            ("total", (long)result.Total),
            ("now", moment.NowMs),
            ("game", gameId),
            ("id", characterId),
            ("day", moment.DayKey));
    }

    /// <summary>Reads one column of the character's row, locking the row where the engine locks; null when unknown.</summary>
    private async Task<object?> LockCharacterAsync(DbConnection c, DbTransaction tx, string id, string column, CancellationToken ct)
    {
        return await RowAsync(c, tx, $"SELECT {column} FROM characters WHERE id = @id{LockRows}", static row => row.GetValue(0), ct, ("id", id));
    }

    /// <summary>The game's row; locked where the engine locks when read inside a write.</summary>
    private async Task<GameRow?> ReadGameAsync(DbConnection c, DbTransaction? tx, string gameId, CancellationToken ct)
    {
        return await RowAsync(
            c,
            tx,
            $"SELECT id, character_id, state, started_at, targets, fly_score, landing_score, money FROM games WHERE id = @id{(tx is null ? "" : LockRows)}",
            static row =>
            {
                var state = (GameState)row.GetInt32(2);
                GameResult? result = state == GameState.Ended ? new GameResult(row.GetInt32(5), row.GetInt32(6), row.GetInt32(7)) : null;
                return new GameRow(row.GetString(0), row.GetString(1), state, row.GetInt64(3), row.GetString(4), result);
            },
            ct,
            ("id", gameId));
    }

    private async Task<ProfileRow?> ReadProfileAsync(DbConnection c, DbTransaction? tx, string id, StoreMoment moment, CancellationToken ct)
    {
        return await RowAsync(c, tx, ProfileSelect, static row => ProfileFrom(row), ct, ("id", id), ("day", moment.DayKey), ("week", moment.WeekKey));
    }

    // The profile's columns in ProfileSelect's order; the weekly score from the row's ninth column unless given.
    private static ProfileRow ProfileFrom(StoreRow row, long? weeklyScore = null) =>
        new(
            row.GetString(0),
            row.GetString(1),
            row.IsNull(2) ? null : row.GetString(2),
            row.GetInt64(3),
            row.GetInt32(4),
            row.GetInt64(5) != 0,
            row.GetInt32(6),
            row.GetInt32(7),
            weeklyScore ?? row.GetInt64(8));

    private readonly struct CommandLease(DbCommand command, bool owned) : IAsyncDisposable
    {
        public DbCommand Command => command;

        public ValueTask DisposeAsync() => owned ? command.DisposeAsync() : ValueTask.CompletedTask;
    }
}
