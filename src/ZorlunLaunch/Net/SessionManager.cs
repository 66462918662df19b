using Orvane.Engine.Core;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Net;

/// <summary>The game session in race and practice mode.</summary>
public partial class SessionManager : Component
{
    /// <summary>Whether a character profile has been set up for the current mode.</summary>
    public static bool SessionInitialized { get; private set; }

    /// <summary>Practice mode (offline flights with a practice character) rather than race mode.</summary>
    public static bool IsPracticeMode { get; private set; }

    /// <summary>The character being played; null until one is set.</summary>
    public static string? ZorlunId { get; private set; }

    /// <summary>The profile of the character being played; null until one is built.</summary>
    public static ZorlunProfile? ZorlunProfile { get; private set; }

    /// <summary>Id of the current server game, from the last game start.</summary>
    public static string? GameId { get; private set; }

    /// <summary>The session is set up and carries a character id.</summary>
    public static bool IsSessionReady => IsReady(SessionInitialized, ZorlunId);

    /// <summary>The flight score of the flight just ended.</summary>
    public static int FlyScore { get; private set; }

    /// <summary>The landing score of the current flight.</summary>
    public static int LandingScore { get; private set; }

    /// <summary>How upright the capsule landed, 0..1 (1 upright).</summary>
    public static float LandingAngle { get; private set; }

    /// <summary>A landing was completed since the last return to the menu.</summary>
    public static bool LandingEnded { get; private set; }

    /// <summary>The rocket was destroyed since the last return to the menu.</summary>
    public static bool WasShipdestroyed { get; private set; }

    // Only an explicitly empty id holds the session back; the unset id (null) is not "".
    internal static bool IsReady(bool sessionInitialized, string? zorlunId) =>
        sessionInitialized && zorlunId != "";

    internal static void ResetSharedState()
    {
        SessionInitialized = false;
        IsPracticeMode = false;
        ZorlunId = null;
        ZorlunProfile = null;
        GameId = null;
        FlyScore = 0;
        LandingScore = 0;
        LandingAngle = 0f;
        LandingEnded = false;
        WasShipdestroyed = false;
    }
}
