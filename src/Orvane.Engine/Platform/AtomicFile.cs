using System.Text;
using Orvane.Engine.Core;

namespace Orvane.Engine.Platform;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old content or the new one, never a
/// half-written file: the bytes go to a temporary file beside it (a fresh name for every write), are
/// flushed to the disk, the temporary file is renamed over the old one and the folder is synced. The
/// old content is kept as "name.bak", unless it was marked as not a good copy
/// (<see cref="DistrustCurrent"/>): then the backup stays the last good copy until a good file has been
/// written again. A backup that cannot be made (say, a folder in its place) never stops the save; that
/// is logged once per file.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly HashSet<string> Distrusted = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Protected = new(StringComparer.Ordinal);
    private static readonly HashSet<string> BackupProblemLogged = new(StringComparer.Ordinal);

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
    /// The file now at <paramref name="path"/> is not a good copy (it could not be read nor set aside):
    /// the next write replaces it without keeping it as the backup.
    /// </summary>
    public static void DistrustCurrent(string path) => Distrusted.Add(Path.GetFullPath(path));

    /// <summary>
    /// The file at <paramref name="path"/> could not be read (a permission error, say): it may be good,
    /// so this run never writes over it; writes fail with an <see cref="IOException"/> instead.
    /// </summary>
    public static void Protect(string path) => Protected.Add(Path.GetFullPath(path));

    /// <summary>Whether <see cref="Protect"/> was called for the file in this run.</summary>
    public static bool IsProtected(string path) => Protected.Contains(Path.GetFullPath(path));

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
        if (Protected.Contains(fullPath))
        {
            throw new IOException($"{fullPath} could not be read, so it is not written over in this run");
        }

        string folder = Path.GetDirectoryName(fullPath)!;
        Directory.CreateDirectory(folder);
        string tempPath = fullPath + TempSuffix + "-" + Guid.NewGuid().ToString("N")[..12];
        bool tempCreated = false;
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                tempCreated = true;
                write(stream, state);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(fullPath) && !Distrusted.Contains(fullPath))
            {
                ReplaceKeepingBackup(tempPath, fullPath);
            }
            else
            {
                File.Move(tempPath, fullPath, overwrite: true);
            }

            tempCreated = false;
            Distrusted.Remove(fullPath);
            SafeFileOpen.SyncFolder(folder);
        }
        finally
        {
            if (tempCreated)
            {
                TryDelete(tempPath);
            }
        }

        RemoveStaleTemps(folder, Path.GetFileName(fullPath));
    }

    /// <summary>Tests only: forgets which files were distrusted, protected or warned about.</summary>
    public static void ResetForTests()
    {
        Distrusted.Clear();
        Protected.Clear();
        BackupProblemLogged.Clear();
    }

    private static void ReplaceKeepingBackup(string tempPath, string fullPath)
    {
        string backup = BackupPath(fullPath);
        try
        {
            File.Replace(tempPath, fullPath, backup, ignoreMetadataErrors: true);
            return;
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && File.Exists(tempPath))
        {
            // The backup could not be made; the save itself still goes through.
            if (BackupProblemLogged.Add(fullPath))
            {
                Log.Error($"The previous {fullPath} could not be kept as {backup} ({e.Message}); saved without a backup");
            }
        }

        File.Move(tempPath, fullPath, overwrite: true);
    }

    // Temporary files a crash left behind; only plain files of this name's pattern are touched.
    private static void RemoveStaleTemps(string folder, string fileName)
    {
        try
        {
            foreach (string stale in Directory.EnumerateFiles(folder, fileName + TempSuffix + "-*"))
            {
                TryDelete(stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
            // Left over; a later write removes it.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
