namespace ZorlunLaunch.Core.Events;

/// <summary>A finger went down during the flight.</summary>
public readonly record struct TapEvent;
