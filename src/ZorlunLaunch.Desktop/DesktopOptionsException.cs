namespace ZorlunLaunch.Desktop;

/// <summary>A command line the desktop game cannot run with; the message says what is wrong.</summary>
public sealed class DesktopOptionsException(string message) : Exception(message);
