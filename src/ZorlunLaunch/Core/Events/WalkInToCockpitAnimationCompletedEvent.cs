namespace ZorlunLaunch.Core.Events;

/// <summary>The boarding walk ended or was cut short.</summary>
public readonly record struct WalkInToCockpitAnimationCompletedEvent;
