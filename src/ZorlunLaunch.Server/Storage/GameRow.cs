using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Server.Storage;

/// <summary>A game as stored: its targets (JSON), when it started, and its result once ended.</summary>
public sealed record GameRow(
    string Id,
    string CharacterId,
    GameState State,
    long StartedAtMs,
    string TargetsJson,
    GameResult? Result)
{
    /// <summary>The targets already read, when the store kept them from the start; else null (read <see cref="TargetsJson"/>).</summary>
    public IReadOnlyList<TapInputData>? Targets { get; init; }

    /// <summary>The character's profile as the start answered it, when the store kept it from the start; else null.</summary>
    public ProfileRow? StartProfile { get; init; }
}
