namespace ZorlunLaunch.Core.Events;

/// <summary>The attempts lesson started.</summary>
public readonly record struct AttemptsTutorialCompletedEvent;
