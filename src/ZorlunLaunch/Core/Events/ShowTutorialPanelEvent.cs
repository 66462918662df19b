namespace ZorlunLaunch.Core.Events;

/// <summary>Show the flight tutorial panel.</summary>
public readonly record struct ShowTutorialPanelEvent;
