namespace ZorlunLaunch.Server.Storage;

/// <summary>The maintenance window: on or off, and when it ends (null = until ended by hand).</summary>
public readonly record struct MaintenanceRow(bool Active, DateTimeOffset? EndsAt)
{
    public bool IsOnAt(DateTimeOffset now) => Active && (EndsAt is null || EndsAt > now);
}
