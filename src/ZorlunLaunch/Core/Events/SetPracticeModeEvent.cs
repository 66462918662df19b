namespace ZorlunLaunch.Core.Events;

/// <summary>Switch to practice mode (true) or race mode (false).</summary>
public readonly record struct SetPracticeModeEvent(bool PracticeModeStatus);
