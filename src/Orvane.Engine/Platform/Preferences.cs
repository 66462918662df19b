using System.Text.Json;
using Orvane.Engine.Core;

namespace Orvane.Engine.Platform;

/// <summary>
/// Key-value preferences of the player (character id, practice progress, tutorial flags), kept in one
/// JSON file in the data folder. Every change writes the whole file atomically, so a crash loses
/// nothing; the file is small and no per-frame code writes it. Each key keeps its type: reading an int
/// key as a string gives the default. A damaged file is set aside and its backup (the last good copy)
/// read instead, then empty preferences; a key that cannot be used is dropped alone and a number out
/// of range clamped. A file the game may not read is left alone and not written over. Main thread only.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    private const string IntMember = "int";
    private const string FloatMember = "float";
    private const string StringMember = "string";

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static string? _loadedFolder;
    private static bool _writeErrorLogged;
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    internal enum Kind : byte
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
        _writeErrorLogged = false;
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
        _writeErrorLogged = false;
        _loadedFolder = folder;
        string path = Path.Combine(folder, FileName);
        (Dictionary<string, Entry>? read, _) = FileRecovery.Load(path, "Preferences file", static bytes => Parse(bytes, Log.Escape));
        if (read != null)
        {
            foreach (KeyValuePair<string, Entry> pair in read)
            {
                Entries[pair.Key] = pair.Value;
            }
        }
    }

    /// <summary>
    /// The entries of a preferences file. Only a file that is not a JSON object at all is damaged
    /// (an <see cref="InvalidDataException"/> or <see cref="JsonException"/>); a key whose value cannot
    /// be used is dropped alone, and a number beyond its type's range is clamped, each logged.
    /// </summary>
    internal static Dictionary<string, Entry> Parse(byte[] bytes, Func<string, string> escape)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.AsSpan().StartsWith(Utf8Bom))
        {
            json = json[Utf8Bom.Length..];
        }

        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using JsonDocument document = JsonDocument.Parse(json);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the file is not a JSON object");
        }

        foreach (JsonProperty property in root.EnumerateObject())
        {
            if (TryReadEntry(property, out Entry entry, out string? note))
            {
                entries[property.Name] = entry;
            }

            if (note != null)
            {
                Log.Warning($"Preferences file: key '{escape(property.Name)}' {note}");
            }
        }

        return entries;
    }

    private static bool TryReadEntry(JsonProperty property, out Entry entry, out string? note)
    {
        entry = default;
        note = null;
        JsonElement value = property.Value;
        if (value.ValueKind != JsonValueKind.Object)
        {
            note = "is not an object; dropped";
            return false;
        }

        int extra = 0;
        bool found = false;
        foreach (JsonProperty member in value.EnumerateObject())
        {
            if (found || member.Name is not (IntMember or FloatMember or StringMember))
            {
                extra++;
                continue;
            }

            found = TryReadTyped(member, out entry, out note);
            if (!found && note == null)
            {
                note = $"has an unreadable {member.Name} value";
            }
        }

        if (!found)
        {
            note = (note ?? "holds no typed value") + "; dropped";
            return false;
        }

        if (extra > 0)
        {
            note = (note != null ? note + "; " : string.Empty) + $"has {extra} member(s) besides its value; they are ignored";
        }

        return true;
    }

    private static bool TryReadTyped(JsonProperty typed, out Entry entry, out string? note)
    {
        entry = default;
        note = null;
        JsonElement v = typed.Value;
        switch (typed.Name)
        {
            case IntMember when v.ValueKind == JsonValueKind.Number:
                if (v.TryGetInt32(out int i))
                {
                    entry = new Entry(Kind.Int, i, 0f, null);
                    return true;
                }

                if (v.TryGetDouble(out double wide) && !double.IsNaN(wide))
                {
                    int clamped = wide >= int.MaxValue ? int.MaxValue : wide <= int.MinValue ? int.MinValue : (int)Math.Round(wide);
                    note = $"holds {v.GetRawText()}, not a whole number in range; using {clamped}";
                    entry = new Entry(Kind.Int, clamped, 0f, null);
                    return true;
                }

                return false;
            case FloatMember when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d):
                float f = (float)Math.Clamp(d, float.MinValue, float.MaxValue);
                if (!float.IsFinite((float)d))
                {
                    note = $"holds {v.GetRawText()}, beyond a float; using {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
                }

                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case FloatMember when v.ValueKind == JsonValueKind.String && TryParseNonFinite(v.GetString(), out float nf):
                entry = new Entry(Kind.Float, 0, nf, null);
                return true;
            case StringMember when v.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.String, 0, 0f, v.GetString());
                return true;
            default:
                return false;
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
            // The values stay in memory and are written with the next change or Save; said once until then.
            if (!_writeErrorLogged)
            {
                _writeErrorLogged = true;
                Log.Error($"Preferences could not be written to {path} ({e.Message}); they are kept in memory for now");
            }

            return;
        }

        _writeErrorLogged = false;
    }

    internal readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
