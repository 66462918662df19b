using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Orvane.Engine.Platform;

/// <summary>
/// Opening the files the game appends to (log, analytics) without following symbolic links, so a link
/// planted in the data folder cannot make the game write somewhere else; and syncing a folder after a
/// rename, so the rename itself survives a power cut. Linux uses the system call's no-follow flag;
/// elsewhere a link is refused by looking before opening.
/// </summary>
public static class SafeFileOpen
{
    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it if needed. A symbolic link (at the file or
    /// at any folder between <paramref name="root"/> and it) or anything but a plain file is refused with
    /// an <see cref="IOException"/>. <paramref name="root"/> is the folder the file must stay inside.
    /// </summary>
    public static FileStream OpenAppend(string path, string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(root);
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath)!;
        EnsureInside(folder, root);
        Directory.CreateDirectory(folder);
        EnsureNoLinkedFolder(folder, root);

        if (Posix.TryOpenAppendNoFollow(fullPath, out SafeFileHandle? handle, out int errno))
        {
            var stream = new FileStream(handle!, FileAccess.Write, bufferSize: 0);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }

        if (errno != 0)
        {
            throw new IOException(errno == Posix.ELOOP
                ? $"{fullPath} is a symbolic link; the game does not write through links"
                : $"{fullPath} could not be opened (error {errno}{(errno == Posix.ENXIO ? ", not a plain file" : string.Empty)})");
        }

        // No system call here (Windows): refuse a link by looking first.
        if (File.Exists(fullPath) && new FileInfo(fullPath).LinkTarget != null)
        {
            throw new IOException($"{fullPath} is a symbolic link; the game does not write through links");
        }

        var fallback = new FileStream(fullPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return fallback;
    }

    /// <summary>Flushes a folder's entries (a rename, a new file) to the disk. Best effort: no error reaches the caller.</summary>
    public static void SyncFolder(string folder)
    {
        if (!string.IsNullOrEmpty(folder))
        {
            Posix.TrySyncFolder(folder);
        }
    }

    /// <summary>Whether <paramref name="path"/> itself is a symbolic link (to a file or a folder).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists || Directory.Exists(path)
                ? (info.Attributes & FileAttributes.ReparsePoint) != 0 || info.LinkTarget != null
                : false;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static void EnsureInside(string folder, string root)
    {
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        if (!string.Equals(folder, fullRoot, StringComparison.Ordinal)
            && !folder.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new IOException($"{folder} is outside the data folder {fullRoot}; the game writes only inside it");
        }
    }

    // The root itself may be a link (the player's own choice of folder); nothing below it may.
    private static void EnsureNoLinkedFolder(string folder, string root)
    {
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        for (string? current = folder; current != null && current.Length > fullRoot.Length; current = Path.GetDirectoryName(current))
        {
            if (new DirectoryInfo(current).LinkTarget != null)
            {
                throw new IOException($"{current} is a symbolic link; the game does not write through links");
            }
        }
    }

    // Linux only: the open flags and the calling convention of open are known there for sure.
    private static class Posix
    {
        public const int ENXIO = 6;
        public const int ELOOP = 40;

        public static bool TryOpenAppendNoFollow(string path, out SafeFileHandle? handle, out int errno)
        {
            handle = null;
            errno = 0;
            if (!TryFlags(out int flags))
            {
                return false;
            }

            int fd = Open(path, flags, 0x1A4);
            if (fd < 0)
            {
                errno = Marshal.GetLastPInvokeError();
                return false;
            }

            handle = new SafeFileHandle(fd, ownsHandle: true);
            return true;
        }

        public static void TrySyncFolder(string folder)
        {
            if (!OperatingSystem.IsLinux())
            {
                return;
            }

            try
            {
                int fd = Open(folder, 0, 0);
                if (fd >= 0)
                {
                    _ = Fsync(fd);
                    _ = Close(fd);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }

        // O_WRONLY | O_CREAT | O_APPEND | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC; O_NOFOLLOW differs by processor.
        private static bool TryFlags(out int flags)
        {
            flags = 0;
            if (!OperatingSystem.IsLinux())
            {
                return false;
            }

            int noFollow = RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 or Architecture.X86 => 0x20000,
                Architecture.Arm64 or Architecture.Arm => 0x8000,
                _ => 0,
            };
            flags = 0x1 | 0x40 | 0x400 | noFollow | 0x800 | 0x80000;
            return noFollow != 0;
        }

        [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
        private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc.so.6", EntryPoint = "fsync", SetLastError = true)]
        private static extern int Fsync(int fd);

        [DllImport("libc.so.6", EntryPoint = "close", SetLastError = true)]
        private static extern int Close(int fd);
    }
}
