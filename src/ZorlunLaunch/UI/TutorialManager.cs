using Orvane.Engine.Core;

namespace ZorlunLaunch.UI;

/// <summary>Guides a new player through the first flight, a purchase, the launch counter and the rank.</summary>
public partial class TutorialManager : Component
{
    /// <summary>The first flight has succeeded.</summary>
    public static bool FlightTutorialCompleted { get; private set; }

    /// <summary>The launch-counter lesson has been shown.</summary>
    public static bool AttemptsTutorialCompleted { get; private set; }

    /// <summary>The rank lesson has been shown.</summary>
    public static bool RankTutorialCompleted { get; private set; }

    internal static void ResetSharedState()
    {
        FlightTutorialCompleted = false;
        AttemptsTutorialCompleted = false;
        RankTutorialCompleted = false;
    }
}
