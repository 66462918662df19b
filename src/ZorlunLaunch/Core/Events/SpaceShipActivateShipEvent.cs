namespace ZorlunLaunch.Core.Events;

/// <summary>First step of starting the rocket: the ship takes taps.</summary>
public readonly record struct SpaceShipActivateShipEvent;
