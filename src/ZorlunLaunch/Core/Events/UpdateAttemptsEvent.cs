namespace ZorlunLaunch.Core.Events;

/// <summary>Games played today out of the daily limit.</summary>
public readonly record struct UpdateAttemptsEvent(int AttemptsDone, int AttempsMax, bool SessionStarted);
