namespace ZorlunLaunch.Core.Events;

/// <summary>The camera zooms in on the capsule for boarding.</summary>
public readonly record struct ZoomToCockpitEvent;
