using Orvane.Engine.Core;

namespace Orvane.Engine.Tests.Core;

/// <summary>Starts every test on a clean engine, with console logging off and error lines collected.</summary>
public abstract class EngineTest : IDisposable
{
    private readonly bool _consoleOutput;

    protected EngineTest()
    {
        _consoleOutput = Log.ConsoleOutput;
        Log.ConsoleOutput = false;
        GameLoop.ResetForTests();
        Calls.Clear();
        Log.LineWritten += OnLine;
    }

    /// <summary>Callbacks recorded by <see cref="Recorder"/> components, as "object.Callback".</summary>
    protected static List<string> Calls => Recorder.Calls;

    protected List<string> Errors { get; } = new();

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        GameLoop.ResetForTests();
        Log.ConsoleOutput = _consoleOutput;
        GC.SuppressFinalize(this);
    }

    protected static void Frame(float step = 1f / 60f) => GameLoop.Tick(step);

    protected static void Frames(int count, float step = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            GameLoop.Tick(step);
        }
    }

    /// <summary>The recorded calls since the last take, then forgets them.</summary>
    protected static string TakeCalls()
    {
        var text = string.Join(" ", Calls);
        Calls.Clear();
        return text;
    }

    private void OnLine(LogLevel level, string line)
    {
        if (level == LogLevel.Error)
        {
            Errors.Add(line);
        }
    }
}
