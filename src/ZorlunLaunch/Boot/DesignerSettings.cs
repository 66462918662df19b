using OrvaneGames.SaveSystem;
using ZorlunLaunch.Net;
using ZorlunLaunch.Scenes.Characters;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Boot;

/// <summary>
/// The designer's settings files, read once (at start-up or on first use) and shared. The files are
/// part of the build: one that is missing or wrong is a <see cref="SettingsException"/> naming the
/// file, the field and the allowed range, never a quiet fall-back to values nobody can play with.
/// Start-up reads every file (<see cref="LoadAll"/>) so a broken one stops the game before a window opens.
/// </summary>
public static class DesignerSettings
{
    private static readonly Dictionary<Type, object> Loaded = new();

    /// <summary>Tests only: read the files from this folder instead of the shipped one.</summary>
    internal static string? FolderForTests { get; set; }

    /// <summary>The settings of that type, read from assets/settings/&lt;TypeName&gt;.json the first time.</summary>
    public static T Get<T>()
        where T : class, new()
    {
        if (Loaded.TryGetValue(typeof(T), out object? settings))
        {
            return (T)settings;
        }

        T read = FolderForTests is { } folder ? SettingsLoader.Load<T>(typeof(T).Name, folder) : SettingsLoader.Load<T>();
        Loaded[typeof(T)] = read;
        return read;
    }

    /// <summary>Puts settings in place of the file's (tests, and scenes that build their own).</summary>
    public static void Set<T>(T settings)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(settings);
        Loaded[typeof(T)] = settings;
    }

    /// <summary>
    /// Reads and checks every settings file the game ships, each against its ranges and the rockets
    /// against the balance. The first problem is a <see cref="SettingsException"/>.
    /// </summary>
    public static void LoadAll()
    {
        Get<BalanceSettings>();
        Get<ScoreSettings>();
        Get<VersionCheckSettingsSO>();
        Get<WebPagesSettings>();
        Get<LandingSettings>();
        Get<MessegeListSO>();
        Get<SpaceShipSettings>();
        CharacterCatalog.LoadRocketSettings();
        _ = SavesManager.GetSettings();
    }

    /// <summary>Tests only: forgets what was read.</summary>
    public static void ResetForTests()
    {
        Loaded.Clear();
        FolderForTests = null;
    }
}
