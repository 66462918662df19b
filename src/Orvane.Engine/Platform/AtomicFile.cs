using System.Text;

namespace Orvane.Engine.Platform;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old content or the new one, never a
/// half-written file: the bytes go to a temporary file beside it, are flushed to the disk, and the
/// temporary file is renamed over the old one. The old content is kept as "name.bak".
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Where the previous content of <paramref name="path"/> is kept after a write.</summary>
    public static string BackupPath(string path) => path + BackupSuffix;

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(path, bytes, static (stream, state) => stream.Write(state));
    }

    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8NoBom.GetBytes(text));
    }

    /// <summary>
    /// Lets <paramref name="write"/> fill the new content. If it throws, or the disk refuses the
    /// temporary file, the old file is untouched, the temporary file is removed and the error goes on
    /// to the caller.
    /// </summary>
    public static void Write<TState>(string path, TState state, Action<Stream, TState> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);

        string fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        string tempPath = fullPath + TempSuffix;
        bool tempCreated = false;
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tempCreated = true;
                write(stream, state);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(fullPath))
            {
                File.Replace(tempPath, fullPath, BackupPath(fullPath), ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(tempPath, fullPath);
            }
        }
        catch
        {
            if (tempCreated)
            {
                TryDelete(tempPath);
            }

            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // Left over; the next write replaces it.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
