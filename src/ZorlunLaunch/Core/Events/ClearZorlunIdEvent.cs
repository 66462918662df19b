namespace ZorlunLaunch.Core.Events;

/// <summary>Forget the stored character id.</summary>
public readonly record struct ClearZorlunIdEvent;
