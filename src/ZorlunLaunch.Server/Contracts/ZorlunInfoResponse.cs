/*
 * Answers a character claim with its name and picture next to the player's profile.
 */
using System.Text.Json.Serialization;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Server.Contracts;

public sealed record ZorlunInfoResponse(
    [property: JsonPropertyName("zorlun")] ZorlunProfile Zorlun,
    [property: JsonPropertyName("user")] UserProfile User);
