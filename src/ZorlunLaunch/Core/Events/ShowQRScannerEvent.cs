namespace ZorlunLaunch.Core.Events;

/// <summary>No character is stored in race mode; the scanner opens.</summary>
public readonly record struct ShowQRScannerEvent;
