namespace ZorlunLaunch.Core.Events;

/// <summary>Back to the main scene, loaded afresh.</summary>
public readonly record struct ReturnToMenuEvent;
