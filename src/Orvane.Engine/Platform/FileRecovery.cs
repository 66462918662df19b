using System.Text;
using System.Text.Json;
using Orvane.Engine.Core;

namespace Orvane.Engine.Platform;

/// <summary>Where a recovered file's content came from.</summary>
public enum RecoveredFrom
{
    /// <summary>Neither the file nor its backup gave anything: start from the defaults.</summary>
    Nothing,

    /// <summary>The file itself.</summary>
    File,

    /// <summary>The file was missing or bad; its backup (<see cref="AtomicFile.BackupPath"/>) was good.</summary>
    Backup,
}

/// <summary>
/// Reads a file written with <see cref="AtomicFile"/>, falling back to its backup: a damaged file is set
/// aside (<see cref="FileQuarantine"/>) and the backup, the last good copy, is read instead; when that
/// fails too the caller starts from its defaults. A file that cannot be read for lack of permission is
/// not damaged: it is left where it is and protected from being written over in this run. Everything
/// is logged, with any text from the file escaped. Main thread only.
/// </summary>
public static class FileRecovery
{
    /// <summary>
    /// Reads <paramref name="path"/> with <paramref name="parse"/>, which throws
    /// <see cref="InvalidDataException"/> (or <see cref="JsonException"/>) for content it cannot use.
    /// <paramref name="what"/> names the file in log lines ("Preferences file").
    /// </summary>
    public static (T? Value, RecoveredFrom From) Load<T>(string path, string what, Func<byte[], T> parse)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(parse);
        string backup = AtomicFile.BackupPath(path);
        string? problem = null;
        // A folder in the file's place reads like a permission error: left alone, never written over.
        if (Path.Exists(path))
        {
            switch (TryRead(path, parse, out T? value, out string? reason))
            {
                case ReadOutcome.Good:
                    return (value, RecoveredFrom.File);
                case ReadOutcome.NotPermitted:
                    AtomicFile.Protect(path);
                    problem = $"{what} {path} could not be read ({reason}); it is left as it is and not written over in this run";
                    break;
                default:
                    problem = $"{what} {path} is damaged ({reason}); " + SetAside(path);
                    break;
            }
        }

        if (File.Exists(backup))
        {
            switch (TryRead(backup, parse, out T? value, out string? reason))
            {
                case ReadOutcome.Good:
                    Log.Error((problem ?? $"{what} {path} is missing") + $"; using its backup {backup}");
                    return (value, RecoveredFrom.Backup);
                case ReadOutcome.NotPermitted:
                    problem = (problem ?? $"{what} {path} is missing") + $"; its backup {backup} could not be read either ({reason})";
                    break;
                default:
                    problem = (problem ?? $"{what} {path} is missing") + $"; its backup {backup} is damaged too ({reason}); " + SetAside(backup);
                    break;
            }
        }

        if (problem != null)
        {
            Log.Error(problem + "; starting from the defaults");
        }

        return (null, RecoveredFrom.Nothing);
    }

    private enum ReadOutcome
    {
        Good,
        Damaged,
        NotPermitted,
    }

    private static ReadOutcome TryRead<T>(string path, Func<byte[], T> parse, out T? value, out string? reason)
        where T : class
    {
        value = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            reason = Log.Escape(e.Message);
            return ReadOutcome.NotPermitted;
        }

        try
        {
            value = parse(bytes);
            reason = null;
            return ReadOutcome.Good;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or DecoderFallbackException or FormatException)
        {
            reason = Log.Escape(e.Message);
            return ReadOutcome.Damaged;
        }
    }

    private static string SetAside(string path)
    {
        try
        {
            return "set aside as " + FileQuarantine.SetAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not moved: the next write replaces it, and does not keep it as the backup.
            AtomicFile.DistrustCurrent(path);
            return $"it could not be set aside ({Log.Escape(e.Message)})";
        }
    }
}
