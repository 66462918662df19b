namespace ZorlunLaunch.Core.Events;

/// <summary>The weekly score.</summary>
public readonly record struct UpdateTotalScoreEvent(int Score, bool SessionEnded);
