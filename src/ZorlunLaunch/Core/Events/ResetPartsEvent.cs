namespace ZorlunLaunch.Core.Events;

/// <summary>Practice parts go back to none after a destroyed flight.</summary>
public readonly record struct ResetPartsEvent;
