namespace ZorlunLaunch.Settings;

/// <summary>
/// A settings file that cannot be used: missing, unreadable, malformed, or holding a wrong value. The
/// message always starts with the file's name and, when one field is at fault, names it.
/// </summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string fileName, string? field, string problem, Exception? innerException = null)
        : base(Compose(fileName, field, problem), innerException)
    {
        FileName = fileName;
        Field = field;
    }

    /// <summary>The settings file, e.g. "BalanceSettings.json".</summary>
    public string FileName { get; }

    /// <summary>The field at fault as written in the file (e.g. "PartsScore[2]"), or null for the whole file.</summary>
    public string? Field { get; }

    private static string Compose(string fileName, string? field, string problem) =>
        field is null ? $"{fileName}: {problem}" : $"{fileName}: field '{field}' {problem}";
}
