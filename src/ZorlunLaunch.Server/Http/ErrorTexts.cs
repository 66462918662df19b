/*
 * Holds the error texts in one place, so that routes and middleware answering the same failure
 * send the same words.
 */
namespace ZorlunLaunch.Server.Http;

/// <summary>The texts of the server's error answers; the game shows or matches some of them.</summary>
public static class ErrorTexts
{
    /// <summary>
    /// AccessGuard sends this with 400 when App-Version is missing, repeated or not accepted. The
    /// game matches the exact text, so a reworded one would lose the update prompt.
    /// </summary>
    public const string InvalidVersion = "Invalid application version!";
    public const string InvalidToken = "Invalid access token";
    public const string UnknownZorlun = "Unknown zorlun";
    public const string InvalidZorlunId = "Invalid zorlun id";
    public const string InvalidDeviceId = "Invalid device id";
    public const string InvalidGameId = "Invalid game id";
    public const string OtherDevice = "This zorlun belongs to another device";
    public const string OnMission = "This zorlun is away on a mission";
    public const string NoLaunchesLeft = "No launches left today";
    public const string Maintenance = "The server is under maintenance";
    public const string UnknownGame = "Unknown game";
    public const string AbandonedGame = "This game was replaced by a newer one";
    public const string NotEnoughMoney = "Not enough money";
    public const string AllPartsPurchased = "All parts purchased";
    /// <summary>
    /// Sent with 413 by BodyLimit, and by Failures when a 413 comes back without a body.
    /// </summary>
    public const string BodyTooLarge = "Request body too large";
    public const string TooManyRequests = "Too many requests";
    /// <summary>
    /// Failures chooses this by status for a 404 that has no content type yet; a route's own 404
    /// text is kept.
    /// </summary>
    public const string NotFound = "Not found";
    public const string MethodNotAllowed = "Method not allowed";
    public const string Internal = "Internal server error";
    public const string InvalidNumber = "Invalid zorlun number";
    public const string InvalidKind = "Invalid zorlun kind";
}
