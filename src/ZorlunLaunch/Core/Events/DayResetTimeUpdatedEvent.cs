namespace ZorlunLaunch.Core.Events;

/// <summary>Seconds left to the daily reset.</summary>
public readonly record struct DayResetTimeUpdatedEvent(int SecondsLeft);
