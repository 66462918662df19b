namespace ZorlunLaunch.Core.Events;

/// <summary>The last module is gone; the end camera takes over.</summary>
public readonly record struct EnableEndCameraEvent;
