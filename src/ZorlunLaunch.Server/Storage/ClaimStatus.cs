/*
 * Tells how a claim ended; Claimed also answers a repeat by the device already bound.
 */
namespace ZorlunLaunch.Server.Storage;

public enum ClaimStatus
{
    Claimed,
    UnknownCharacter,
    OtherDevice,
}
