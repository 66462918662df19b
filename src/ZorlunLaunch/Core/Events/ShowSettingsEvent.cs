namespace ZorlunLaunch.Core.Events;

/// <summary>Open the settings panel.</summary>
public readonly record struct ShowSettingsEvent;
