using System.Text.Json.Serialization;

namespace ZorlunLaunch.Net;

/// <summary>Whether the character is away on a mission and so cannot launch.</summary>
public sealed record MissionCheckResponse : NetworkResponse
{
    [JsonPropertyName("on_mission")]
    public bool OnMission { get; init; }
}
