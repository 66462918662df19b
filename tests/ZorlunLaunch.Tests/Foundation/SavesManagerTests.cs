/*
 * Checks SavesManager from saving a record to recovering a damaged one. A record type is
 * registered under a fixed name, Save writes that name with the fields to a file chosen by folder,
 * version, slot and key, and Load accepts the file only if the stored name matches the requested
 * type. LoadOrRecover adds the fallback: it sets a bad file aside and tries the .bak copy that an
 * earlier save left. Tests make bad files with SaveFileBuilder or by cutting good ones.
 * Registration, configuration and slot are static, so each test works inside a FoundationScope.
 */
using OrvaneGames.SaveSystem;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Foundation;

public sealed class SavesManagerTests : IDisposable
{
    /// <summary>
    /// The names written into the files in place of the .NET type names. Hand-made files have to
    /// use the same ones to be accepted.
    /// </summary>
    private const string ShopName = "Test.ShopSave";
    private const string KitchenName = "Test.KitchenSink";

    private readonly FoundationScope _scope = new();

    /// <summary>
    /// Registration has to come before any save or load of these types. The counter is static and
    /// would otherwise carry over from an earlier test.
    /// </summary>
    public SavesManagerTests()
    {
        SavesManager.RegisterRecord<ShopSave>(ShopName);
        SavesManager.RegisterRecord<KitchenSink>(KitchenName);
        TrapRecord.Constructed = 0;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Built by hand rather than asked from SavesManager, so the layout itself is under test. It
    /// stays on the "default" slot when a test changes slots.
    /// </summary>
    private string DefaultPath(string file) => Path.Combine(_scope.DataDir, "saves", "1.00", "default", file);

    [Fact]
    public void Without_settings_a_record_lands_in_the_default_layout_and_reads_back()
    {
        Assert.False(SavesManager.FileExists("Shop"));

        SavesManager.Save(new ShopSave { PartsPurchased = 3, Money = 250 }, "Shop");

        Assert.True(File.Exists(DefaultPath("Shop.sav")));
        Assert.True(SavesManager.FileExists("Shop"));
        Assert.False(SavesManager.FileExists("GameSettings"));
        Assert.Equal(Path.Combine(_scope.DataDir, "saves"), SavesManager.GetSaveDataRootPath());
        Assert.Equal(Path.Combine(_scope.DataDir, "saves", "1.00", "default"), SavesManager.GetSaveDataPath());
        Assert.Equal(new ShopSave { PartsPurchased = 3, Money = 250 }, SavesManager.Load<ShopSave>("Shop"));
    }

    [Fact]
    public void Every_kind_of_field_reads_back_unchanged()
    {
        // The values sit where a conversion would lose something: the smallest long, fractions
        // with no exact binary form, accented letters and a character outside the basic plane.
        // Missing is set to null over its initial "default", so a null that was skipped when
        // writing would be noticed.
        var record = new KitchenSink
        {
            Flag = true,
            Count = -7,
            Big = long.MinValue,
            Ratio = 0.1f,
            Precise = Math.PI,
            Text = "Zorlun \u00e9\u00e8 \U0001F680",
            Missing = null,
            Field = 42,
        };

        SavesManager.Save(record, "Kitchen");

        Assert.Equal(record, SavesManager.Load<KitchenSink>("Kitchen"));
    }

    [Fact]
    public void Settings_choose_folder_version_slot_and_extension()
    {
        SavesManager.Configure(new SaveSystemSettings
        {
            SaveDataFolder = "profiles",
            SaveDataExtension = ".dat",
            SaveDataVersion = "2.5",
            DefaultSaveDataSlot = "pilot",
        });

        SavesManager.Save(new ShopSave { Money = 9 }, "Shop");

        string path = Path.Combine(_scope.DataDir, "profiles", "2.5", "pilot", "Shop.dat");
        Assert.True(File.Exists(path));
        Assert.Equal(path, SavesManager.GetSaveFilePath("Shop"));
        Assert.True(SavesManager.FileExists("Shop"));
        Assert.Equal(9, SavesManager.Load<ShopSave>("Shop")!.Money);
        Assert.False(File.Exists(DefaultPath("Shop.sav")));
    }

    [Fact]
    public void Slots_are_listed_and_kept_apart()
    {
        Assert.Empty(SavesManager.ListSaveSlots());

        SavesManager.Save(new ShopSave { Money = 1 }, "Shop");
        SavesManager.ChangeSaveSlot("second");
        // The key is the same but the slot is part of the path, so the first slot's file is not
        // seen from here.
        Assert.False(SavesManager.FileExists("Shop"));
        SavesManager.Save(new ShopSave { Money = 2 }, "Shop");

        Assert.Equal(["default", "second"], SavesManager.ListSaveSlots());
        Assert.Equal(2, SavesManager.Load<ShopSave>("Shop")!.Money);
        SavesManager.ChangeSaveSlot("default");
        Assert.Equal(1, SavesManager.Load<ShopSave>("Shop")!.Money);
    }

    [Fact]
    public void DeleteSaveFiles_removes_every_version_and_slot_and_the_preferences()
    {
        SavesManager.Save(new ShopSave(), "Shop");
        SavesManager.ChangeSaveSlot("second");
        SavesManager.Save(new ShopSave(), "Shop");
        // A folder of another version, which shows that the deletion starts at the root and not at
        // the current version.
        Directory.CreateDirectory(Path.Combine(_scope.DataDir, "saves", "0.90", "old"));
        Preferences.SetString("ZorlunId", "12");

        SavesManager.DeleteSaveFiles();

        Assert.False(Directory.Exists(SavesManager.GetSaveDataRootPath()));
        Assert.False(Preferences.HasKey("ZorlunId"));
        // Checked again after a reload, so a removal made only in memory would not pass.
        Preferences.Reload();
        Assert.False(Preferences.HasKey("ZorlunId"));
    }

    [Fact]
    public void DeleteSaveFiles_without_a_save_data_path_keeps_folders_but_clears_preferences()
    {
        SavesManager.ChangeSaveSlot("other");
        SavesManager.Save(new ShopSave(), "Shop");
        // Nothing was ever saved in "default", so the current slot has no folder. DeleteSaveFiles
        // then leaves the whole root alone, including the slot "other", but still clears the
        // preferences.
        SavesManager.ChangeSaveSlot("default");
        Preferences.SetInt("PracticeScore", 900);

        SavesManager.DeleteSaveFiles();

        Assert.Equal(["other"], SavesManager.ListSaveSlots());
        Assert.False(Preferences.HasKey("PracticeScore"));
    }

    [Fact]
    public void Saving_over_a_file_replaces_its_whole_content()
    {
        // The first file is over 400 bytes longer than the second, so a write that did not shorten
        // the file would leave a tail of old bytes.
        SavesManager.Save(new KitchenSink { Text = new string('x', 500) }, "Kitchen");
        SavesManager.Save(new KitchenSink { Text = "short" }, "Kitchen");

        Assert.Equal("short", SavesManager.Load<KitchenSink>("Kitchen")!.Text);

        SavesManager.ChangeSaveSlot("fresh");
        SavesManager.Save(new KitchenSink { Text = "short" }, "Kitchen");
        // Compares the overwritten file in "default" with one written once in a fresh slot; equal
        // bytes mean nothing of the long text is left.
        Assert.Equal(File.ReadAllBytes(SavesManager.GetSaveFilePath("Kitchen")), File.ReadAllBytes(DefaultPath("Kitchen.sav")));
    }

    [Fact]
    public void A_failing_disk_write_propagates_and_leaves_the_last_good_save()
    {
        SavesManager.Save(new ShopSave { Money = 100 }, "Shop");
        AtomicFile.Protect(DefaultPath("Shop.sav"));

        // A disk error reaches the caller, unlike a record that cannot be serialized, which is
        // only logged. Callers of Save have to expect it.
        var error = Assert.ThrowsAny<Exception>(() => SavesManager.Save(new ShopSave { Money = 5 }, "Shop"));

        // Which of the two is thrown depends on how the platform reports a protected file.
        Assert.True(error is IOException or UnauthorizedAccessException, error.ToString());

        Assert.Equal(100, SavesManager.Load<ShopSave>("Shop")!.Money);
    }

    [Fact]
    public void A_record_that_cannot_be_serialized_is_logged_and_writes_nothing()
    {
        SavesManager.Save(new ShopSave { Money = 100 }, "Shop");

        // The failure has to come before the file is touched: "Shop" keeps its 100 and "Other" is
        // never created.
        SavesManager.Save(new Unregistered(), "Shop");
        SavesManager.Save(new Unregistered(), "Other");

        Assert.Equal(100, SavesManager.Load<ShopSave>("Shop")!.Money);
        Assert.False(SavesManager.FileExists("Other"));
        var lines = _scope.Lines.Where(l => l.Text.StartsWith("Save failed. Error: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        // The lines are logged below or beside the error level, so looking at _scope.Errors would
        // not find them.
        Assert.All(lines, l => Assert.NotEqual(LogLevel.Error, l.Level));
        Assert.Contains(nameof(Unregistered), lines[0].Text);
    }

    [Fact]
    public void An_empty_record_reads_back_as_none()
    {
        // Saving null writes a valid file that says "no record". Load then returns null, whereas a
        // missing file makes it throw.
        SavesManager.Save(null, "Shop");

        Assert.True(SavesManager.FileExists("Shop"));
        Assert.Null(SavesManager.Load<ShopSave>("Shop"));
    }

    /// <summary>
    /// Load takes a key and not a path, so the backup is copied to the key "Probe" and read from
    /// there. The backup and the "Shop" file stay as they are.
    /// </summary>
    private ShopSave ReadBackup()
    {
        byte[] bytes = File.ReadAllBytes(PathFor("Shop") + ".bak");
        File.WriteAllBytes(PathFor("Probe"), bytes);
        return SavesManager.Load<ShopSave>("Probe")!;
    }

    [Fact]
    public void Loading_a_missing_file_or_an_unregistered_type_is_an_error()
    {
        Assert.Throws<FileNotFoundException>(() => SavesManager.Load<ShopSave>("Shop"));
        // No "Shop" file exists here either, so the different exception shows that the type is
        // checked before the file is looked for.
        Assert.Throws<InvalidOperationException>(() => SavesManager.Load<Unregistered>("Shop"));
    }

    /// <summary>
    /// Each row has a label, the file's bytes and a piece of the expected message. The rows go from
    /// a wrong header to wrong content. "Huge length" announces int.MaxValue bytes and supplies
    /// none, so the loader must not trust the number. "Overlong length" puts 7 bits in its fifth
    /// byte, where a 32-bit number has room for 4. In "invalid utf-8", 0xC3 opens a two-byte
    /// character but 0x28 cannot continue it.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "empty", [], "not a save file" },
        { "garbage", "MZ\u0090\0 this is no save"u8.ToArray(), "not a save file" },
        { "json", "{\"Money\":5}"u8.ToArray(), "not a save file" },
        { "future version", SaveFileBuilder.Build(w => w.Write((byte)0), version: 9), "format version 9" },
        { "bad marker", SaveFileBuilder.Build(w => w.Write((byte)5)), "damaged" },
        { "unknown tag", SaveFileBuilder.Record(ShopName, ("Money", 99, w => w.Write(1))), "unknown value tag" },
        { "bool not 0/1", SaveFileBuilder.Record(ShopName, ("Flag", SaveFileBuilder.Bool, w => w.Write((byte)2))), "true/false" },
        { "wrong tag for field", SaveFileBuilder.Record(ShopName, ("Money", SaveFileBuilder.String, w => w.Write("lots"))), "field 'Money'" },
        { "field twice", SaveFileBuilder.Record(ShopName, SaveFileBuilder.IntField("Money", 1), SaveFileBuilder.IntField("Money", 2)), "appears twice" },
        { "trailing bytes", [.. SaveFileBuilder.Record(ShopName, SaveFileBuilder.IntField("Money", 1)), 0], "unexpected bytes" },
        { "huge length", SaveFileBuilder.Build(w => { w.Write((byte)1); w.Write7BitEncodedInt(int.MaxValue); }), "truncated" },
        { "overlong length", SaveFileBuilder.Build(w => { w.Write((byte)1); w.Write(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x7F }); }), "out of range" },
        { "invalid utf-8", SaveFileBuilder.Build(w => { w.Write((byte)1); w.Write((byte)2); w.Write(new byte[] { 0xC3, 0x28 }); }), "UTF-8" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_files_are_refused_with_the_file_named(string label, byte[] content, string problem)
    {
        File.WriteAllBytes(PathFor("Shop"), content);

        var error = Assert.Throws<InvalidDataException>(() => SavesManager.Load<ShopSave>("Shop"));

        // The label is passed as the failure message, to tell which row went wrong.
        Assert.True(error.Message.Contains(DefaultPath("Shop.sav"), StringComparison.Ordinal), label);
        Assert.Contains(problem, error.Message);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_its_backup_read_instead(string label, byte[] content, string problem)
    {
        // Two saves are needed to get a backup: the second moves 100 into .bak and makes 120 the
        // main file. Recovery therefore returns 100, and the 120 is lost with the damaged file.
        SavesManager.Save(new ShopSave { Money = 100, PartsPurchased = 1 }, "Shop");
        SavesManager.Save(new ShopSave { Money = 120, PartsPurchased = 1 }, "Shop");
        File.WriteAllBytes(PathFor("Shop"), content);

        ShopSave? loaded = SavesManager.LoadOrRecover<ShopSave>("Shop");

        Assert.Equal((100, 1), (loaded!.Money, loaded.PartsPurchased));
        Assert.Equal(content, File.ReadAllBytes(PathFor("Shop") + ".corrupt-1"));
        string error = Assert.Single(_scope.Errors);
        Assert.True(error.Contains(problem, StringComparison.Ordinal), label);
        Assert.Contains(PathFor("Shop") + ".bak", error);

        // The backup stays the last good copy until a good file has been written again.
        SavesManager.Save(new ShopSave { Money = 130 }, "Shop");
        Assert.Equal(100, ReadBackup().Money);
        SavesManager.Save(new ShopSave { Money = 140 }, "Shop");
        // The 130 was a good main file when 140 was written, so it has now replaced 100 as the
        // backup.
        Assert.Equal(130, ReadBackup().Money);
    }

    [Fact]
    public void With_both_copies_damaged_the_caller_gets_none_and_both_are_kept_aside()
    {
        SavesManager.Save(new ShopSave { Money = 100 }, "Shop");
        SavesManager.Save(new ShopSave { Money = 120 }, "Shop");
        File.WriteAllBytes(PathFor("Shop"), [1, 2, 3]);
        File.WriteAllBytes(PathFor("Shop") + ".bak", [4, 5]);

        // Null means the caller must use its own defaults. Both bad files are kept under names of
        // their own, and the two failures give one logged error.
        Assert.Null(SavesManager.LoadOrRecover<ShopSave>("Shop"));

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(PathFor("Shop") + ".corrupt-1"));
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(PathFor("Shop") + ".bak.corrupt-1"));
        Assert.Contains("starting from the defaults", Assert.Single(_scope.Errors));
    }

    [Fact]
    public void Every_truncation_of_a_good_file_is_refused()
    {
        SavesManager.Save(new KitchenSink { Text = "full text", Field = 3 }, "Kitchen");
        string path = SavesManager.GetSaveFilePath("Kitchen");
        byte[] whole = File.ReadAllBytes(path);

        // Stops one byte short of the full length, because the whole file is valid. Length 0
        // covers the empty file, and a cut between two fields must be refused as well as one
        // inside a value.
        for (int length = 0; length < whole.Length; length++)
        {
            File.WriteAllBytes(path, whole[..length]);
            var error = Assert.Throws<InvalidDataException>(() => SavesManager.Load<KitchenSink>("Kitchen"));
            Assert.Contains(path, error.Message);
        }
    }

    /// <summary>
    /// Covers a framework type, the full .NET name of a type that really exists in this assembly,
    /// and a plain name that was never registered. Names are looked up among the registered records
    /// and not resolved as .NET types; building a TrapRecord would raise its counter.
    /// </summary>
    [Theory]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("ZorlunLaunch.Tests.Foundation.SavesManagerTests+TrapRecord, ZorlunLaunch.Tests")]
    [InlineData("Test.Trap")]
    public void A_file_naming_a_foreign_type_is_refused_without_building_anything(string typeName)
    {
        File.WriteAllBytes(PathFor("Shop"), SaveFileBuilder.Record(typeName, SaveFileBuilder.IntField("Money", 1)));

        var error = Assert.Throws<InvalidDataException>(() => SavesManager.Load<ShopSave>("Shop"));

        Assert.Contains($"'{typeName}', which is not a registered save record", error.Message);
        Assert.Equal(0, TrapRecord.Constructed);
    }

    [Fact]
    public void A_file_holding_another_registered_record_is_refused()
    {
        // The key only picks the file. The record name inside decides the type, so a valid file of
        // another registered type is still refused.
        SavesManager.Save(new KitchenSink(), "Shop");

        var error = Assert.Throws<InvalidDataException>(() => SavesManager.Load<ShopSave>("Shop"));

        Assert.Contains($"holds a '{KitchenName}' record, not the requested '{ShopName}'", error.Message);
    }

    [Fact]
    public void Fields_of_another_layout_are_skipped_and_missing_ones_keep_their_defaults()
    {
        // "Retired" matches no member and is skipped. PartsPurchased is absent, so it keeps the 1
        // from its initializer instead of becoming 0.
        File.WriteAllBytes(PathFor("Shop"), SaveFileBuilder.Record(
            ShopName,
            SaveFileBuilder.IntField("Money", 70),
            ("Retired", SaveFileBuilder.String, w => w.Write("old"))));

        Assert.Equal(new ShopSave { Money = 70, PartsPurchased = 1 }, SavesManager.Load<ShopSave>("Shop"));
    }

    [Fact]
    public void Registration_is_idempotent_and_refuses_clashes_and_unstorable_members()
    {
        // The same type under the same name is accepted again, so start-up code may run twice. A
        // second name for a type or a second type for a name is refused, since either would make
        // the stored name ambiguous.
        SavesManager.RegisterRecord<ShopSave>(ShopName);

        Assert.Throws<ArgumentException>(() => SavesManager.RegisterRecord<ShopSave>("Another.Name"));
        Assert.Throws<ArgumentException>(() => SavesManager.RegisterRecord<TrapRecord>(ShopName));
        var error = Assert.Throws<ArgumentException>(() => SavesManager.RegisterRecord<WithList>("Test.List"));
        Assert.Contains("'Items'", error.Message);
        Assert.Throws<ArgumentException>(() => SavesManager.RegisterRecord<WithReadOnlyField>("Test.ReadOnly"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void Names_that_would_leave_the_save_folder_are_refused(string name)
    {
        // Keys and slot names both become part of a path, so the same rule holds for both. The
        // backslash is in the list too, although it separates folders on some platforms only.
        Assert.Throws<ArgumentException>(() => SavesManager.Save(new ShopSave(), name));
        Assert.Throws<ArgumentException>(() => SavesManager.FileExists(name));
        Assert.Throws<ArgumentException>(() => SavesManager.ChangeSaveSlot(name));
    }

    [Theory]
    [InlineData("{\"SaveDataFolder\": \"../up\"}", "SaveDataFolder")]
    [InlineData("{\"SaveDataVersion\": \"\"}", "SaveDataVersion")]
    [InlineData("{\"DefaultSaveDataSlot\": \"a/b\"}", "DefaultSaveDataSlot")]
    [InlineData("{\"SaveDataExtension\": \"/x\"}", "SaveDataExtension")]
    public void Settings_files_with_unusable_names_are_refused_naming_the_field(string json, string field)
    {
        // The names are checked while parsing, so unusable settings never reach Configure.
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Parse<SaveSystemSettings>(json, SavesManager.SettingsFileName));

        Assert.Equal(field, error.Field);
        Assert.StartsWith(SavesManager.SettingsFileName, error.Message);
    }

    [Fact]
    public void A_settings_file_gives_its_values_and_keeps_defaults_for_the_rest()
    {
        // The field starts with a small letter here and still matches SaveDataExtension.
        var settings = SettingsLoader.Parse<SaveSystemSettings>("{\"saveDataExtension\": \".bin\"}", SavesManager.SettingsFileName);

        Assert.Equal(".bin", settings.SaveDataExtension);
        Assert.Equal("saves", settings.SaveDataFolder);
        Assert.Equal("1.00", settings.SaveDataVersion);
        Assert.Equal("default", settings.DefaultSaveDataSlot);
    }

    /// <summary>
    /// Creates the folder as well, because a raw File.WriteAllBytes does not, unlike
    /// SavesManager.Save.
    /// </summary>
    private string PathFor(string key)
    {
        string path = SavesManager.GetSaveFilePath(key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    /// <summary>
    /// A record type, so Assert.Equal compares values. The initial 1 for PartsPurchased tells a
    /// field missing from the file apart from a stored 0.
    /// </summary>
    public sealed record ShopSave
    {
        public int PartsPurchased { get; set; } = 1;

        public int Money { get; set; }
    }

    /// <summary>
    /// Holds one member of each kind that can be stored, including a public field. Derived has no
    /// setter and is computed from Count; it does not stop registration.
    /// </summary>
    public sealed record KitchenSink
    {
        public int Field;

        public bool Flag { get; set; }

        public int Count { get; set; }

        public long Big { get; set; }

        public float Ratio { get; set; }

        public double Precise { get; set; }

        public string? Text { get; set; } = "default";

        public string? Missing { get; set; } = "default";

        public int Derived => Count * 2;
    }

    /// <summary>
    /// Left out of the registration on purpose, to trigger the errors for unknown types.
    /// </summary>
    public sealed class Unregistered
    {
        public int Money { get; set; }
    }

    public sealed class TrapRecord
    {
        /// <summary>
        /// Counts constructions, so a test can prove that a refused file created no object.
        /// </summary>
        public TrapRecord() => Constructed++;

        public static int Constructed { get; set; }

        public int Money { get; set; }
    }

    /// <summary>
    /// A list is not a storable kind, so registration must fail and name the member.
    /// </summary>
    public sealed class WithList
    {
        public List<int> Items { get; set; } = new();
    }

    /// <summary>
    /// A read-only field could be written to a file but not filled when loading, so registration
    /// refuses the type.
    /// </summary>
    public sealed class WithReadOnlyField
    {
        public readonly int Value = 3;
    }
}
