using System.Text.Json.Serialization;

namespace ZorlunLaunch.Net;

/// <summary>Base of every server answer: any of them may carry the player's profile.</summary>
public record NetworkResponse
{
    /// <summary>The profile sent under "user", or null when the answer carries none.</summary>
    [JsonPropertyName("user")]
    public UserProfile? UserProfile { get; init; }
}
