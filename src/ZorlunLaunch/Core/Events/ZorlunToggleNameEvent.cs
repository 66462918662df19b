namespace ZorlunLaunch.Core.Events;

/// <summary>Shows or hides the character's name label.</summary>
public readonly record struct ZorlunToggleNameEvent(bool Status);
