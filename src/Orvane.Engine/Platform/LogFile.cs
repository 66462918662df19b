using Orvane.Engine.Core;

namespace Orvane.Engine.Platform;

/// <summary>
/// Opens the game's log file in the data folder (logs/game.log). A log grown past
/// <see cref="MaxBytes"/> is moved to game.previous.log first, so the folder never fills up.
/// </summary>
public static class LogFile
{
    public const string FolderName = "logs";
    public const string FileName = "game.log";
    public const string PreviousFileName = "game.previous.log";
    public const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>Path of the log file in the current data folder.</summary>
    public static string DefaultPath => Path.Combine(DataFolder.Path, FolderName, FileName);

    /// <summary>Opens the log file (appending) and returns its path.</summary>
    public static string Open()
    {
        string path = DefaultPath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxBytes)
        {
            if (Log.FilePath == path)
            {
                Log.CloseFile();
            }

            File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, PreviousFileName), overwrite: true);
        }

        Log.OpenFile(path);
        return path;
    }
}
