using System.Runtime.Serialization;
using System.Text;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.Settings;

namespace OrvaneGames.SaveSystem;

/// <summary>
/// Stores whole records as files under the data folder, grouped by save-data version and save slot
/// (by default DATA/saves/1.00/default/KEY.sav), and reads them back by key. Only record types the game
/// registered (<see cref="RegisterRecord{T}"/>) are written or built from a file. Saving replaces a
/// file atomically, so a crash mid-save leaves the last good save. Main thread only.
/// </summary>
public static class SavesManager
{
    public const string DefaultSaveDataFolder = "saves";
    public const string DefaultSaveDataExtension = ".sav";
    public const string DefaultSaveDataVersion = "1.00";
    public const string DefaultSaveSlot = "default";

    /// <summary>The settings file read at first use, when the game ships one.</summary>
    public const string SettingsFileName = "SaveSystemSettings.json";

    private static readonly Dictionary<Type, SaveRecordType> RecordsByType = new();
    private static readonly Dictionary<string, SaveRecordType> RecordsByName = new(StringComparer.Ordinal);

    private static string _saveDataFolder = DefaultSaveDataFolder;
    private static string _saveDataExtension = DefaultSaveDataExtension;
    private static string _saveDataVersion = DefaultSaveDataVersion;
    private static string _currentSaveSlot = DefaultSaveSlot;
    private static bool _configured;

    /// <summary>
    /// Lets records of <typeparamref name="T"/> be saved and loaded under <paramref name="typeName"/>,
    /// the name written in their files. Registering the same type under the same name again does nothing.
    /// </summary>
    public static void RegisterRecord<T>(string typeName)
        where T : class, new()
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(typeName);
        bool typeKnown = RecordsByType.TryGetValue(typeof(T), out SaveRecordType? byType);
        bool nameKnown = RecordsByName.TryGetValue(typeName, out SaveRecordType? byName);
        if (typeKnown && nameKnown && ReferenceEquals(byType, byName))
        {
            return;
        }

        if (typeKnown)
        {
            throw new ArgumentException($"{typeof(T).FullName} is already registered as the save record '{byType!.Name}'.", nameof(typeName));
        }

        if (nameKnown)
        {
            throw new ArgumentException($"The save record name '{typeName}' is already taken by {byName!.Type.FullName}.", nameof(typeName));
        }

