using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Orvane.Engine.Platform;

namespace Orvane.Engine.Core;

/// <summary>Hears a log line lent for the call only (see <see cref="Log.LineLent"/>).</summary>
public delegate void LineReader(LogLevel level, ReadOnlySpan<char> message);

/// <summary>Severity of a log line: the ordinary log (Info, Warning) or the error log (Error).</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's ordinary and error logs. Lines go to the console (errors to standard error) and, once
/// <see cref="OpenFile(string, string)"/> was called, to a log file in the data folder. Listeners (the
/// debug console, tests) see every line as it is written. Main thread mostly; writes are serialised by
/// a lock so the analytics start-up check may log from its worker.
/// </summary>
/// <remarks>
/// Logging never takes the game down: a log file the disk refuses (full, removed) is dropped, that is
/// said once on standard error, and the game goes on. Inside one message a line break starts an
/// indented line and other control characters are escaped, so no text in a message can pass for a log
/// line of its own.
/// </remarks>
public static class Log
{
    private const string ContinuationIndent = "    ";

    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static bool _consoleFailed;

    /// <summary>Every line written, with its level. Handlers must not log from inside.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>
    /// Every line written, lent for the call only: a listener copies what it keeps. A line written from
    /// characters is never made a string for these listeners, so they cost the game nothing per line.
    /// Handlers must not log from inside.
    /// </summary>
    public static event LineReader? LineLent;

    /// <summary>Whether lines are echoed to the console (tests and benchmarks switch it off).</summary>
    public static bool ConsoleOutput { get; set; } = true;

    /// <summary>The least level echoed to the console; the log file and <see cref="LineWritten"/> get every line.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>
    /// Sends ordinary lines to standard error too, keeping standard output for a program's own results
    /// (the autoplay run's JSON lines).
    /// </summary>
    public static bool AllToStandardError { get; set; }

    /// <summary>Path of the open log file, or null before <see cref="OpenFile(string, string)"/> (or after the file was lost).</summary>
    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a line made in a buffer of the caller's; no string is made unless a <see cref="LineWritten"/> listener needs one.</summary>
    public static void Info(ReadOnlySpan<char> message) => Write(LogLevel.Info, message, null, toConsole: true);

    /// <summary>
    /// Formats a line into <paramref name="buffer"/> (a pooled one when it is too small) and writes it
    /// with no string made, as <see cref="Info(ReadOnlySpan{char})"/>: <c>Log.Info(CultureInfo.InvariantCulture, stackalloc char[128], $"...")</c>.
    /// </summary>
    public static void Info(IFormatProvider? provider, Span<char> buffer, [InterpolatedStringHandlerArgument(nameof(provider), nameof(buffer))] ref LogLineHandler line)
    {
        try
        {
            Info(line.Text);
        }
        finally
        {
            line.Release();
        }
    }

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public static void Write(LogLevel level, string message) => Write(level, message, toConsole: true);

    /// <summary>
    /// Writes a line to the log file (and the listeners) but not the console: the detail, such as a
    /// stack trace, behind a short message the player was shown.
    /// </summary>
    public static void WriteToFileOnly(LogLevel level, string message) => Write(level, message, toConsole: false);

