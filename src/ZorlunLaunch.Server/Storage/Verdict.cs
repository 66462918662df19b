namespace ZorlunLaunch.Server.Storage;

/// <summary>What the judge says about a report: a result, or why it is refused.</summary>
public readonly record struct Verdict(GameResult Result, string? Refusal)
{
    public static Verdict Refuse(string why) => new(default, why);
}
