namespace ZorlunLaunch.Core.Events;

/// <summary>A part was bought or the practice parts were reset; modules unlocked at start plus parts bought.</summary>
public readonly record struct SpaceShipUnlockModuleEvent(int ModuleIndex);
