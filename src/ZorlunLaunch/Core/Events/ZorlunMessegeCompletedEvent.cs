namespace ZorlunLaunch.Core.Events;

/// <summary>The character's message sequence ended.</summary>
public readonly record struct ZorlunMessegeCompletedEvent;
