namespace ZorlunLaunch.Core.Events;

/// <summary>The rocket dropped a module.</summary>
public readonly record struct SpaceShipModuleRealesedEvent;
