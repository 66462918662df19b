using Orvane.Engine.Core;
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Boot;

/// <summary>
/// The designer's settings files, read once (at start-up or on first use) and shared. A file that is
/// missing or wrong is reported in the error log, naming the file and field, and the game goes on with
/// the values a new settings asset has.
/// </summary>
public static class DesignerSettings
{
    private static readonly Dictionary<Type, object> Loaded = new();

    /// <summary>The settings of that type, read from assets/settings/&lt;TypeName&gt;.json the first time.</summary>
    public static T Get<T>()
        where T : class, new()
    {
        if (Loaded.TryGetValue(typeof(T), out object? settings))
        {
            return (T)settings;
        }

        T read = Read<T>();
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

    /// <summary>Reads every settings file the game ships, so a broken one is reported at start-up.</summary>
    public static void LoadAll()
    {
        Get<BalanceSettings>();
        Get<ScoreSettings>();
        Get<VersionCheckSettingsSO>();
        Get<WebPagesSettings>();
        Get<LandingSettings>();
    }

    /// <summary>Tests only: forgets what was read.</summary>
    public static void ResetForTests() => Loaded.Clear();

    private static T Read<T>()
        where T : class, new()
    {
        try
        {
            return SettingsLoader.Load<T>();
        }
        catch (SettingsException e)
        {
            Log.Error($"{e.Message} The game goes on with the default {typeof(T).Name}.");
            return new T();
        }
    }
}
