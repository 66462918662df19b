using OrvaneGames.SaveSystem;
using OrvaneGames.TimeSystem;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Net;
using ZorlunLaunch.Tests.Support;

namespace ZorlunLaunch.Tests.Foundation;

/// <summary>
/// A fresh data folder in the temp folder and the foundation's process-wide state back at its start
/// values; captures log lines.
/// </summary>
public sealed class FoundationScope : IDisposable
{
    public FoundationScope()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "zorlun-foundation-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleOutput = false;
        Log.LineWritten += Capture;
        DataFolder.Configure(DataDir);
        ResetStatics();
    }

    public string DataDir { get; }

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose()
    {
        Log.LineWritten -= Capture;
        ResetStatics();
        DataFolder.Configure(null);
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void ResetStatics()
    {
        ProcessState.Reset();
    }

    private void Capture(LogLevel level, string message) => Lines.Add((level, message));
}
