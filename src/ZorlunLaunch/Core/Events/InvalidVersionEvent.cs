namespace ZorlunLaunch.Core.Events;

/// <summary>The server refused this version of the game.</summary>
public readonly record struct InvalidVersionEvent;
