/*
 * Carries an end's answer: Result is meaningful for Ended and AlreadyEnded, Error for Refused.
 */
namespace ZorlunLaunch.Server.Storage;

public sealed record EndOutcome(EndStatus Status, GameResult Result = default, ProfileRow? Profile = null, string? Error = null);
