namespace ZorlunLaunch.Core.Events;

/// <summary>The landing scene started.</summary>
public readonly record struct LandingStartedEvent;
