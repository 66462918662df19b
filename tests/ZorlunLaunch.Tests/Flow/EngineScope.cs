using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.UI.Views;
using ZorlunLaunch.Tests.Support;

namespace ZorlunLaunch.Tests.Flow;

/// <summary>
/// A clean engine on a headless host with a manual clock, a fresh bus, no views or templates, and the
/// log lines captured (the console kept quiet).
/// </summary>
public sealed class EngineScope : IDisposable
{
    private readonly bool _consoleOutput;

    public EngineScope()
    {
        _consoleOutput = Log.ConsoleOutput;
        Log.ConsoleOutput = false;
        ProcessState.Reset();
        Log.LineWritten += Capture;
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public IEnumerable<string> Ordinary => Lines.Where(l => l.Level != LogLevel.Error).Select(l => l.Text);

    public static string ActiveSceneName => SceneManager.ActiveScene.Name;

    public void Dispose()
    {
        Log.LineWritten -= Capture;
        ProcessState.Reset();
        Log.ConsoleOutput = _consoleOutput;
    }

    private void Capture(LogLevel level, string text)
    {
        lock (Lines)
        {
            Lines.Add((level, text));
        }
    }
}
