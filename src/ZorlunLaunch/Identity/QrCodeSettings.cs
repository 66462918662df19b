using System.Text;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Identity;

/// <summary>
/// The deployment values of the character codes (assets/settings/QrCodeSettings.json): the AES key and
/// IV the codes were made with (16 ASCII characters each) and the development build's test code. The
/// environment variables <see cref="KeyVariable"/> and <see cref="IvVariable"/> override the file's
/// key and IV, so a release is built without its key in the repository.
/// </summary>
public sealed class QrCodeSettings : IValidatedSettings
{
    public const string FileName = "QrCodeSettings.json";
    public const string KeyVariable = "ZORLUN_QR_KEY";
    public const string IvVariable = "ZORLUN_QR_IV";

    /// <summary>Characters in a key or an IV: AES-128 takes 16 bytes of each.</summary>
    public const int SecretLength = 16;

    public string Key { get; init; } = "";

    public string IV { get; init; } = "";

    /// <summary>The code the development editor scans without a camera (96 hexadecimal digits).</summary>
    public string TestCode { get; init; } = "";

    public byte[] KeyBytes => Encoding.UTF8.GetBytes(Key);

    public byte[] IvBytes => Encoding.UTF8.GetBytes(IV);

    /// <summary>The shipped file with the environment's overrides; a wrong value is a <see cref="SettingsException"/> naming the file or variable and field.</summary>
    public static QrCodeSettings Load() => Load(SettingsLoader.SettingsDirectory, Environment.GetEnvironmentVariable);

    /// <summary>The file in <paramref name="directory"/>, with overrides read through <paramref name="environment"/>.</summary>
    public static QrCodeSettings Load(string directory, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        QrCodeSettings settings = SettingsLoader.Load<QrCodeSettings>(FileName, directory);
        string? key = environment(KeyVariable);
        string? iv = environment(IvVariable);
        if (!string.IsNullOrEmpty(key))
        {
            CheckSecret(key, KeyVariable, nameof(Key));
            settings = new QrCodeSettings { Key = key, IV = settings.IV, TestCode = settings.TestCode };
        }

        if (!string.IsNullOrEmpty(iv))
        {
            CheckSecret(iv, IvVariable, nameof(IV));
            settings = new QrCodeSettings { Key = settings.Key, IV = iv, TestCode = settings.TestCode };
        }

        return settings;
    }

    public void Validate(string fileName)
    {
        CheckSecret(Key, fileName, nameof(Key));
        CheckSecret(IV, fileName, nameof(IV));
        foreach (char c in TestCode)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                throw new SettingsException(fileName, nameof(TestCode), "must hold hexadecimal digits only.");
            }
        }
    }

    // The secrets themselves never go into a message.
    private static void CheckSecret(string value, string source, string field)
    {
        bool ascii = true;
        foreach (char c in value)
        {
            ascii &= c is >= ' ' and <= '~';
        }

        if (value.Length != SecretLength || !ascii)
        {
            throw new SettingsException(source, field, $"must be {SecretLength} printable ASCII characters (it has {value.Length} characters).");
        }
    }
}
