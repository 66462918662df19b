using System.Text.Json.Serialization;

namespace ZorlunLaunch.Net;

/// <summary>Whether maintenance is running, and for how long when the server knows.</summary>
public sealed record MaintenanceCheckResponse : NetworkResponse
{
    [JsonPropertyName("maintenance")]
    public bool Maintenance { get; init; }

    /// <summary>Seconds until maintenance ends, or null when no end is announced.</summary>
    [JsonPropertyName("maintenance_ends")]
    public int? MaintenanceTime { get; init; }
}
