namespace ZorlunLaunch.Core.Events;

/// <summary>The flight tutorial panel was closed.</summary>
public readonly record struct TutorialPanelClosedEvent;
