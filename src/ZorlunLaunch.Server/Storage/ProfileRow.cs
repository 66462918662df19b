namespace ZorlunLaunch.Server.Storage;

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
