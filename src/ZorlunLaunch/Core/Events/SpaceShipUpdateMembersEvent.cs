namespace ZorlunLaunch.Core.Events;

/// <summary>Index of the module now on top of the rocket's stack; 0 when none is left.</summary>
public readonly record struct SpaceShipUpdateMembersEvent(int LastModule);
