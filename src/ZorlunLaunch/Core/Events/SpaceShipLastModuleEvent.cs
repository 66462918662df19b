namespace ZorlunLaunch.Core.Events;

/// <summary>The rocket has no module left below the capsule.</summary>
public readonly record struct SpaceShipLastModuleEvent;
