namespace ZorlunLaunch.Core.Events;

/// <summary>The lab panel finished moving.</summary>
public readonly record struct LabToggledEvent(bool ToggleStatus);