    /// <summary>
    /// Text read from a file, made safe to quote in a log line: control characters (line breaks
    /// included) become escapes such as \n or \u001B, so the text cannot start a line of its own or
    /// steer the terminal.
    /// </summary>
    public static string Escape(string? text)
    {
        if (text is null)
        {
            return string.Empty;
        }

        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i]))
        {
            i++;
        }

        if (i == text.Length)
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 16);
        builder.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            AppendEscaped(builder, text[i]);
        }

        return builder.ToString();
    }

    /// <summary>Opens (appending) a log file in its own folder; see <see cref="OpenFile(string, string)"/>.</summary>
    public static void OpenFile(string path) => OpenFile(path, Path.GetDirectoryName(Path.GetFullPath(path))!);

    /// <summary>
    /// Opens (appending) the log file, which must lie inside <paramref name="root"/>. A symbolic link at
    /// the file or on the way to it is refused with an <see cref="IOException"/>, never followed. Lines
    /// are flushed as they are written so a crash keeps them.
    /// </summary>
    public static void OpenFile(string path, string root) => AttachFile(SafeFileOpen.OpenAppend(path, root), path);

    /// <summary>Writes the file lines to <paramref name="stream"/> (tests give one that fails like a full disk).</summary>
    public static void AttachFile(Stream stream, string path)
    {
        ArgumentNullException.ThrowIfNull(stream);
        lock (Gate)
        {
            CloseFileLocked();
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

    private static void Write(LogLevel level, string message, bool toConsole)
    {
        message ??= string.Empty;
        Write(level, message.AsSpan(), message, toConsole);
    }

    // The line as characters, and as the string it came in when it came in one.
    private static void Write(LogLevel level, ReadOnlySpan<char> message, string? text, bool toConsole)
    {
        string? lost = null;
        lock (Gate)
        {
            if (toConsole && ConsoleOutput && level >= ConsoleLevel)
            {
                WriteConsole(level, message);
            }

            if (_file != null)
            {
                try
                {
                    _file.Write(level switch { LogLevel.Error => "E ", LogLevel.Warning => "W ", _ => "I " });
                    if (IsPlain(message))
                    {
                        _file.WriteLine(message);
                    }
                    else
                    {
                        _file.WriteLine(AsLines(text ??= message.ToString()));
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
                {
                    lost = $"The log file {FilePath} could not be written ({e.Message}); logging goes on to the console only";
                    DropFileLocked();

                    // Said on standard error even when the console echo is off: the file is gone.
                    WriteConsole(LogLevel.Error, lost);
                }
            }
        }

        LineLent?.Invoke(level, message);
        if (LineWritten is { } listeners)
        {
            listeners(level, text ?? message.ToString());
        }

        if (lost != null)
        {
            LineLent?.Invoke(LogLevel.Error, lost);
            LineWritten?.Invoke(LogLevel.Error, lost);
        }
    }

    private static void CloseFileLocked()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // The last flush failed; nothing more can reach that file.
        }

        _file = null;
        FilePath = null;
    }

    // The writer's own buffer may hold the failed line; only the stream is closed, without a flush.
    private static void DropFileLocked()
    {
        StreamWriter? file = _file;
        _file = null;
        FilePath = null;
        try
        {
            file?.BaseStream.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
        }
    }

    private static void WriteConsole(LogLevel level, ReadOnlySpan<char> message)
    {
        if (_consoleFailed)
        {
            return;
        }

        try
        {
#pragma warning disable RS0030 // the log is the one place that writes to the console
            var writer = level == LogLevel.Error || AllToStandardError ? Console.Error : Console.Out;
            if (IsPlain(message))
            {
                writer.WriteLine(message);
            }
            else
            {
                writer.WriteLine(AsLines(message.ToString()));
            }
#pragma warning restore RS0030
        }
        catch (IOException)
        {
            // A closed or full console: nothing more can be said there.
            _consoleFailed = true;
        }
    }

    // Whether a message goes out as it is: no line breaks, no control characters but tabs.
    private static bool IsPlain(ReadOnlySpan<char> message)
    {
        foreach (char c in message)
        {
            if (c != '\t' && NeedsEscape(c))
            {
                return false;
            }
        }

        return true;
    }

    // A message's own line breaks (stack traces) start indented lines; other control characters are escaped.
    private static string AsLines(string message)
    {
        if (IsPlain(message))
        {
            return message;
        }

        var builder = new StringBuilder(message.Length + 32);
        for (int i = 0; i < message.Length; i++)
        {
            char c = message[i];
            if (c == '\r' && i + 1 < message.Length && message[i + 1] == '\n')
            {
                continue;
            }

            if (c == '\n')
            {
                builder.Append(Environment.NewLine).Append(ContinuationIndent);
            }
            else if (c == '\t')
            {
                builder.Append(c);
            }
            else
            {
                AppendEscaped(builder, c);
            }
        }

        return builder.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    private static void AppendEscaped(StringBuilder builder, char c)
    {
        switch (c)
        {
            case '\n':
                builder.Append("\\n");
                break;
            case '\r':
                builder.Append("\\r");
                break;
            case '\t':
                builder.Append("\\t");
                break;
            default:
                if (NeedsEscape(c))
                {
                    builder.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                }
                else
                {
                    builder.Append(c);
                }

                break;
        }
    }
}
