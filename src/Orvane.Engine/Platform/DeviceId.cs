using Orvane.Engine.Core;

namespace Orvane.Engine.Platform;

/// <summary>
/// This installation's unique id (32 hex characters), made once and kept in its own file in the data
/// folder, apart from the preferences, so that clearing the player's data at logout keeps it.
/// </summary>
public static class DeviceId
{
    public const string FileName = "device-id";

    private static string? _value;
    private static string? _folder;

    public static string Value
    {
        get
        {
            string folder = DataFolder.Path;
            if (_value == null || folder != _folder)
            {
                _value = LoadOrCreate(Path.Combine(folder, FileName));
                _folder = folder;
            }

            return _value;
        }
    }

    /// <summary>Forgets the id in memory; the next read takes it from the file again (a restart, for tests).</summary>
    public static void Reload()
    {
        _value = null;
        _folder = null;
    }

    private static string LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            string text;
            try
            {
                text = File.ReadAllText(path).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Unreadable now is not proof it is damaged: use a fresh id this run, keep the file.
                string temporary = NewId();
                Log.Error($"Device id file {path} could not be read ({e.Message}); using {temporary} for this run");
                return temporary;
            }

            if (IsValid(text))
            {
                return text.ToLowerInvariant();
            }

            try
            {
                string aside = FileQuarantine.SetAside(path);
                Log.Error($"Device id file {path} holds no valid id; set aside as {aside}, making a new one");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                AtomicFile.DistrustCurrent(path);
                Log.Error($"Device id file {path} holds no valid id and could not be set aside ({Log.Escape(e.Message)}); making a new one");
            }
        }

        string id = NewId();
        try
        {
            AtomicFile.WriteAllText(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not stop the game: the new id serves this run and is written next time.
            Log.Error($"Device id file {path} could not be written ({e.Message}); using {id} for this run");
        }

        return id;
    }

    private static string NewId() => Guid.NewGuid().ToString("N");

    private static bool IsValid(string text)
    {
        if (text.Length != 32)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
