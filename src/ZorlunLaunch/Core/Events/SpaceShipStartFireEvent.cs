namespace ZorlunLaunch.Core.Events;

/// <summary>The countdown is over and the rocket's engines light.</summary>
public readonly record struct SpaceShipStartFireEvent;
