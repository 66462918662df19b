namespace ZorlunLaunch.Core.Events;

/// <summary>The launch controls were shown or hidden.</summary>
public readonly record struct LaunchButtonToggled(bool ToggleStatus);
