namespace ZorlunLaunch.Core.Events;

/// <summary>A touch missed, came with no target shown, or came too late.</summary>
public readonly record struct TapFailEvent(float Percent, bool ActiveTap);
