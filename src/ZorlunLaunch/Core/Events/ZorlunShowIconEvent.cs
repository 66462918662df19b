namespace ZorlunLaunch.Core.Events;

/// <summary>The character's speech icon comes in.</summary>
public readonly record struct ZorlunShowIconEvent;
