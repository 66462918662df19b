namespace ZorlunLaunch.Core.Events;

/// <summary>A request failed; the text to show.</summary>
public readonly record struct NetworkErrorEvent(string Message);
