namespace Orvane.Engine.Platform;

/// <summary>
/// The game cannot start for a reason the player or designer can fix (a data folder that cannot be
/// used or is in use, a broken settings file). The message is the whole story, one line; the host
/// prints it alone and keeps the inner exception's detail for the log file.
/// </summary>
public sealed class StartupException : Exception
{
    public StartupException(string message, Exception? innerException = null)
        : base(message, innerException)
    {
    }
}
