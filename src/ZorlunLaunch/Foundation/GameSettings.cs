using OrvaneGames.SaveSystem;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Foundation;

/// <summary>
/// The game settings shared by many components: the designer's network and QR switches (read-only,
/// from assets/settings/GameSettings.json) and the player's audio and animation choices, which are
/// saved under "GameSettings" and announced on the bus whenever one is set.
/// </summary>
public sealed partial class GameSettings
{
    /// <summary>The designer's file in assets/settings.</summary>
    public const string FileName = "GameSettings.json";

    /// <summary>The name <see cref="Save"/> records carry in their save file.</summary>
    public const string SaveRecordName = "GameSettings.Save";

    private const string _gameSettingsKey = "GameSettings";

    private static GameSettings? _instance;

    private readonly bool _useNetworkRequests;
    private Save _save = new();
    private bool _saveErrorLogged;

    /// <summary>Settings with the values a new settings asset has (network requests off).</summary>
    public GameSettings()
        : this(new Switches())
    {
    }

    public GameSettings(Switches switches)
    {
        ArgumentNullException.ThrowIfNull(switches);
        _useNetworkRequests = switches.UseNetworkRequests;
        ScanQRInEditor = switches.ScanQRInEditor;
        UseReleaseNetworkEndpoint = switches.UseReleaseNetworkEndpoint;
        UseLocalhostAsDebug = switches.UseLocalhostAsDebug;
    }

    /// <summary>The one shared settings, loaded on first use if <see cref="Load"/> was not called.</summary>
    public static GameSettings Instance => _instance ?? Load();

    /// <summary>The game's single switch between server play and offline play; read it when acting.</summary>
    public bool UseNetworkRequests => !SessionManager.IsPracticeMode && _useNetworkRequests;

    public bool ScanQRInEditor { get; }

    public bool UseReleaseNetworkEndpoint { get; }

    public bool UseLocalhostAsDebug { get; }

    public bool MusicEnabled
    {
        get => _save.MusicEnabled;
        set
        {
            _save.MusicEnabled = value;
            SaveFile();
            OrvaneEventBus.Post(new MusicToggledEvent(value));
        }
    }

    public bool SfxEnabled
    {
        get => _save.SfxEnabled;
        set
        {
            _save.SfxEnabled = value;
            SaveFile();
            OrvaneEventBus.Post(new SfxToggledEvent(value));
        }
    }

    public float MusicVolume
    {
        get => _save.MusicVolume;
        set
        {
            _save.MusicVolume = value;
            SaveFile();
            OrvaneEventBus.Post(new MusicVolumeChangedEvent(value));
        }
    }

    public float SfxVolume
    {
        get => _save.SfxVolume;
        set
        {
            _save.SfxVolume = value;
            SaveFile();
            OrvaneEventBus.Post(new SfxVolumeChangedEvent(value));
        }
    }

    public bool PlayRocketAnimation
    {
        get => _save.PlayRocketEnterAnimation;
        set
        {
            _save.PlayRocketEnterAnimation = value;
            SaveFile();
            OrvaneEventBus.Post(new PlayRocketAnimationChangedEvent(value));
        }
    }

    /// <summary>
    /// Start-up: reads the designer's switches and the player's saved choices into the shared settings.
    /// A missing designer file leaves the creation values (network off) and says so; a broken one is a
    /// <see cref="SettingsException"/> naming the file and field. <paramref name="networkRequestsOff"/>
    /// (the --offline start) turns server play off whatever the file says.
    /// </summary>
    public static GameSettings Load(bool networkRequestsOff = false)
    {
        Switches switches = ReadSwitches();

        if (networkRequestsOff && switches.UseNetworkRequests)
        {
            Log.Info("Started offline: network requests are off");
            switches = new Switches
            {
                UseNetworkRequests = false,
                ScanQRInEditor = switches.ScanQRInEditor,
                UseReleaseNetworkEndpoint = switches.UseReleaseNetworkEndpoint,
                UseLocalhostAsDebug = switches.UseLocalhostAsDebug,
            };
        }

        var settings = new GameSettings(switches);
        settings.LoadSave();
        _instance = settings;
        return settings;
    }

    /// <summary>The designer's switches from the file; a missing file gives the creation values (network off) and says so.</summary>
    public static Switches ReadSwitches()
    {
        if (File.Exists(Path.Combine(SettingsLoader.SettingsDirectory, FileName)))
        {
            return SettingsLoader.Load<Switches>(FileName);
        }

        Log.Warning($"{FileName} not found in {SettingsLoader.SettingsDirectory}; network requests stay off");
        return new Switches();
    }

    /// <summary>Tests only: forgets the shared settings so the next use loads them afresh.</summary>
    public static void ResetForTests() => _instance = null;

    /// <summary>
    /// Saves the player's choices under "GameSettings". A disk that refuses the file is logged (once
    /// until a save works again); the choices stay in the game and the next change tries again.
    /// </summary>
    public void SaveFile()
    {
        try
        {
            SavesManager.Save(_save, _gameSettingsKey);
            _saveErrorLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveErrorLogged)
            {
                _saveErrorLogged = true;
                Log.Error($"Game settings could not be saved ({e.Message}); they stay as set in the game and are saved with the next change");
            }
        }
    }

    /// <summary>
    /// Takes the player's saved choices, or the defaults when there is no save. Nothing is written and
    /// nothing announced. A damaged save is set aside and the backup of the last save read instead,
    /// then the defaults; values out of range are brought into range.
    /// </summary>
    public void LoadSave()
    {
        SavesManager.RegisterRecord<Save>(SaveRecordName);
        _save = SavesManager.LoadOrRecover<Save>(_gameSettingsKey) ?? new Save();
        _save.MusicVolume = ClampVolume(_save.MusicVolume, Save.DefaultMusicVolume);
        _save.SfxVolume = ClampVolume(_save.SfxVolume, Save.DefaultSfxVolume);
    }

    private static float ClampVolume(float volume, float fallback) =>
        float.IsNaN(volume) ? fallback : Math.Clamp(volume, 0f, 1f);
}
