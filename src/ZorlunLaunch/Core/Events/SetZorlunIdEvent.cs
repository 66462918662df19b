namespace ZorlunLaunch.Core.Events;

/// <summary>A character id to play with: scanned, pasted, stored or practice.</summary>
public readonly record struct SetZorlunIdEvent(string ZorlunId);
