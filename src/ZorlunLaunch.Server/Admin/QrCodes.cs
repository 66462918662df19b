using System.Security.Cryptography;
using System.Text;
using QRCoder;

namespace ZorlunLaunch.Server.Admin;

/// <summary>
/// A character's QR payload: the upper-case hex of the AES-128-CBC (PKCS#7) ciphertext of its id's UTF-8
/// bytes, with the configured key and IV and nothing in front. The game decodes it with the same two.
/// </summary>
public static class QrCodes
{
    public static string Encode(string id, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return Convert.ToHexString(aes.EncryptCbc(Encoding.UTF8.GetBytes(id), iv, PaddingMode.PKCS7));
    }

    /// <summary>The id inside a code; throws on a code that is not hex or not made with this key and IV.</summary>
    public static string Decode(string code, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromHexString(code), iv, PaddingMode.PKCS7));
    }

    /// <summary>The code as a QR picture (PNG bytes), ten pixels a module, with its quiet zone.</summary>
    public static byte[] Png(string code)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(code, QRCodeGenerator.ECCLevel.M);
        return new PngByteQRCode(data).GetGraphic(10);
    }
}
