namespace ZorlunLaunch.Core.Events;

/// <summary>A finger went down on the left steering area.</summary>
public readonly record struct LandingStartLeftTouchEvent;
