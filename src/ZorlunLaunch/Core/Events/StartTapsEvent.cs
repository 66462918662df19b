namespace ZorlunLaunch.Core.Events;

/// <summary>Last step of starting the rocket: the targets begin.</summary>
public readonly record struct StartTapsEvent;
