using System.Security.Cryptography;
using System.Text;

namespace ZorlunLaunch.Identity;

/// <summary>
/// Turns a character's code (the hexadecimal text of the AES-128-CBC ciphertext of its id) back into
/// the id. Every failure is thrown to the caller, which tells the player; nothing is logged here. The
/// key and IV are the deployment's (<see cref="QrCodeSettings"/>), read on first use.
/// </summary>
public static class QRDecoder
{
    private static QrCodeSettings? _settings;

    /// <summary>The key and IV in use; the shipped file (with its overrides) until <see cref="Configure"/> is called.</summary>
    public static QrCodeSettings Settings
    {
        get => _settings ??= QrCodeSettings.Load();
    }

    /// <summary>Uses these settings from now on (tests, hosts that read them themselves); null reads the file again on next use.</summary>
    public static void Configure(QrCodeSettings? settings) => _settings = settings;

    /// <summary>The id inside <paramref name="code"/>; throws on a malformed code, on one made with other values, and on an id that is not text.</summary>
    public static string Decode(string code)
    {
        QrCodeSettings settings = Settings;
        string id = DecryptStringFromBytes_Aes(hex2bin(code), settings.KeyBytes, settings.IvBytes);

        // A code made with another key decrypts to noise that now and then ends in a valid padding;
        // that noise is no id to send to the server.
        if (id.Length == 0)
        {
            throw new InvalidDataException("The code holds an empty id.");
        }

        foreach (char c in id)
        {
            if (c == '\uFFFD' || char.IsControl(c))
            {
                throw new InvalidDataException("The code does not hold a readable id (was it made with another key?).");
            }
        }

        return id;
    }

    /// <summary>Bytes of hexadecimal text, two digits a byte, high digit first.</summary>
    public static byte[] hex2bin(string hexdata)
    {
        if (hexdata == null)
        {
            throw new ArgumentNullException(nameof(hexdata));
        }

        if (hexdata.Length % 2 == 1)
        {
            throw new ArgumentException("hexdata should have even length");
        }

        var bytes = new byte[hexdata.Length / 2];
        for (int k = 0; k < bytes.Length; k++)
        {
            bytes[k] = (byte)((HexValue(hexdata[2 * k]) << 4) + HexValue(hexdata[(2 * k) + 1]));
        }

        return bytes;
    }

    /// <summary>The value 0..15 of one hexadecimal digit, either letter case.</summary>
    public static int HexValue(char hex) => hex switch
    {
        >= '0' and <= '9' => hex - '0',
        >= 'a' and <= 'f' => hex - 'a' + 10,
        >= 'A' and <= 'F' => hex - 'A' + 10,
        _ => throw new ArgumentException("Not a hexadecimal digit."),
    };

    /// <summary>The UTF-8 text of an AES-CBC ciphertext with PKCS#7 padding (a leading byte-order mark is dropped).</summary>
    public static string DecryptStringFromBytes_Aes(byte[] cipherText, byte[] Key, byte[] IV)
    {
        if (cipherText == null || cipherText.Length <= 0)
        {
            throw new ArgumentNullException(nameof(cipherText));
        }

        if (Key == null || Key.Length <= 0)
        {
            throw new ArgumentNullException(nameof(Key));
        }

        if (IV == null || IV.Length <= 0)
        {
            throw new ArgumentNullException(nameof(IV));
        }

        using Aes aes = Aes.Create();
        aes.Key = Key;
        aes.IV = IV;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        using ICryptoTransform decryptor = aes.CreateDecryptor(aes.Key, aes.IV);
        using var memory = new MemoryStream(cipherText);
        using var crypto = new CryptoStream(memory, decryptor, CryptoStreamMode.Read);
        using var reader = new StreamReader(crypto, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
