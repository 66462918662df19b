namespace ZorlunLaunch.Core.Events;

/// <summary>The landing is over: its score and quality (1 when the capsule is upright).</summary>
public readonly record struct LandingCompletedEvent(int Score, float LandingAngle);
