namespace ZorlunLaunch.Core.Events;

/// <summary>The launch sequence needs the targets of the coming flight.</summary>
public readonly record struct RequestTapDataEvent;
