/*
 * Pairs a purchase's status with the profile read afterwards, left null for UnknownCharacter.
 */
namespace ZorlunLaunch.Server.Storage;

public sealed record PurchaseOutcome(PurchaseStatus Status, ProfileRow? Profile = null);
