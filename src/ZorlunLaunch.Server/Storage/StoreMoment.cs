namespace ZorlunLaunch.Server.Storage;

/// <summary>Which day and week a write belongs to, and when it happens.</summary>
public readonly record struct StoreMoment(DateTimeOffset Now, string DayKey, string WeekKey)
{
    public long NowMs => Now.ToUnixTimeMilliseconds();
}
