/*
 * Carries the health answer as three plain strings under fixed lower-case JSON names.
 */
using System.Text.Json.Serialization;

namespace ZorlunLaunch.Server.Contracts;

public sealed record HealthResponse(
    [property: JsonPropertyName("service")] string Service,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("version")] string Version);
