namespace ZorlunLaunch.Core.Events;

/// <summary>Shows or hides the distance meter.</summary>
public readonly record struct ToggleMeterEvent(bool ToggleStatus);
