using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Server.Storage;

public enum StartStatus
{
    Started,
    UnknownCharacter,
    OtherDevice,
    NoLaunchesLeft,
    OnMission,
}

public sealed record StartOutcome(StartStatus Status, string? GameId = null, IReadOnlyList<TapInputData>? Targets = null, ProfileRow? Profile = null);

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

public sealed record EndOutcome(EndStatus Status, GameResult Result = default, ProfileRow? Profile = null, string? Error = null);

/// <summary>What the judge says about a report: a result, or why it is refused.</summary>
public readonly record struct Verdict(GameResult Result, string? Refusal)
{
    public static Verdict Refuse(string why) => new(default, why);
}

public enum PurchaseStatus
{
    Bought,
    UnknownCharacter,
    NotEnoughMoney,
    AllPurchased,
}

public sealed record PurchaseOutcome(PurchaseStatus Status, ProfileRow? Profile = null);

public enum ClaimStatus
{
    Claimed,
    UnknownCharacter,
    OtherDevice,
}

public sealed record ClaimOutcome(ClaimStatus Status, ProfileRow? Profile = null);

public sealed record TutorialOutcome(bool Known, bool Credited, ProfileRow? Profile = null);
