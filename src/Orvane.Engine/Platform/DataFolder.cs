namespace Orvane.Engine.Platform;

/// <summary>
/// The persistent data folder: preferences, the device id, saves and logs live under it. Chosen, in
/// order, by the command line (--data-dir), the ZORLUN_DATA_DIR environment variable, then the
/// platform's per-user data folder (XDG data home on Linux). Created on first use.
/// </summary>
public static class DataFolder
{
    /// <summary>Environment variable that moves the data folder (CI, portable installs).</summary>
    public const string EnvironmentVariable = "ZORLUN_DATA_DIR";

    /// <summary>Name of the game's folder inside the platform's data folder.</summary>
    public const string AppFolderName = "ZorlunLaunch";

    private static string? _commandLineDir;
    private static string? _path;

    /// <summary>The data folder, absolute, created if missing.</summary>
    public static string Path
    {
        get
        {
            if (_path == null)
            {
                string resolved = Resolve(
                    _commandLineDir,
                    Environment.GetEnvironmentVariable(EnvironmentVariable),
                    Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                    Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                    OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
                        ? null
                        : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
                Directory.CreateDirectory(resolved);
                _path = resolved;
            }

            return _path;
        }
    }

    /// <summary>
    /// Sets the command-line choice (null or empty: none) and forgets the folder chosen so far, so the
    /// next use resolves it again. Preferences and the device id follow the new folder.
    /// </summary>
    public static void Configure(string? commandLineDir)
    {
        _commandLineDir = string.IsNullOrWhiteSpace(commandLineDir) ? null : commandLineDir;
        _path = null;
    }

    /// <summary>
    /// The folder the choices above give, without touching the disk. <paramref name="localAppData"/> is
    /// the platform folder on Windows and macOS, null where XDG applies.
    /// </summary>
    public static string Resolve(
        string? commandLineDir,
        string? environmentDir,
        string? xdgDataHome,
        string homeDir,
        string? localAppData)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir))
        {
            return System.IO.Path.GetFullPath(commandLineDir);
        }

        if (!string.IsNullOrWhiteSpace(environmentDir))
        {
            return System.IO.Path.GetFullPath(environmentDir);
        }

        if (!string.IsNullOrEmpty(localAppData))
        {
            return System.IO.Path.Combine(localAppData, AppFolderName);
        }

        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        string dataHome = !string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : System.IO.Path.Combine(homeDir, ".local", "share");
        return System.IO.Path.Combine(dataHome, AppFolderName);
    }
}
