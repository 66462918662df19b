namespace ZorlunLaunch.Core.Events;

/// <summary>The rocket starts; the character figures may go.</summary>
public readonly record struct HideZorluns;