        SaveRecordType record = SaveRecordType.For<T>(typeName);
        RecordsByType.Add(typeof(T), record);
        RecordsByName.Add(typeName, record);
    }

    /// <summary>The shipped save settings, or none when the game ships no such file.</summary>
    public static SaveSystemSettings? GetSettings()
    {
        string path = Path.Combine(SettingsLoader.SettingsDirectory, SettingsFileName);
        return File.Exists(path) ? SettingsLoader.Load<SaveSystemSettings>(SettingsFileName) : null;
    }

    /// <summary>
    /// Sets the configuration now: the defaults, replaced by <paramref name="settings"/> when given. The
    /// game lets the first use do this from <see cref="GetSettings"/>; the host and tests may call it.
    /// </summary>
    public static void Configure(SaveSystemSettings? settings)
    {
        settings?.Validate(SettingsFileName);
        _saveDataFolder = settings?.SaveDataFolder ?? DefaultSaveDataFolder;
        _saveDataExtension = settings?.SaveDataExtension ?? DefaultSaveDataExtension;
        _saveDataVersion = settings?.SaveDataVersion ?? DefaultSaveDataVersion;
        _currentSaveSlot = settings?.DefaultSaveDataSlot ?? DefaultSaveSlot;
        _configured = true;
    }

    public static void ChangeSaveSlot(string slot)
    {
        EnsureConfigured();
        ThrowIfBadName(slot, nameof(slot));
        _currentSaveSlot = slot;
    }

    /// <summary>The slot folders of the current save-data version, by name; empty when there are none.</summary>
    public static List<string> ListSaveSlots()
    {
        EnsureConfigured();
        string versionFolder = Path.Combine(GetSaveDataRootPath(), _saveDataVersion);
        var slots = new List<string>();
        if (!Directory.Exists(versionFolder))
        {
            return slots;
        }

        foreach (string folder in Directory.GetDirectories(versionFolder))
        {
            slots.Add(Path.GetFileName(folder));
        }

        slots.Sort(StringComparer.Ordinal);
        return slots;
    }

    public static void Save(object? record, string key) => SaveToFile(record, key);

    /// <summary>
    /// Writes the record to save-data path/<paramref name="fileName"/> + extension, replacing any earlier
    /// file. A record that cannot be serialized (its type is not registered) is logged and nothing is
    /// written; a disk that refuses the file is an error for the caller, and the old file stays intact.
    /// </summary>
    public static void SaveToFile(object? record, string fileName)
    {
        EnsureConfigured();
        ThrowIfBadName(fileName, nameof(fileName));
        string path = FilePath(fileName);
        Directory.CreateDirectory(GetSaveDataPath());

        byte[] bytes;
        try
        {
            bytes = SaveRecordFormat.Write(record is null ? null : RecordTypeOf(record.GetType()), record);
        }
        catch (Exception e) when (e is SerializationException or EncoderFallbackException)
        {
            Log.Warning("Save failed. Error: " + e.Message);
            return;
        }

        AtomicFile.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Reads the record saved under <paramref name="key"/>; none when an empty record was saved. A
    /// missing file, a damaged one, or one holding another record is an error (callers check
    /// <see cref="FileExists"/> first); content errors are InvalidDataException naming the file.
    /// </summary>
    public static T? Load<T>(string key)
        where T : class
    {
        EnsureConfigured();
        ThrowIfBadName(key, nameof(key));
        if (!RecordsByType.TryGetValue(typeof(T), out SaveRecordType? type))
        {
            throw new InvalidOperationException($"{typeof(T).FullName} is not a registered save record; register it before loading.");
        }

        string path = FilePath(key);
        if (!File.Exists(path))
        {
            // One kind of error for "no save", whether or not the slot folder exists yet.
            throw new FileNotFoundException($"No save file {path}.", path);
        }

        byte[] bytes = File.ReadAllBytes(path);
        return (T?)SaveRecordFormat.Read(bytes, path, type, static name => RecordsByName.ContainsKey(name));
    }

    /// <summary>
    /// Reads the record saved under <paramref name="key"/> the way the game starts up: a damaged file is
    /// set aside and the backup the last save left (the last good copy) is read instead; none when
    /// neither gives a record (no save yet, or both damaged), and the caller starts from its defaults.
    /// A file that cannot be read for lack of permission is left alone and not written over in this run.
    /// Every fallback is logged.
    /// </summary>
    public static T? LoadOrRecover<T>(string key)
        where T : class
    {
        EnsureConfigured();
        ThrowIfBadName(key, nameof(key));
        if (!RecordsByType.TryGetValue(typeof(T), out SaveRecordType? type))
        {
            throw new InvalidOperationException($"{typeof(T).FullName} is not a registered save record; register it before loading.");
        }

        string path = FilePath(key);
        (Boxed? read, _) = FileRecovery.Load(path, "Save file", bytes =>
            new Boxed(SaveRecordFormat.Read(bytes, path, type, static name => RecordsByName.ContainsKey(name))));
        return read?.Record as T;
    }

    public static bool FileExists(string fileName)
    {
        EnsureConfigured();
        ThrowIfBadName(fileName, nameof(fileName));
        return File.Exists(FilePath(fileName));
    }

    /// <summary>The file a record saved under <paramref name="fileName"/> goes to (for naming it in errors, setting it aside).</summary>
    public static string GetSaveFilePath(string fileName)
    {
        EnsureConfigured();
        ThrowIfBadName(fileName, nameof(fileName));
        return FilePath(fileName);
    }

    public static string GetSaveDataRootPath()
    {
        EnsureConfigured();
        return Path.Combine(DataFolder.Path, _saveDataFolder);
    }

    public static string GetSaveDataPath()
    {
        EnsureConfigured();
        return Path.Combine(GetSaveDataRootPath(), _saveDataVersion, _currentSaveSlot);
    }

    /// <summary>
    /// Wipes the player's data: when the current save-data path exists, the whole save root (every
    /// version and slot) is deleted; the preferences are cleared in every case.
    /// </summary>
    public static void DeleteSaveFiles()
    {
        EnsureConfigured();
        if (Directory.Exists(GetSaveDataPath()))
        {
            Directory.Delete(GetSaveDataRootPath(), recursive: true);
        }

        Preferences.DeleteAll();
    }

    /// <summary>Tests only: back to unconfigured and no registered records.</summary>
    public static void ResetForTests()
    {
        _configured = false;
        _saveDataFolder = DefaultSaveDataFolder;
        _saveDataExtension = DefaultSaveDataExtension;
        _saveDataVersion = DefaultSaveDataVersion;
        _currentSaveSlot = DefaultSaveSlot;
        RecordsByType.Clear();
        RecordsByName.Clear();
    }

    private sealed record Boxed(object? Record);

    private static string FilePath(string fileName) => Path.Combine(GetSaveDataPath(), fileName + _saveDataExtension);

    private static SaveRecordType RecordTypeOf(Type type) =>
        RecordsByType.TryGetValue(type, out SaveRecordType? record)
            ? record
            : throw new SerializationException($"{type.FullName} is not a registered save record.");

    private static void EnsureConfigured()
    {
        if (!_configured)
        {
            Configure(GetSettings());
        }
    }

    private static void ThrowIfBadName(string name, string parameter)
    {
        string? problem = SaveSystemSettings.FolderNameProblem(name);
        if (problem != null)
        {
            throw new ArgumentException($"Save name '{name}' {problem}.", parameter);
        }
    }
}
