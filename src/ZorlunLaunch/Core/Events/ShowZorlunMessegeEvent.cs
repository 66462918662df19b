namespace ZorlunLaunch.Core.Events;

/// <summary>The first-run introduction messages start.</summary>
public readonly record struct ShowZorlunMessegeEvent;
