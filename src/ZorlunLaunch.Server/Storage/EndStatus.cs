namespace ZorlunLaunch.Server.Storage;

public enum EndStatus
{
    Ended,

    /// <summary>Ended before: the stored result, nothing credited again.</summary>
    AlreadyEnded,
    UnknownGame,
    Abandoned,

    /// <summary>The judge refused the report; the game stays open.</summary>
    Refused,
}
