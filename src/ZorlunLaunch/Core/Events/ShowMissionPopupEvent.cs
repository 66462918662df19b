namespace ZorlunLaunch.Core.Events;

/// <summary>The character is away on a mission.</summary>
public readonly record struct ShowMissionPopupEvent;
