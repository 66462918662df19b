namespace ZorlunLaunch.Core.Events;

/// <summary>The session is no longer initialised.</summary>
public readonly record struct DeinitializeSessionEvent;
