using System.Text.Json;
using Orvane.Engine.Core;

namespace Orvane.Engine.Platform;

/// <summary>
/// Key-value preferences of the player (character id, practice progress, tutorial flags), kept in one
/// JSON file in the data folder. Every change writes the whole file atomically, so a crash loses
/// nothing; the file is small and no per-frame code writes it. Each key keeps its type: reading an int
/// key as a string gives the default. A file that cannot be read is set aside (never overwritten) and
/// the game starts with empty preferences. Main thread only.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    private const string IntMember = "int";
    private const string FloatMember = "float";
    private const string StringMember = "string";

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static string? _loadedFolder;
    private static bool _writeBlocked;

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    /// <summary>The preferences file in the current data folder.</summary>
    public static string FilePath => Path.Combine(DataFolder.Path, FileName);

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out Entry entry) ? entry.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out Entry entry) ? entry.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out Entry entry) ? entry.String! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0f, value));
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return Entries.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (Entries.Remove(key))
        {
            Write();
        }
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        Entries.Clear();
        Write();
    }

    /// <summary>Writes the file now. Setters already do; this retries after a failed write.</summary>
    public static void Save()
    {
        EnsureLoaded();
        Write();
    }

    /// <summary>Forgets what is in memory and reads the file again on next use (a restart, for tests).</summary>
    public static void Reload()
    {
        Entries.Clear();
        _loadedFolder = null;
        _writeBlocked = false;
    }

    private static bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return Entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        Entries[key] = entry;
        Write();
    }

    private static void EnsureLoaded()
    {
        string folder = DataFolder.Path;
        if (ReferenceEquals(folder, _loadedFolder) || folder == _loadedFolder)
        {
            return;
        }

        Entries.Clear();
        _writeBlocked = false;
        _loadedFolder = folder;
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            ReadInto(File.ReadAllBytes(path), Entries);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Entries.Clear();
            SetAside(path, e.Message);
        }
    }

    private static void SetAside(string path, string reason)
    {
        try
        {
            string aside = FileQuarantine.SetAside(path);
            Log.Error($"Preferences file {path} could not be read ({reason}); set aside as {aside}, starting with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never write over a file we could neither read nor move: keep changes in memory only.
            _writeBlocked = true;
            Log.Error($"Preferences file {path} could not be read ({reason}) nor set aside ({e.Message}); preferences are kept in memory only");
        }
    }

    private static void ReadInto(byte[] bytes, Dictionary<string, Entry> entries)
    {
        using JsonDocument document = JsonDocument.Parse(bytes);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the file is not a JSON object");
        }

        foreach (JsonProperty property in root.EnumerateObject())
        {
            entries[property.Name] = ReadEntry(property);
        }
    }

    private static Entry ReadEntry(JsonProperty property)
    {
        JsonElement value = property.Value;
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"key '{property.Name}' is not an object");
        }

        JsonProperty typed = default;
        int count = 0;
        foreach (JsonProperty member in value.EnumerateObject())
        {
            typed = member;
            count++;
        }

        if (count != 1)
        {
            throw new InvalidDataException($"key '{property.Name}' must hold exactly one typed value");
        }

        JsonElement v = typed.Value;
        switch (typed.Name)
        {
            case IntMember when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                return new Entry(Kind.Int, i, 0f, null);
            case FloatMember when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                return new Entry(Kind.Float, 0, f, null);
            case FloatMember when v.ValueKind == JsonValueKind.String && TryParseNonFinite(v.GetString(), out float nf):
                return new Entry(Kind.Float, 0, nf, null);
            case StringMember when v.ValueKind == JsonValueKind.String:
                return new Entry(Kind.String, 0, 0f, v.GetString());
            default:
                throw new InvalidDataException($"key '{property.Name}' has an unreadable value");
        }
    }

    private static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    private static void Write()
    {
        string path = Path.Combine(_loadedFolder!, FileName);
        if (_writeBlocked)
        {
            return;
        }

        try
        {
            AtomicFile.Write(path, Entries, static (stream, entries) =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                writer.WriteStartObject();
                foreach (KeyValuePair<string, Entry> pair in entries)
                {
                    writer.WritePropertyName(pair.Key);
                    writer.WriteStartObject();
                    Entry entry = pair.Value;
                    switch (entry.Kind)
                    {
                        case Kind.Int:
                            writer.WriteNumber(IntMember, entry.Int);
                            break;
                        case Kind.Float when float.IsFinite(entry.Float):
                            writer.WriteNumber(FloatMember, entry.Float);
                            break;
                        case Kind.Float:
                            // JSON has no NaN or infinities; keep them as their names.
                            writer.WriteString(FloatMember, entry.Float.ToString(System.Globalization.CultureInfo.InvariantCulture));
                            break;
                        default:
                            writer.WriteString(StringMember, entry.String);
                            break;
                    }

                    writer.WriteEndObject();
                }

                writer.WriteEndObject();
                writer.Flush();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and are written with the next change or Save.
            Log.Error($"Preferences could not be written to {path}: {e.Message}");
        }
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
