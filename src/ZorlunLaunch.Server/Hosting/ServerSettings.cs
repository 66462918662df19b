using System.Text;
using System.Text.Json;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Server.Hosting;

/// <summary>
/// Everything the server decides with: the options it was started with, the shared balance, and the
/// secrets (access token, QR key and IV), each from its environment variable when set, else from the
/// development settings shipped beside the server.
/// </summary>
public sealed class ServerSettings
{
    public const string AccessTokenVariable = "ZORLUN_ACCESS_TOKEN";
    public const string QrKeyVariable = "ZORLUN_QR_KEY";
    public const string QrIvVariable = "ZORLUN_QR_IV";

    public required GameServerOptions Options { get; init; }

    public required BalanceSettings Balance { get; init; }

    /// <summary>UTF-8 bytes of the token every POST must carry in "x-access-token".</summary>
    public required byte[] AccessToken { get; init; }

    public required byte[] QrKey { get; init; }

    public required byte[] QrIv { get; init; }

    public TimeProvider Time => Options.Time ?? TimeProvider.System;

    /// <summary>Reads the settings from a folder (assets/settings beside the server by default).</summary>
    public static ServerSettings Load(GameServerOptions options, string? settingsDirectory = null)
    {
        var directory = settingsDirectory ?? SettingsLoader.SettingsDirectory;
        var balance = SettingsLoader.Load<BalanceSettings>(nameof(BalanceSettings), directory);

        var token = Environment.GetEnvironmentVariable(AccessTokenVariable);
        if (string.IsNullOrEmpty(token))
        {
            token = ReadText(directory, "ServerSettings.json", "AccessToken");
        }

        if (string.IsNullOrEmpty(token))
        {
            throw new SettingsException("ServerSettings.json", "AccessToken", $"is empty and {AccessTokenVariable} is not set.");
        }

        var key = Secret(QrKeyVariable, () => ReadText(directory, "QrCodeSettings.json", "Key"), "Key");
        var iv = Secret(QrIvVariable, () => ReadText(directory, "QrCodeSettings.json", "IV"), "IV");

        if (options.LaunchesPerDay < 1)
        {
            throw new ArgumentException($"Launches per day must be at least 1 (is {options.LaunchesPerDay}).", nameof(options));
        }

        return new ServerSettings
        {
            Options = options,
            Balance = balance,
            AccessToken = Encoding.UTF8.GetBytes(token),
            QrKey = key,
            QrIv = iv,
        };
    }

    private static byte[] Secret(string variable, Func<string?> fromFile, string field)
    {
        var text = Environment.GetEnvironmentVariable(variable);
        var source = $"{variable}";
        if (string.IsNullOrEmpty(text))
        {
            text = fromFile();
            source = $"QrCodeSettings.json field '{field}'";
        }

        var bytes = Encoding.UTF8.GetBytes(text ?? "");
        if (bytes.Length != 16)
        {
            // AES-128: a key or IV of another length cannot make codes the game reads.
            throw new SettingsException("QrCodeSettings.json", field, $"must be 16 bytes of UTF-8 text ({source} has {bytes.Length}).");
        }

        return bytes;
    }

    // The game owns the full records of these files; the server reads its few members by name, in any
    // letter case, and leaves the rest alone so a member added for the game does not stop the server.
    private static string? ReadText(string directory, string fileName, string member)
    {
        var path = Path.Combine(directory, fileName);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SettingsException(fileName, null, "must hold an object.");
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (string.Equals(property.Name, member, StringComparison.OrdinalIgnoreCase))
                {
                    return property.Value.ValueKind == JsonValueKind.String
                        ? property.Value.GetString()
                        : throw new SettingsException(fileName, member, "must be a text.");
                }
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException(fileName, null, $"could not be read from {path}: {e.Message}", e);
        }
        catch (JsonException e)
        {
            throw new SettingsException(fileName, null, $"is not valid JSON: {e.Message}", e);
        }
    }
}
