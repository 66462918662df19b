namespace ZorlunLaunch.Core.Events;

/// <summary>Hide the tutorial's pointing hand.</summary>
public readonly record struct HideTutorialHandEvent;
