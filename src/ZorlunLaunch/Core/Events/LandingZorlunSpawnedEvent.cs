namespace ZorlunLaunch.Core.Events;

/// <summary>The character stands at the landing site.</summary>
public readonly record struct LandingZorlunSpawnedEvent;
