using Orvane.Engine.Core;
using Orvane.Engine.Platform;

namespace ZorlunLaunch.Tests.Support;

/// <summary>
/// How every scope of these tests begins and ends: the console kept quiet, the process-wide state put
/// back as a fresh start finds it (<see cref="ProcessState"/>) on the way in and on the way out, a data
/// folder of the scope's own when it asks for one (made fresh and removed afterwards, or one it is
/// given and leaves in place), and every log line captured. Workers log too, so the lines are kept
/// under a lock.
/// </summary>
public abstract class TestScope : IDisposable
{
    private readonly bool _consoleOutput;
    private readonly string? _dataDir;
    private readonly bool _ownsDataDir;
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    /// <param name="folderName">Names a fresh data folder (zorlun-NAME-…) for the scope's life; none without it.</param>
    /// <param name="dataDir">A data folder to use instead of a fresh one; it is not removed.</param>
    protected TestScope(string? folderName = null, string? dataDir = null)
    {
        _consoleOutput = Log.ConsoleOutput;
        Log.ConsoleOutput = false;
        if (dataDir != null || folderName != null)
        {
            _ownsDataDir = dataDir == null;
            _dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), $"zorlun-{folderName}-{Guid.NewGuid():N}");
            DataFolder.Configure(_dataDir);
        }

        ProcessState.Reset();
        Log.LineWritten += Capture;
    }

    /// <summary>The scope's data folder.</summary>
    public string DataDir => _dataDir ?? throw new InvalidOperationException($"{GetType().Name} has no data folder of its own.");

    /// <summary>Every line logged so far (a test may clear it); <see cref="Errors"/> and the others read copies.</summary>
    public List<(LogLevel Level, string Text)> Lines => _lines;

    public IEnumerable<string> Errors => TextsWhere(level => level == LogLevel.Error);

    public IEnumerable<string> Warnings => TextsWhere(level => level == LogLevel.Warning);

    /// <summary>Every line but the errors.</summary>
    public IEnumerable<string> Ordinary => TextsWhere(level => level != LogLevel.Error);

    public void Dispose()
    {
        Log.LineWritten -= Capture;
        DisposeParts();
        ProcessState.Reset();
        if (_dataDir != null)
        {
            DataFolder.Configure(null);
        }

        Log.ConsoleOutput = _consoleOutput;
        if (_ownsDataDir)
        {
            try
            {
                Directory.Delete(_dataDir!, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A test that locked a file away leaves a temporary folder behind; nothing else depends on it.
            }
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Lets go of what the scope itself made (recorders, servers), before the state is reset.</summary>
    protected virtual void DisposeParts()
    {
    }

    private List<string> TextsWhere(Func<LogLevel, bool> level)
    {
        lock (_lines)
        {
            return _lines.Where(l => level(l.Level)).Select(l => l.Text).ToList();
        }
    }

    private void Capture(LogLevel level, string text)
    {
        lock (_lines)
        {
            _lines.Add((level, text));
        }
    }
}
