/*
 * Answers a finished game with its two scores kept apart, the money earned and the player's
 * profile.
 */
using System.Text.Json.Serialization;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Server.Contracts;

public sealed record GameEndResponse(
    [property: JsonPropertyName("fly_score")] int FlyScore,
    [property: JsonPropertyName("landing_score")] int LandingScore,
    [property: JsonPropertyName("money_earned")] int MoneyEarned,
    [property: JsonPropertyName("user")] UserProfile User);
