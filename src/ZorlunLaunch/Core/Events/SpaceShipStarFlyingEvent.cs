namespace ZorlunLaunch.Core.Events;

/// <summary>Second step of starting the rocket: the ship starts flying.</summary>
public readonly record struct SpaceShipStarFlyingEvent;
