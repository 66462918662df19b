/*
 * Checks how a string of hexadecimal digits becomes a character id: hex2bin makes bytes of the
 * digits, AES decrypts them, and the result must be readable text. A failure at any of these steps
 * reaches the caller as an exception. The settings with key and IV are static in QRDecoder, so the
 * constructor and Dispose both configure null to keep one test's settings out of the next.
 */
using System.Security.Cryptography;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Identity;

public sealed class QRDecoderTests : IDisposable
{
    public QRDecoderTests() => QRDecoder.Configure(null);

    public void Dispose() => QRDecoder.Configure(null);

    [Fact]
    public void Upper_and_lower_case_digits_decode_to_the_same_id()
    {
        string code = QrPictures.CodeFor(QrPictures.Id);

        Assert.Equal(QrPictures.Id, QRDecoder.Decode(code.ToUpperInvariant()));
        Assert.Equal(QrPictures.Id, QRDecoder.Decode(code.ToLowerInvariant()));
        Assert.Equal(QRDecoder.hex2bin("0aFf"), QRDecoder.hex2bin("0AfF"));
        Assert.Equal([0x0A, 0xFF], QRDecoder.hex2bin("0aFf"));
    }

    [Fact]
    public void The_shipped_test_code_has_96_digits_three_blocks_and_an_id_of_at_most_47_bytes()
    {
        string test = QRDecoder.Settings.TestCode;

        // Two digits make a byte, so 96 digits are 48 bytes or three AES blocks of 16. Padding
        // takes up 1 to 16 of them, which leaves 32 to 47 for the id.
        Assert.Equal(96, test.Length);
        Assert.Equal(48, QRDecoder.hex2bin(test).Length);
        string id = QRDecoder.Decode(test);
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(id), 32, 47);
    }

    /// <summary>
    /// A lone line feed makes the length odd and fails there, while a carriage return with line
    /// feed keeps it even and fails at the digits. Thirty digits are 15 bytes, one short of an AES
    /// block, so that case gets as far as the decryption.
    /// </summary>
    public static TheoryData<string?, Type, string> Failures()
    {
        string code = QrPictures.CodeFor(QrPictures.Id);
        return new TheoryData<string?, Type, string>
        {
            { null, typeof(ArgumentNullException), "hexdata" },
            { "", typeof(ArgumentNullException), "cipherText" },
            { code + "\n", typeof(ArgumentException), "hexdata should have even length" },
            { code + "\r\n", typeof(ArgumentException), "Not a hexadecimal digit." },
            { code[..^1], typeof(ArgumentException), "hexdata should have even length" },
            { "zz" + code[2..], typeof(ArgumentException), "Not a hexadecimal digit." },
            { code[..30], typeof(CryptographicException), "" },
            { QrPictures.CodeFor(QrPictures.Id, key: "AnotherKey000001"), typeof(CryptographicException), "" },
        };
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_malformed_or_foreign_code_is_thrown_to_the_caller(string? code, Type expected, string text)
    {
        Exception error = Assert.ThrowsAny<Exception>(() => QRDecoder.Decode(code!));

        Assert.IsAssignableFrom(expected, error);
        // Parameter name and message are searched together, so the expected text may come from
        // either.
        Assert.Contains(text, error is ArgumentException a ? a.ParamName + " " + a.Message : error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_id_that_is_no_text_is_refused_even_when_its_padding_is_valid()
    {
        // The same bytes as a foreign key's lucky decryption: valid padding around noise.
        string noise = QrPictures.CodeFor("\u0001\u0002\u0003");

        // Decryption succeeds here, so the exception has to come from the check on the decrypted
        // text.
        Assert.Throws<InvalidDataException>(() => QRDecoder.Decode(noise));
        Assert.Throws<InvalidDataException>(() => QRDecoder.Decode(QrPictures.CodeFor("")));
    }

    [Fact]
    public void Ciphertext_key_and_iv_are_checked_in_that_order()
    {
        // The first two calls also pass bad later arguments, so the reported name shows which
        // check ran first.
        Assert.Equal("cipherText", Assert.Throws<ArgumentNullException>(() => QRDecoder.DecryptStringFromBytes_Aes([], [], [])).ParamName);
        Assert.Equal("Key", Assert.Throws<ArgumentNullException>(() => QRDecoder.DecryptStringFromBytes_Aes([1], [], [])).ParamName);
        Assert.Equal("IV", Assert.Throws<ArgumentNullException>(() => QRDecoder.DecryptStringFromBytes_Aes([1], [1], null!)).ParamName);
    }

    [Fact]
    public void The_environment_overrides_the_files_key_and_iv_and_a_wrong_one_names_the_variable_not_the_value()
    {
        var environment = new Dictionary<string, string> { [QrCodeSettings.KeyVariable] = "AnotherKey000001" };
        // The lookup is passed in as a function, so the test leaves the real process environment
        // alone.
        QrCodeSettings settings = QrCodeSettings.Load(SettingsLoader.SettingsDirectory, v => environment.GetValueOrDefault(v));
        QRDecoder.Configure(settings);

        Assert.Equal(QrPictures.Id, QRDecoder.Decode(QrPictures.CodeFor(QrPictures.Id, key: "AnotherKey000001")));
        // The override replaces the key from the file, so codes made with the usual key no longer
        // decrypt.
        Assert.ThrowsAny<CryptographicException>(() => QRDecoder.Decode(QrPictures.CodeFor(QrPictures.Id)));

        // Twelve characters, where an AES IV needs 16 bytes. The error must come from Load, before
        // anything is decoded.
        environment[QrCodeSettings.IvVariable] = "short-secret";
        var error = Assert.Throws<SettingsException>(() => QrCodeSettings.Load(SettingsLoader.SettingsDirectory, v => environment.GetValueOrDefault(v)));
        Assert.Contains(QrCodeSettings.IvVariable, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("short-secret", error.Message, StringComparison.Ordinal);
    }
}
