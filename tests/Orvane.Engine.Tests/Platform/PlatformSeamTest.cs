/*
 * The static platform classes keep their state for the whole process, so this base class puts them
 * back to a known start before and after a test. xUnit makes a new instance for each test, so
 * Lines starts empty.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Platform;

namespace Orvane.Engine.Tests.Platform;

/// <summary>Resets the clipboard, file drop, cameras, browser, image decoder and build flag around each test and collects log lines.</summary>
public abstract class PlatformSeamTest : IDisposable
{
    private readonly bool _consoleOutput;

    protected PlatformSeamTest()
    {
        _consoleOutput = Log.ConsoleOutput;
        Log.ConsoleOutput = false;
        // Reset before subscribing, and again only after unsubscribing in Dispose, so lines logged
        // by the resets stay out of Lines.
        ResetAll();
        Log.LineWritten += OnLine;
    }

    protected List<(LogLevel Level, string Line)> Lines { get; } = new();

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        ResetAll();
        Log.ConsoleOutput = _consoleOutput;
        GC.SuppressFinalize(this);
    }

    private static void ResetAll()
    {
        Clipboard.ResetForTests();
        FileDrop.ResetForTests();
        CameraDevices.ResetForTests();
        Browser.ResetForTests();
        ImageFiles.ResetForTests();
        BuildInfo.ResetForTests();
    }

    private void OnLine(LogLevel level, string line) => Lines.Add((level, line));
}
