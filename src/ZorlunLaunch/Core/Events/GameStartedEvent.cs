namespace ZorlunLaunch.Core.Events;

/// <summary>A game is under way; sent right after its targets.</summary>
public readonly record struct GameStartedEvent;
