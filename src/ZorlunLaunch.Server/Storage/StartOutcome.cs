/*
 * Carries a start's status; game id, targets and profile stay null unless passed.
 */
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Server.Storage;

public sealed record StartOutcome(StartStatus Status, string? GameId = null, IReadOnlyList<TapInputData>? Targets = null, ProfileRow? Profile = null);
