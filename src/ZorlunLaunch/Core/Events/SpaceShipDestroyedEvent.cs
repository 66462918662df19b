namespace ZorlunLaunch.Core.Events;

/// <summary>The rocket started breaking apart.</summary>
public readonly record struct SpaceShipDestroyedEvent;
