namespace ZorlunLaunch.Core.Events;

/// <summary>The weekly reset moved far ahead outside a game; check for maintenance now.</summary>
public readonly record struct ServerRestartEvent;
