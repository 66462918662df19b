using System.Text.Json.Serialization;

namespace ZorlunLaunch.Net;

/// <summary>The character's place on the weekly leaderboard.</summary>
public sealed record LeaderboardPlaceReponse : NetworkResponse
{
    /// <summary>1 = first.</summary>
    [JsonPropertyName("place_in_leader")]
    public int Place { get; init; }
}
