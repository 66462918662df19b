namespace ZorlunLaunch.Core.Events;

/// <summary>The boarding-animation choice was changed and stored.</summary>
public readonly record struct PlayRocketAnimationChangedEvent(bool Play);
