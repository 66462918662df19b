namespace ZorlunLaunch.Core.Events;

/// <summary>The rocket's engine moves it at base speed.</summary>
public readonly record struct SpaceShipStartedFlyingEvent;
