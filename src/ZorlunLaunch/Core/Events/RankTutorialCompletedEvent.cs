namespace ZorlunLaunch.Core.Events;

/// <summary>The rank lesson started.</summary>
public readonly record struct RankTutorialCompletedEvent;
