namespace ZorlunLaunch.Core.Events;

/// <summary>The character kind is known; its rocket can be built.</summary>
public readonly record struct LoadSpaceShipEvent;
