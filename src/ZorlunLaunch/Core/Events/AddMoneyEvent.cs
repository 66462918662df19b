namespace ZorlunLaunch.Core.Events;

/// <summary>Money earned by the successful touches of a game.</summary>
public readonly record struct AddMoneyEvent(int Money);
