/*
 * Tells how a start ended; Started is zero, so a default value reads as success.
 */
namespace ZorlunLaunch.Server.Storage;

public enum StartStatus
{
    Started,
    UnknownCharacter,
    OtherDevice,
    NoLaunchesLeft,
    OnMission,
}
