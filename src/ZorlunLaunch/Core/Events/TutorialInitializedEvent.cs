namespace ZorlunLaunch.Core.Events;

/// <summary>The tutorial steps are set up.</summary>
public readonly record struct TutorialInitializedEvent;
