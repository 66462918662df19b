/*
 * Pairs two independently set flags with a profile that stays null unless passed.
 */
namespace ZorlunLaunch.Server.Storage;

public sealed record TutorialOutcome(bool Known, bool Credited, ProfileRow? Profile = null);
