namespace ZorlunLaunch.Core.Events;

/// <summary>The player's place on the weekly leaderboard.</summary>
public readonly record struct LeaderboardPlaceUpdatedEvent(int Place);
