namespace ZorlunLaunch.Server.Storage;

// The store's rows: what is on disk, apart from what goes on the wire.

/// <summary>A character with the counts its profile needs, read in one go.</summary>
public sealed record ProfileRow(
    string Id,
    string Name,
    string? Device,
    long Balance,
    int UpgradeLevel,
    bool Tutorial,
    int GamesToday,
    int GamesThisWeek,
    long WeeklyScore);

/// <summary>A game as stored: its targets (JSON), when it started, and its result once ended.</summary>
public sealed record GameRow(
    string Id,
    string CharacterId,
    GameState State,
    long StartedAtMs,
    string TargetsJson,
    GameResult? Result);

public enum GameState
{
    Open = 0,
    Abandoned = 1,
    Ended = 2,
}

/// <summary>The authoritative result of a game end.</summary>
public readonly record struct GameResult(int FlyScore, int LandingScore, int Money)
{
    public long Total => (long)FlyScore + LandingScore;
}

/// <summary>One row of the leaderboard's character data.</summary>
public sealed record LeaderRow(string Id, string Name, int GamesThisWeek);

/// <summary>The maintenance window: on or off, and when it ends (null = until ended by hand).</summary>
public readonly record struct MaintenanceRow(bool Active, DateTimeOffset? EndsAt)
{
    public bool IsOnAt(DateTimeOffset now) => Active && (EndsAt is null || EndsAt > now);
}

/// <summary>Which day and week a write belongs to, and when it happens.</summary>
public readonly record struct StoreMoment(DateTimeOffset Now, string DayKey, string WeekKey)
{
    public long NowMs => Now.ToUnixTimeMilliseconds();
}

/// <summary>A character to seed, with the results of the games it played this week.</summary>
public sealed record SeedCharacter(string Id, string Name, string Kind, int Number, long Balance, int UpgradeLevel, IReadOnlyList<GameResult> Games);
