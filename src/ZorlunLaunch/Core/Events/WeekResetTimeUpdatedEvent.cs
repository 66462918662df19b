namespace ZorlunLaunch.Core.Events;

/// <summary>Seconds left to the weekly reset.</summary>
public readonly record struct WeekResetTimeUpdatedEvent(int SecondsLeft);
