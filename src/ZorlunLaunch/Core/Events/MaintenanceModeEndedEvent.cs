namespace ZorlunLaunch.Core.Events;

/// <summary>Maintenance is over.</summary>
public readonly record struct MaintenanceModeEndedEvent;
