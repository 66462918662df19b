namespace ZorlunLaunch.Core.Events;

/// <summary>A game started and its flight score, landing score and landing angle were cleared.</summary>
public readonly record struct StartLaunchEvent;
