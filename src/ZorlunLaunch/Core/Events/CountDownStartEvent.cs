namespace ZorlunLaunch.Core.Events;

/// <summary>The targets arrived; the countdown begins.</summary>
public readonly record struct CountDownStartEvent;
