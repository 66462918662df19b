namespace ZorlunLaunch.Core.Events;

/// <summary>The sound-effects volume was changed and stored.</summary>
public readonly record struct SfxVolumeChangedEvent(float Volume);
