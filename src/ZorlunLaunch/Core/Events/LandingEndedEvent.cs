namespace ZorlunLaunch.Core.Events;

/// <summary>The capsule's descent ended.</summary>
public readonly record struct LandingEndedEvent;
