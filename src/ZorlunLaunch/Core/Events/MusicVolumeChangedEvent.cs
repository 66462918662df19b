namespace ZorlunLaunch.Core.Events;

/// <summary>The music volume was changed and stored.</summary>
public readonly record struct MusicVolumeChangedEvent(float Volume);
