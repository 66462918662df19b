using Orvane.Engine.Core;

namespace ZorlunLaunch.Tests.Identity;

/// <summary>Collects the log lines written while it is alive, with the console kept quiet.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool _consoleOutput;

    public LogCapture()
    {
        _consoleOutput = Log.ConsoleOutput;
        Log.ConsoleOutput = false;
        Log.LineWritten += OnLine;
    }

    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.ConsoleOutput = _consoleOutput;
    }

    private void OnLine(LogLevel level, string text) => Lines.Add((level, text));
}
