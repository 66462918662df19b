namespace ZorlunLaunch.Core.Events;

/// <summary>The menu timeline reached its end.</summary>
public readonly record struct UIFinishedTimelineEvent;
