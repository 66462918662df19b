namespace Tessaro.Tests;

// Records shaped like the game's: value records posted as object.
public readonly record struct Ping(int Value);

// Same fields as Ping: must still be a separate key.
public readonly record struct Pong(int Value);

public readonly record struct Echo(int Depth);

public record Note(string Text);

public sealed record LoudNote(string Text) : Note(Text);

/// <summary>A record a handler could change if it were handed the shared box instead of a copy.</summary>
public record struct Counter(int Value);

/// <summary>Catches what the bus writes to its error log for the length of one test.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<string> previous;

    public LogCapture()
    {
        previous = BusLog.Error;
        BusLog.Error = Lines.Add;
    }

    public List<string> Lines { get; } = new();

    public void Dispose() => BusLog.Error = previous;
}

/// <summary>A shared list of "who:what" lines so order across subscribers can be checked.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Write(string line) => Lines.Add(line);
}

/// <summary>Hears Ping and Pong and writes both to the journal under its name.</summary>
public class Listener(string name, Journal journal)
{
    public string Name { get; } = name;

    protected Journal Journal { get; } = journal;

    [Subscribe]
    public void OnPing(Ping ping) => Journal.Write(Name + ":ping" + ping.Value);

    [Subscribe]
    public void OnPong(Pong pong) => Journal.Write(Name + ":pong" + pong.Value);

    public override string ToString() => Name;
}
