namespace ZorlunLaunch.Core.Events;

/// <summary>The current money after it was set or changed.</summary>
public readonly record struct MoneyUpdatedEvent(int Money);
