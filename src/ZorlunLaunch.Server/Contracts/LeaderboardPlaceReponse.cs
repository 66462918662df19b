/*
 * Pairs a player's leaderboard place, a long, with that player's profile.
 */
using System.Text.Json.Serialization;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Server.Contracts;

public sealed record LeaderboardPlaceReponse(
    [property: JsonPropertyName("place_in_leader")] long Place,
    [property: JsonPropertyName("user")] UserProfile User);
