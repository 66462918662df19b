namespace ZorlunLaunch.Core.Events;

/// <summary>The launch button was pressed and the flight may begin.</summary>
public readonly record struct LaunchButtonPressedEvent;
