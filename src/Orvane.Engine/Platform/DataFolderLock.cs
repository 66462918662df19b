namespace Orvane.Engine.Platform;

/// <summary>
/// Keeps a second copy of the game off a data folder the first is using: two copies on one folder would
/// lose each other's saves and tear the log lines. The first copy holds an exclusive lock on
/// DATA/zorlun.lock for as long as it runs. The system drops the lock when the process ends in any way,
/// a crash or kill included, so a lock file left behind is simply taken over by the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "zorlun.lock";

    private readonly FileStream _stream;

    private DataFolderLock(string folder, string path, FileStream stream)
    {
        Folder = folder;
        Path = path;
        _stream = stream;
    }

    /// <summary>The locked data folder.</summary>
    public string Folder { get; }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Locks <paramref name="folder"/>. Another holder is a <see cref="StartupException"/> saying so; a
    /// folder that refuses the lock file is an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string fullFolder = System.IO.Path.GetFullPath(folder);
        string path = System.IO.Path.Combine(fullFolder, FileName);
        if (SafeFileOpen.IsLink(path))
        {
            throw new IOException($"{path} is a symbolic link; the game does not write through links");
        }

        FileStream stream;
        try
        {
            // FileShare.None is an exclusive lock on the open file, checked by every other copy.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new StartupException(
                $"Another copy of Zorlun Launch is already using the data folder {fullFolder}; close it first, or start this one with another folder (--data-dir).",
                e);
        }

        try
        {
            // Who holds it, for a person looking; nobody relies on it.
            byte[] pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock itself still holds.
        }

        return new DataFolderLock(fullFolder, path, stream);
    }

    /// <summary>Releases the lock (the file stays; the next start takes it over).</summary>
    public void Dispose() => _stream.Dispose();

    // The lock is taken: EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
