using Orvane.Engine.Core;

namespace ZorlunLaunch.Net;

/// <summary>Money and the parts bought with it.</summary>
public partial class ShopManager : Component
{
    /// <summary>The player's money.</summary>
    public static int Money { get; private set; }

    /// <summary>Parts bought so far; each adds a module to the rocket.</summary>
    public static int PartsPurchased { get; private set; }

    internal static void ResetSharedState()
    {
        Money = 0;
        PartsPurchased = 0;
    }
}
