/*
 * Describes one leaderboard row; the character's name and picture nest under "zorlunInfo", and the
 * JSON names here are camel case.
 */
using System.Text.Json.Serialization;

namespace ZorlunLaunch.Server.Contracts;

public sealed record LeaderboardProfile(
    [property: JsonPropertyName("place")] long Place,
    [property: JsonPropertyName("address")] string Address,
    [property: JsonPropertyName("score")] long Score,
    [property: JsonPropertyName("playedGames")] int GamesPlayed,
    [property: JsonPropertyName("zorlunInfo")] ZorlunProfile ZorlunProfile);
