namespace ZorlunLaunch.Core.Events;

/// <summary>A purchase failed.</summary>
public readonly record struct PurchaseErrorEvent;
