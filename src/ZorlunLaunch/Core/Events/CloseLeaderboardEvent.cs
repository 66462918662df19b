namespace ZorlunLaunch.Core.Events;

/// <summary>The leaderboard closed without leaving the scene.</summary>
public readonly record struct CloseLeaderboardEvent;
