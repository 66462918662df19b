using Orvane.Engine.Core;

namespace ZorlunLaunch.Game.Launch;

/// <summary>Builds the character's rocket and scores the flight.</summary>
public partial class PlayerController : Component
{
    /// <summary>The rocket is started and takes taps.</summary>
    public static bool ShipAvailble { get; private set; }

    internal static void ResetSharedState()
    {
        ShipAvailble = false;
    }
}
