/*
 * Pairs a claim's status with the profile, which SqlGameStore fills in only for Claimed.
 */
namespace ZorlunLaunch.Server.Storage;

public sealed record ClaimOutcome(ClaimStatus Status, ProfileRow? Profile = null);
