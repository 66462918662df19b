using System.Text.Json.Serialization;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Net;

/// <summary>The character behind an id, with the player's profile.</summary>
public sealed record ZorlunInfoResponse : NetworkResponse
{
    [JsonPropertyName("zorlun")]
    public ZorlunProfile? ZorlunProfile { get; init; }
}
