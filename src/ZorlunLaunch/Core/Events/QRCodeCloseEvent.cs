namespace ZorlunLaunch.Core.Events;

/// <summary>The scanner closes; the logo slides back.</summary>
public readonly record struct QRCodeCloseEvent;
