namespace ZorlunLaunch.Core.Events;

/// <summary>The best practice score.</summary>
public readonly record struct UpdatePracticeScoreEvent(int Score, bool SessionEnded);
