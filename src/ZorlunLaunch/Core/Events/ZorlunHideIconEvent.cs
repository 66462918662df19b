namespace ZorlunLaunch.Core.Events;

/// <summary>The character's speech icon goes out.</summary>
public readonly record struct ZorlunHideIconEvent;
