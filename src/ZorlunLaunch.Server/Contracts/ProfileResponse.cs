using System.Text.Json.Serialization;

namespace ZorlunLaunch.Server.Contracts;

public sealed record ProfileResponse([property: JsonPropertyName("user")] UserProfile User);
