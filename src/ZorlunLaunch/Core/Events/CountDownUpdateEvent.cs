namespace ZorlunLaunch.Core.Events;

/// <summary>One second of the countdown: 2, 1, then 0.</summary>
public readonly record struct CountDownUpdateEvent(int CurrentTime);
