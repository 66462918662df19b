namespace ZorlunLaunch.Core.Events;

/// <summary>The lab panel started moving to its new state.</summary>
public readonly record struct LabToggleStartedEvent(bool ToggleStatus);
