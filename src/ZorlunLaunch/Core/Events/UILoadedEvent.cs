namespace ZorlunLaunch.Core.Events;

/// <summary>The menu interface started.</summary>
public readonly record struct UILoadedEvent;
