namespace ZorlunLaunch.Core.Events;

/// <summary>The settings panel closed.</summary>
public readonly record struct HideSettingsEvent;
