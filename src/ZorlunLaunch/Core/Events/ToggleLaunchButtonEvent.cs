namespace ZorlunLaunch.Core.Events;

/// <summary>Shows or hides the launch controls.</summary>
public readonly record struct ToggleLaunchButtonEvent(bool ToggleStatus);
