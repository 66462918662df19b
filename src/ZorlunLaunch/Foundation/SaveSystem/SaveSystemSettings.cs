using ZorlunLaunch.Settings;

namespace OrvaneGames.SaveSystem;

/// <summary>
/// Designer settings of the save system: where saves go under the data folder and how they are named.
/// Read from assets/settings/SaveSystemSettings.json when that file is shipped.
/// </summary>
public sealed class SaveSystemSettings : IValidatedSettings
{
    public string SaveDataFolder { get; init; } = "saves";

    public string SaveDataExtension { get; init; } = ".sav";

    public string SaveDataVersion { get; init; } = "1.00";

    public string DefaultSaveDataSlot { get; init; } = "default";

    public void Validate(string fileName)
    {
        Check(fileName, nameof(SaveDataFolder), FolderNameProblem(SaveDataFolder));
        Check(fileName, nameof(SaveDataVersion), FolderNameProblem(SaveDataVersion));
        Check(fileName, nameof(DefaultSaveDataSlot), FolderNameProblem(DefaultSaveDataSlot));
        Check(fileName, nameof(SaveDataExtension), ExtensionProblem(SaveDataExtension));
    }

    /// <summary>Why a folder or file name would leave its folder or be unusable; null when it is fine.</summary>
    internal static string? FolderNameProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "must not be empty";
        }

        if (name is "." or "..")
        {
            return "must not be '.' or '..'";
        }

        return HasBadCharacter(name) ? "must be a single name without path separators" : null;
    }

    internal static string? ExtensionProblem(string? extension)
    {
        if (extension is null)
        {
            return "must not be null";
        }

        return HasBadCharacter(extension) ? "must not contain path separators" : null;
    }

    private static bool HasBadCharacter(string name) =>
        name.AsSpan().IndexOfAny(['/', '\\', ':', '\0']) >= 0 || name.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) >= 0;

    private static void Check(string fileName, string field, string? problem)
    {
        if (problem != null)
        {
            throw new SettingsException(fileName, field, problem + ".");
        }
    }
}
