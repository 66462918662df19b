namespace ZorlunLaunch.Server.Storage;

/// <summary>A game as stored: its targets (JSON), when it started, and its result once ended.</summary>
public sealed record GameRow(
    string Id,
    string CharacterId,
    GameState State,
    long StartedAtMs,
    string TargetsJson,
    GameResult? Result);
