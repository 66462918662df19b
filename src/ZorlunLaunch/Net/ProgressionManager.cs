using Orvane.Engine.Core;

namespace ZorlunLaunch.Net;

/// <summary>Attempts, scores and reset timers.</summary>
public partial class ProgressionManager : Component
{
    /// <summary>The player's score this week.</summary>
    public static int TotalScore { get; private set; }

    /// <summary>Launches made this week.</summary>
    public static int WeekAttemptsMade { get; private set; }

    internal static void ResetSharedState()
    {
        TotalScore = 0;
        WeekAttemptsMade = 0;
    }
}
