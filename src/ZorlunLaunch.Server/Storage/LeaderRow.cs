namespace ZorlunLaunch.Server.Storage;

/// <summary>One row of the leaderboard's character data.</summary>
public sealed record LeaderRow(string Id, string Name, int GamesThisWeek);
