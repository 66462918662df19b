using Orvane.Engine.Core;

namespace ZorlunLaunch.UI;

/// <summary>The end-of-game panel that counts the scores up.</summary>
public partial class UIScorePanel : Component
{
    /// <summary>The panel's counters; each has its own sound.</summary>
    public enum ScoreType
    {
        FlyScore = 0,
        LandingScore = 1,
        TotalScore = 2,
        Money = 3,
    }
}
