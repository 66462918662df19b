namespace ZorlunLaunch.Core.Events;

/// <summary>Move the lab panel to its other position.</summary>
public readonly record struct ToggleLabEvent(bool ToggleStatus);
