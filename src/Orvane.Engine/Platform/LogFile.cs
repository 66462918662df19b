using Orvane.Engine.Core;

namespace Orvane.Engine.Platform;

/// <summary>
/// Opens the game's log file in the data folder (logs/game.log). A log grown past
/// <see cref="MaxBytes"/> is moved to game.previous.log first, so the folder never fills up. The file
/// is never opened through a symbolic link, so the game writes only inside its data folder.
/// </summary>
public static class LogFile
{
    public const string FolderName = "logs";
    public const string FileName = "game.log";
    public const string PreviousFileName = "game.previous.log";
    public const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>Path of the log file in the current data folder.</summary>
    public static string DefaultPath => Path.Combine(DataFolder.Path, FolderName, FileName);

    /// <summary>Opens the log file (appending) and returns its path. A planted link is an <see cref="IOException"/>.</summary>
    public static string Open()
    {
        string path = DefaultPath;
        if (Log.FilePath == path)
        {
            Log.CloseFile();
        }

        RotateIfLarge(path, Path.Combine(Path.GetDirectoryName(path)!, PreviousFileName), MaxBytes);
        Log.OpenFile(path, DataFolder.Path);
        return path;
    }

    /// <summary>
    /// Moves <paramref name="path"/> to <paramref name="previousPath"/> (replacing it) when it has grown
    /// past <paramref name="maxBytes"/>, and syncs the folder so the move survives a power cut. A link
    /// is never followed: it is measured and moved as the link it is.
    /// </summary>
    public static void RotateIfLarge(string path, string previousPath, long maxBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget != null || info.Length <= maxBytes)
        {
            return;
        }

        File.Move(path, previousPath, overwrite: true);
        SafeFileOpen.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }
}
