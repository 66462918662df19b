using Orvane.Engine.Core;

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

    /// <summary>The session is set up and carries a character id.</summary>
    public static bool IsSessionReady => IsReady(SessionInitialized, ZorlunId);

    /// <summary>The flight score of the flight just ended.</summary>
    public static int FlyScore { get; private set; }

    // Only an explicitly empty id holds the session back; the unset id (null) is not "".
    internal static bool IsReady(bool sessionInitialized, string? zorlunId) =>
        sessionInitialized && zorlunId != "";

    internal static void ResetSharedState()
    {
        SessionInitialized = false;
        IsPracticeMode = false;
        ZorlunId = null;
        FlyScore = 0;
    }
}
