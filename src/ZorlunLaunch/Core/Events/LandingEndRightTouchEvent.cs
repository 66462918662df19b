namespace ZorlunLaunch.Core.Events;

/// <summary>The right steering finger went up.</summary>
public readonly record struct LandingEndRightTouchEvent;
