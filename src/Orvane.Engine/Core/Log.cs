using System.Text;

namespace Orvane.Engine.Core;

/// <summary>Severity of a log line: the ordinary log (Info, Warning) or the error log (Error).</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's ordinary and error logs. Lines go to the console (errors to standard error) and, once
/// <see cref="OpenFile"/> was called, to a log file in the data folder. Listeners (the debug console,
/// tests) see every line as it is written. Main thread mostly; writes are serialised by a lock so the
/// analytics start-up check may log from its worker.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>Every line written, with its level. Handlers must not log from inside.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>Whether lines are echoed to the console (tests and benchmarks switch it off).</summary>
    public static bool ConsoleOutput { get; set; } = true;

    /// <summary>The least level echoed to the console; the log file and <see cref="LineWritten"/> get every line.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>
    /// Sends ordinary lines to standard error too, keeping standard output for a program's own results
    /// (the autoplay run's JSON lines).
    /// </summary>
    public static bool AllToStandardError { get; set; }

    /// <summary>Path of the open log file, or null before <see cref="OpenFile"/>.</summary>
    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            if (ConsoleOutput && level >= ConsoleLevel)
            {
#pragma warning disable RS0030 // the log is the one place that writes to the console
                var writer = level == LogLevel.Error || AllToStandardError ? Console.Error : Console.Out;
                writer.WriteLine(message);
#pragma warning restore RS0030
            }

            if (_file != null)
            {
                _file.Write(level switch { LogLevel.Error => "E ", LogLevel.Warning => "W ", _ => "I " });
                _file.WriteLine(message);
            }
        }

        LineWritten?.Invoke(level, message);
    }

    /// <summary>Opens (appending) the log file; lines are flushed as they are written so a crash keeps them.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseFileLocked();
        }
    }

    private static void CloseFileLocked()
    {
        _file?.Dispose();
        _file = null;
        FilePath = null;
    }
}
