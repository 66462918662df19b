namespace ZorlunLaunch.Core.Events;

/// <summary>The distance meter was shown or hidden.</summary>
public readonly record struct MeterToggled(bool ToggleStatus);
