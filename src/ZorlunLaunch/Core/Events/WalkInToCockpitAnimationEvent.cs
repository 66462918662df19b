namespace ZorlunLaunch.Core.Events;

/// <summary>The boarding walk starts.</summary>
public readonly record struct WalkInToCockpitAnimationEvent;
