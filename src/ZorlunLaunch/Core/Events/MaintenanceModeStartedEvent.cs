namespace ZorlunLaunch.Core.Events;

/// <summary>Maintenance began; SecondsLeft is the announced time when the answer carried one.</summary>
public readonly record struct MaintenanceModeStartedEvent(bool RaceEndMaintenance, int? SecondsLeft);
