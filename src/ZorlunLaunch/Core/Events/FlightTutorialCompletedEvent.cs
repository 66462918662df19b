namespace ZorlunLaunch.Core.Events;

/// <summary>The first flight succeeded.</summary>
public readonly record struct FlightTutorialCompletedEvent;
