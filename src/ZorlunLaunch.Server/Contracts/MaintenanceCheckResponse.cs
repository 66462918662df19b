/*
 * Tells whether maintenance is on and, when known, its end as a number.
 */
using System.Text.Json.Serialization;

namespace ZorlunLaunch.Server.Contracts;

public sealed record MaintenanceCheckResponse(
    [property: JsonPropertyName("maintenance")] bool Maintenance,
    [property: JsonPropertyName("maintenance_ends")] int? MaintenanceTime);
