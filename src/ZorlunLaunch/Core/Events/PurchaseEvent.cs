namespace ZorlunLaunch.Core.Events;

/// <summary>Buy the next part.</summary>
public readonly record struct PurchaseEvent;
