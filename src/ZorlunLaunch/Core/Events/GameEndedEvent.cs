namespace ZorlunLaunch.Core.Events;

/// <summary>A game is over, with its scores, money earned and the attempt number shown.</summary>
public readonly record struct GameEndedEvent(bool FlySuccess, int FlyScore, int LandingScore, bool ShowLeaderbord, int MoneyEarned, int Attempt)
{
    /// <summary>Flight and landing together.</summary>
    public int TotalScore => FlyScore + LandingScore;
}
