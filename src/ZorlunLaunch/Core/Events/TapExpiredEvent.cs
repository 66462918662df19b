namespace ZorlunLaunch.Core.Events;

/// <summary>A target's window ran out untouched.</summary>
public readonly record struct TapExpiredEvent;
