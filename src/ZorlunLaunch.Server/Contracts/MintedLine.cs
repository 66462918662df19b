using System.Text.Json.Serialization;

namespace ZorlunLaunch.Server.Contracts;

/// <summary>The line `mint` prints.</summary>
public sealed record MintedLine(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("code")] string Code);
