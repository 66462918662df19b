namespace ZorlunLaunch.Core.Events;

/// <summary>The first camera blend reached the rocket.</summary>
public readonly record struct CameraCenteredOnPlayerEvent;
