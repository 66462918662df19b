/*
 * Checks that minted codes, demo files and a new database agree on ids and names. MintTests mints
 * through Server.Admin and undoes the encryption with its own Decrypt, so the result is compared
 * with what a holder of the game's key would read. DemoRosterTests starts its server with the demo
 * option on and reads the characters and the leaderboard over HTTP.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using ZorlunLaunch.Server.Admin;
using ZorlunLaunch.Server.Tests.Support;

namespace ZorlunLaunch.Server.Tests.Admin;

public sealed class MintTests : ServerTest
{
    // The development key and IV the game reads from assets/settings/QrCodeSettings.json.
    private static readonly byte[] Key = Encoding.UTF8.GetBytes("ZorlunDevKey0001");
    /// <summary>
    /// Key and IV are 16 bytes each, which means AES-128 and one full CBC block.
    /// </summary>
    private static readonly byte[] Iv = Encoding.UTF8.GetBytes("ZorlunDevIV00001");

    /// <summary>
    /// Reverses a code in three steps: hex to bytes, AES-CBC with PKCS7 padding, then UTF-8 text. A
    /// wrong key nearly always shows up as a padding exception.
    /// </summary>
    private static string Decrypt(string hex)
    {
        using var aes = Aes.Create();
        aes.Key = Key;
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromHexString(hex), Iv, PaddingMode.PKCS7));
    }

    /// <summary>
    /// The lengths exercise the padding: 8 characters fill one block, 47 need three with a single
    /// byte of padding. With null the server picks the id.
    /// </summary>
    [Theory]
    [InlineData("fixed-id")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789ABCDEFGHIJK")]
    [InlineData(null)]
    public async Task A_minted_code_decrypts_with_the_games_key_to_the_new_id_which_the_server_knows(string? id)
    {
        var minted = await Server.Admin.MintAsync("Trosk #12", id);

        Assert.Matches("^[0-9A-F]+$", minted.Code);
        Assert.Equal(minted.Id, Decrypt(minted.Code));
        // Compares only when an id was passed in; for null the expected value is the minted id
        // itself.
        Assert.Equal(id ?? minted.Id, minted.Id);
        Assert.Equal(HttpStatusCode.OK, (await Client.PostAsync($"zorlun/{minted.Id}/device-1")).Status);
    }

    /// <summary>
    /// Each row breaks the shape in one way, such as a missing space, a lower-case kind, a leading
    /// zero, no number or a trailing space.
    /// </summary>
    [Theory]
    [InlineData("Quibb#24")]
    [InlineData("quibb #24")]
    [InlineData("Big Quibb #24")]
    [InlineData("Quibb #024")]
    [InlineData("Quibb #")]
    [InlineData("Dragon #3")]
    [InlineData("Quibb #24 ")]
    public async Task Only_well_formed_names_are_minted(string name)
    {
        await Assert.ThrowsAsync<ArgumentException>(() => Server.Admin.MintAsync(name));
    }

    /// <summary>
    /// Each attempt has one thing wrong: #25 is free but its id is taken, "other" is free but #24
    /// is taken, and #26 is free but its id contains a space. Clashes and malformed input raise
    /// different exceptions.
    /// </summary>
    [Fact]
    public async Task A_taken_id_name_or_number_of_a_kind_is_not_minted_twice()
    {
        await Server.Admin.MintAsync("Quibb #24", "pilot");

        await Assert.ThrowsAsync<InvalidOperationException>(() => Server.Admin.MintAsync("Quibb #25", "pilot"));
        await Assert.ThrowsAsync<InvalidOperationException>(() => Server.Admin.MintAsync("Quibb #24", "other"));
        await Assert.ThrowsAsync<ArgumentException>(() => Server.Admin.MintAsync("Quibb #26", "bad id"));
    }

    [Fact]
    public void The_picture_is_a_png()
    {
        var png = QrCodes.Png("1D6362D0B3DA14028443DD7DB7630ECE");

        // These eight bytes are the standard PNG signature; the symbol drawn in the picture is not
        // examined here.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
    }

    /// <summary>
    /// Ties three things together: the roster, the files in the repository and the key. Changing a
    /// demo id or the key means the files must be made again.
    /// </summary>
    [Fact]
    public void The_committed_demo_codes_are_the_demo_rosters_ids_under_the_development_key()
    {
        var folder = Path.Combine(Repository.Root, "assets", "demo-codes");
        foreach (var (id, _) in Roster.DemoCharacters)
        {
            var code = File.ReadAllText(Path.Combine(folder, id + ".txt")).Trim();
            Assert.Equal(id, Decrypt(code));
            Assert.True(File.Exists(Path.Combine(folder, id + ".png")), id + ".png is missing");
        }
    }
}

/// <summary>A new database with the demo roster on: the demo characters, and rivals on this week's board.</summary>
public sealed class DemoRosterTests : ServerTest
{
    /// <summary>
    /// Copies the given options and changes only Demo, so the other test settings stay in force.
    /// </summary>
    protected override GameServerOptions Adjust(GameServerOptions options) => options with { Demo = true };

    [Fact]
    public async Task A_new_database_has_one_demo_character_per_kind_and_a_live_board()
    {
        var board = await Client.PostAsync("leaderboard-mobile");
        var rows = board.Json.EnumerateArray().ToList();

        foreach (var (id, name) in Roster.DemoCharacters)
        {
            var info = await Client.PostAsync($"zorlun/{id}/device-{id}");
            Assert.Equal(name, info.Json.GetProperty("zorlun").GetProperty("name").GetString());
        }

        Assert.True(rows.Count >= 10);
        // Pairs each row with the next one and allows ties: 30, 30, 20 passes, 20, 30 does not.
        Assert.True(rows.Zip(rows.Skip(1)).All(p => p.First.GetProperty("score").GetInt32() >= p.Second.GetProperty("score").GetInt32()));
    }
}
