namespace ZorlunLaunch.Core.Events;

/// <summary>Asks for the next target after a delay, seconds.</summary>
public readonly record struct GetNextTapEvent(float Delay);
