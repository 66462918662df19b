namespace ZorlunLaunch.Core.Events;

/// <summary>The sound-effects switch was changed and stored.</summary>
public readonly record struct SfxToggledEvent(bool Enabled);
