/*
 * Redirects the engine's static data folder, preferences and device ID to a fresh folder for one
 * test, and undoes this on disposal. The folder is configured before the two reloads, both ways,
 * so that they read from the folder now in force. Capturing starts before that, so errors logged
 * while reloading are kept too.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Platform;

namespace Orvane.Engine.Tests.Platform;

/// <summary>Points the data folder at a fresh temporary folder and captures error lines.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Dir = Path.Combine(Path.GetTempPath(), "orvane-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Log.ConsoleOutput = false;
        Log.LineWritten += Capture;
        DataFolder.Configure(Dir);
        Preferences.Reload();
        DeviceId.Reload();
    }

    public string Dir { get; }

    public List<string> Errors { get; } = new();

    public string File(string name) => Path.Combine(Dir, name);

    public void Dispose()
    {
        Log.LineWritten -= Capture;
        DataFolder.Configure(null);
        Preferences.Reload();
        DeviceId.Reload();
        // A folder that cannot be deleted because of an I/O error is left behind instead of
        // failing the test.
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Capture(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            Errors.Add(message);
        }
    }
}
