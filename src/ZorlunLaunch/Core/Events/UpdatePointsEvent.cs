namespace ZorlunLaunch.Core.Events;

/// <summary>The flight score after a scored touch.</summary>
public readonly record struct UpdatePointsEvent(int Points, float CurrentTime, float NextTapTime, bool LastTap);
