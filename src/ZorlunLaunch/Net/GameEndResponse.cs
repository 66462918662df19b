using System.Text.Json.Serialization;

namespace ZorlunLaunch.Net;

/// <summary>The server's authoritative scores and money for a finished game.</summary>
public sealed record GameEndResponse : NetworkResponse
{
    /// <summary>Flight score.</summary>
    [JsonPropertyName("fly_score")]
    public int Score { get; init; }

    [JsonPropertyName("landing_score")]
    public int LandingScore { get; init; }

    [JsonPropertyName("money_earned")]
    public int MoneyEarned { get; init; }
}
