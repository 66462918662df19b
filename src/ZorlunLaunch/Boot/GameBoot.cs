using System.Diagnostics;
using OrvaneGames.ScenesManagement;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Art;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Scenes;
using ZorlunLaunch.UI.DebugConsole;

namespace ZorlunLaunch.Boot;

/// <summary>
/// Starts the game: the one entry point the desktop and headless hosts call before running frames.
/// After <see cref="Start(IReadOnlyList{string})"/> the splash scene is on its way; the host's first
/// frame opens it, and the scenes take it from there.
/// </summary>
public static class GameBoot
{
    /// <summary>The folder under the data folder that holds the baked art.</summary>
    public const string ArtCacheFolderName = "cache";

    private static bool _crashLoggingInstalled;
    private static DataFolderLock? _folderLock;

    /// <summary>The options the running game was started with.</summary>
    public static GameBootOptions Options { get; private set; } = new();

    /// <summary>Whether <see cref="Start(GameBootOptions)"/> has run in this process.</summary>
    public static bool Started { get; private set; }

    /// <summary>
    /// Reads the game's options from the command line (host options are left alone) and starts the
    /// game. A malformed game option is an <see cref="ArgumentException"/> saying which.
    /// </summary>
    public static void Start(IReadOnlyList<string> args) => Start(GameBootOptions.Parse(args));

    /// <summary>
    /// Starts the game: the data folder, the log file, the bus's error log, the random seed, the
    /// designer's settings, the game settings, the scenes, and the splash scene's load. A data folder
    /// that cannot be made, one another copy of the game is using, and a broken designer file are a
    /// <see cref="StartupException"/> saying so in one line, before any scene loads.
    /// </summary>
    public static void Start(GameBootOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        InstallCrashLogging();
        Options = options;
        if (BuildInfo.IsDebugBuild)
        {
            // The console opens with the splash; what start-up said before that is kept for it.
            DebugConsole.KeepStartupLines();
        }

        DataFolder.Configure(options.DataDir);
        CheckDataFolder();
        LockDataFolder();
        OpenLogFile();
        BusLog.Error = Log.Error;

        int seed = options.Seed ?? SeedFromClock();
        GameRandom.InitState(seed);
        Log.Info($"Zorlun Launch {GameVersion.Text} starting; data folder {DataFolder.Path}; random seed {seed}");
        CrashReports.MentionUnreported();

        try
        {
            DesignerSettings.LoadAll();
            GameSettings.Load(networkRequestsOff: options.Offline);
        }
        catch (ZorlunLaunch.Settings.SettingsException e)
        {
            throw new StartupException($"Zorlun Launch cannot start: the settings file {e.Message}", e);
        }

        // The art and sounds are baked once per build into the data folder and read back from then on;
        // reading starts now, so the splash plays while it happens.
        ArtCache.Folder = System.IO.Path.Combine(DataFolder.Path, ArtCacheFolderName);
        ArtCache.Preload();

        RegisterScenes();
        SceneManager.LoadScene(SplashScene.Name);
        Started = true;
    }

    /// <summary>
    /// Puts every scene of the game in the engine's list of scenes. Scenes already there are left as
    /// they are, so this can be called again (tests, a host that registers before starting).
    /// </summary>
    public static void RegisterScenes()
    {
        Register(SplashScene.Name, SplashScene.Build);
        Register(ScenesLoader.GetSceneNameFromEnum(OrvaneGames.ScenesManagement.Scenes.Spaceship), SpaceshipScene.CheckedBuild());
        Register(ScenesLoader.GetSceneNameFromEnum(OrvaneGames.ScenesManagement.Scenes.Landing), ZorlunLaunch.Scenes.Landing.LandingSceneBuilder.Build);
        Register(ScenesLoader.GetSceneNameFromEnum(OrvaneGames.ScenesManagement.Scenes.QRCode), QRCodeScene.Build);
    }

    /// <summary>Writes an exception that ends the game to the log (and so to the log file) before the host exits.</summary>
    public static void LogFatal(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Log.Error($"Zorlun Launch stopped on an unhandled exception: {exception}");
    }

    /// <summary>
    /// What the host does with an exception that ends the game: the log line, the crash report, and a
    /// line on standard error saying where the report is. Nothing else is saved on the way out.
    /// </summary>
    public static void ReportCrash(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        LogFatal(exception);
        if (CrashReports.Write(exception) is { } path)
        {
            Console.Error.WriteLine($"Zorlun Launch crashed; the crash report is {path}");
        }
    }

    /// <summary>
    /// Makes any exception nobody caught reach the log file and a crash report before the process ends,
    /// and starts keeping the log lines a report carries. Safe to call more than once.
    /// </summary>
    public static void InstallCrashLogging()
    {
        if (_crashLoggingInstalled)
        {
            return;
        }

        _crashLoggingInstalled = true;
        CrashReports.KeepLogLines();
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            ReportCrash(e.ExceptionObject as Exception ?? new InvalidOperationException($"Zorlun Launch stopped on an unhandled error: {e.ExceptionObject}"));
        };
    }

    /// <summary>Tests only: as if the game had not started (the engine is reset separately).</summary>
    public static void ResetForTests()
    {
        Options = new GameBootOptions();
        Started = false;
        _folderLock?.Dispose();
        _folderLock = null;
        BusLog.Error = Log.Error;
        DesignerSettings.ResetForTests();
        GameSettings.ResetForTests();
        DebugConsole.ResetForTests();
        PracticeModeAtStart.ResetForTests();
    }

    private static void Register(string name, Action<Scene> build)
    {
        if (!SceneManager.IsRegistered(name))
        {
            SceneManager.Register(name, build);
        }
    }

    /// <summary>
    /// Makes sure the data folder can be used; one that cannot is a <see cref="StartupException"/> naming
    /// the way out. The host calls it too when it needs the folder before the game starts.
    /// </summary>
    public static void CheckDataFolder()
    {
        try
        {
            _ = DataFolder.Path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StartupException(
                $"The data folder cannot be used ({e.Message}); choose another with {GameBootOptions.DataDirOption} or {DataFolder.EnvironmentVariable}.",
                e);
        }
    }

    // One copy per data folder: a second one would lose the first one's saves and tear its log lines.
    private static void LockDataFolder()
    {
        string folder = DataFolder.Path;
        if (_folderLock?.Folder == folder)
        {
            return;
        }

        _folderLock?.Dispose();
        _folderLock = null;
        try
        {
            _folderLock = DataFolderLock.Acquire(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a lock held by another copy stops the start; a full or read-only disk must not.
            Log.Error($"The data folder {folder} could not be locked ({e.Message}); a second copy on it would not be noticed");
        }
    }

    private static void OpenLogFile()
    {
        try
        {
            LogFile.Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Losing the log file must not cost the player the game.
            Log.Error($"The log file could not be opened in {DataFolder.Path} ({e.Message}); logging to the console only");
        }
    }

    // Any run that was not given a seed gets a fresh one; it is logged so the run can be replayed.
    private static int SeedFromClock()
    {
        long ticks = Stopwatch.GetTimestamp() ^ Environment.TickCount64;
        return (int)(ticks ^ (ticks >> 32));
    }
}
