using System.Reflection;

namespace ZorlunLaunch.Boot;

/// <summary>
/// The game's version, the one number Directory.Build.props gives every project. The request layer's
/// App-Version header is not this: it keeps the store version from its own settings file.
/// </summary>
public static class GameVersion
{
    /// <summary>The version as built, such as "1.0.0".</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        string? version = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return string.IsNullOrWhiteSpace(version) ? "0.0.0" : version;
    }
}
