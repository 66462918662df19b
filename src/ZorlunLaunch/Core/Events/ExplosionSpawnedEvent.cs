namespace ZorlunLaunch.Core.Events;

/// <summary>The explosion of a destroyed rocket was created.</summary>
public readonly record struct ExplosionSpawnedEvent;
