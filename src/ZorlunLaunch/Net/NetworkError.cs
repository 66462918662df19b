namespace ZorlunLaunch.Net;

/// <summary>
/// A failed request as its caller hears it: the text the player is shown, and the answer's HTTP status
/// (0 when no answer came).
/// </summary>
public readonly record struct NetworkError(string Message, int StatusCode)
{
    /// <summary>The server said what was asked for does not exist.</summary>
    public bool IsNotFound => StatusCode == 404;
}
