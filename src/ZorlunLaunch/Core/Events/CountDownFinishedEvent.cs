namespace ZorlunLaunch.Core.Events;

/// <summary>The countdown is over.</summary>
public readonly record struct CountDownFinishedEvent;
