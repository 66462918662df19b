namespace ZorlunLaunch.Net;

/// <summary>
/// The weekly leaderboard, entry i at place i + 1. The server sends it as a bare array, so this answer
/// never carries a profile (<see cref="ServerJson.ReadLeaderboard"/>).
/// </summary>
public sealed record LeaderboardResponse : NetworkResponse
{
    public List<LeaderboardProfile>? LeaderboardProfiles { get; init; }
}
