namespace ZorlunLaunch.Core.Events;

/// <summary>A finger went down on the right steering area.</summary>
public readonly record struct LandingStartRightTouchEvent;
