namespace Tessaro;

/// <summary>
/// Where the bus writes its errors. The bus has no engine of its own; the game points this at its
/// error log at start-up. Until then errors go to standard error.
/// </summary>
public static class BusLog
{
    public static Action<string> Error { get; set; } = message => Console.Error.WriteLine(message);
}
