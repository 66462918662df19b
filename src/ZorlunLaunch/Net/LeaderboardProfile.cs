using System.Text.Json.Serialization;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Net;

/// <summary>One row of the weekly leaderboard.</summary>
public sealed record LeaderboardProfile
{
    /// <summary>Place on the board, 1 = first.</summary>
    [JsonPropertyName("place")]
    public int Place { get; init; }

    /// <summary>The owner's address; carried, not shown.</summary>
    [JsonPropertyName("address")]
    public string? Address { get; init; }

    /// <summary>Weekly score.</summary>
    [JsonPropertyName("score")]
    public int Score { get; init; }

    /// <summary>Launches this week.</summary>
    [JsonPropertyName("playedGames")]
    public int GamesPlayed { get; init; }

    [JsonPropertyName("zorlunInfo")]
    public ZorlunProfile? ZorlunProfile { get; init; }
}
