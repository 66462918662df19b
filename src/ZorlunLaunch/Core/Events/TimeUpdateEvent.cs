namespace ZorlunLaunch.Core.Events;

/// <summary>The flight clock moved on; its new value in seconds.</summary>
public readonly record struct TimeUpdateEvent(float CurrentTime);
