namespace ZorlunLaunch.Core.Events;

/// <summary>Boarding is over; back to the fly camera.</summary>
public readonly record struct ZoomOutFromCockPit;
