using System.Text.Json.Serialization;

namespace ZorlunLaunch.Server.Contracts;

public sealed record ZorlunInfoResponse(
    [property: JsonPropertyName("zorlun")] ZorlunProfile Zorlun,
    [property: JsonPropertyName("user")] UserProfile User);
