namespace ZorlunLaunch.Core.Events;

/// <summary>The left steering finger went up.</summary>
public readonly record struct LandingEndLeftTouchEvent;
