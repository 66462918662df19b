/*
 * Works out the folder's path from argument, environment or home, without creating it.
 */
namespace ZorlunLaunch.Server.Storage;

/// <summary>The server's data folder: the one given, else $XDG_DATA_HOME/ZorlunLaunch/server, else ~/.local/share/ZorlunLaunch/server.</summary>
public static class DataFolder
{
    public static string Resolve(string? dataDir)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            return Path.GetFullPath(dataDir);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is passed over like a blank one, so this fallback does not
        // shift with the working directory.
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "ZorlunLaunch", "server");
    }
}
