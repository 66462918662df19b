namespace ZorlunLaunch.Core.Events;

/// <summary>The music switch was changed and stored.</summary>
public readonly record struct MusicToggledEvent(bool Enabled);
