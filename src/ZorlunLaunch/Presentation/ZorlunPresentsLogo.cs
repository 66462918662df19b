using Orvane.Engine.Core;

namespace ZorlunLaunch.Presentation;

/// <summary>The logo that presents the game on the scanner and the menu.</summary>
public partial class ZorlunPresentsLogo : Component
{
    /// <summary>The logo has been shown this run.</summary>
    public static bool LogoDisplayed { get; private set; }

    internal static void ResetSharedState()
    {
        LogoDisplayed = false;
    }
}
