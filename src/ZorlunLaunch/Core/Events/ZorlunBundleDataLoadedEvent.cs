using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Core.Events;

/// <summary>The current character's bundle was loaded.</summary>
public readonly record struct ZorlunBundleDataLoadedEvent(SpaceShipList.ZorlunsBundle ZorlunBundle);
