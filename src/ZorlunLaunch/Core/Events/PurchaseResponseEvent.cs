using ZorlunLaunch.Net;

namespace ZorlunLaunch.Core.Events;

/// <summary>A purchase or practice reset succeeded.</summary>
public readonly record struct PurchaseResponseEvent(UpgradeResponse Response);
