namespace ZorlunLaunch.Core.Events;

/// <summary>Open the leaderboard; whether leaving it returns to the main scene.</summary>
public readonly record struct ShowLeaderboardEvent(bool LoadMainMenuOnExit);
