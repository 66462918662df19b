namespace ZorlunLaunch.Core.Events;

/// <summary>Logout was asked for in the settings.</summary>
public readonly record struct LogoutButtonClickedEvent;
