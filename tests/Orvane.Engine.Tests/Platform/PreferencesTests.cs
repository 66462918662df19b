/*
 * Checks that Preferences stores typed values in a JSON file of the data folder and copes when
 * that file is damaged, odd or unreadable. Each change is written at once, and the state before it
 * is kept in a .bak file. Reload drops the values in memory, so the next access reads the disk
 * again, much as a restart would. Many tests write the file by hand first and then use a getter to
 * trigger the load. TempDataFolder gives each test its own folder and collects the logged errors.
 */
using Orvane.Engine.Platform;

namespace Orvane.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File(Preferences.FileName);

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        Preferences.SetInt("PracticeParts", 3);
        Preferences.SetFloat("Ratio", 0.1f);
        // Quotes and a letter outside ASCII check that text is escaped and restored exactly.
        Preferences.SetString("ZorlunId", "42 \"quoted\" \u00e9");
        // JSON numbers cannot express infinity or NaN, so these two check that such floats still
        // survive the file.
        Preferences.SetFloat("Huge", float.PositiveInfinity);
        Preferences.SetFloat("Odd", float.NaN);

        Preferences.Reload();

        Assert.Equal(3, Preferences.GetInt("PracticeParts"));
        Assert.Equal(0.1f, Preferences.GetFloat("Ratio"));
        Assert.Equal("42 \"quoted\" \u00e9", Preferences.GetString("ZorlunId"));
        Assert.Equal(float.PositiveInfinity, Preferences.GetFloat("Huge"));
        Assert.True(float.IsNaN(Preferences.GetFloat("Odd")));
        Assert.Empty(_folder.Errors);
    }

    [Fact]
    public void Reading_a_key_as_another_type_gives_the_default()
    {
        Preferences.SetInt("i", 7);
        Preferences.SetFloat("f", 2.5f);
        Preferences.SetString("s", "12");

        // Values are not converted between types: the text 12 is not parsed, 2.5 is not rounded
        // and the int 7 is not widened to a float.
        Assert.Equal(-1, Preferences.GetInt("s", -1));
        Assert.Equal(-1, Preferences.GetInt("f", -1));
        Assert.Equal(-1f, Preferences.GetFloat("i", -1f));
        Assert.Equal("none", Preferences.GetString("i", "none"));
        Assert.Equal(0, Preferences.GetInt("missing"));
        Assert.Equal("", Preferences.GetString("missing"));

        // Setting another type replaces the key's value and its type.
        Preferences.SetString("i", "now text");
        Assert.Equal(0, Preferences.GetInt("i"));
        Assert.Equal("now text", Preferences.GetString("i"));
    }

    [Fact]
    public void Every_change_is_on_disk_at_once()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetInt("b", 2);
        Preferences.DeleteKey("a");
        Preferences.Reload();
        Assert.False(Preferences.HasKey("a"));
        Assert.True(Preferences.HasKey("b"));

        Preferences.DeleteAll();
        Preferences.Reload();
        Assert.False(Preferences.HasKey("b"));
        // DeleteAll leaves a file without values behind instead of removing it.
        Assert.True(File.Exists(PrefsPath));
    }

    /// <summary>
    /// The rows cover text that is not JSON, an object cut off halfway, valid JSON whose root is
    /// not an object, an empty file and zero characters.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"ZorlunId\": {\"string\": \"abc\"")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\u0000\u0000\u0000")]
    public void A_damaged_file_with_no_backup_is_set_aside_and_preferences_start_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);

        // The first access loads the file, so this call is where the damage is found and the file
        // set aside.
        Assert.False(Preferences.HasKey("ZorlunId"));

        string aside = PrefsPath + ".corrupt-1";
        Assert.Equal(content, File.ReadAllText(aside));
        string error = Assert.Single(_folder.Errors);
        Assert.Contains(PrefsPath, error);
        Assert.Contains(aside, error);

        // The game goes on: new values land in a fresh file, the damaged one stays as it was.
        Preferences.SetString("ZorlunId", "7");
        Preferences.Reload();
        Assert.Equal("7", Preferences.GetString("ZorlunId"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("{\"PracticeParts\": {\"int\": 3")]
    [InlineData("\u0001\u0002")]
    public void A_damaged_file_falls_back_to_the_backup_which_survives_the_next_writes(string content)
    {
        Preferences.SetInt("PracticeParts", 5);
        Preferences.SetString("ZorlunId", "abc");
        Preferences.SetInt("PracticeScore", 900);
        string good = File.ReadAllText(PrefsPath);
        // This second write of the score makes the backup: the file now holds 1000, and .bak the
        // earlier state with 900.
        Preferences.SetInt("PracticeScore", 1000);
        Assert.Equal(good, File.ReadAllText(PrefsPath + ".bak"));
        File.WriteAllText(PrefsPath, content);
        Preferences.Reload();

        Assert.Equal(5, Preferences.GetInt("PracticeParts"));
        Assert.Equal("abc", Preferences.GetString("ZorlunId"));
        // Only the last change is lost, 1000 falling back to 900; the other two values come
        // through whole.
        Assert.Equal(900, Preferences.GetInt("PracticeScore"));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt-1"));
        Assert.Contains(PrefsPath + ".bak", Assert.Single(_folder.Errors));

        // The first write makes a good file again; only the second may replace the backup, with that good file.
        Preferences.SetInt("PracticeScore", 950);
        // The damaged file must not be copied over the only good state, so the backup still holds
        // 900 after this write. The next one moves 950 into it and puts 960 in the file.
        Assert.Equal(good, File.ReadAllText(PrefsPath + ".bak"));
        Preferences.SetInt("PracticeScore", 960);
        Preferences.Reload();
        Assert.Equal(960, Preferences.GetInt("PracticeScore"));
        Assert.Equal(5, Preferences.GetInt("PracticeParts"));
        Preferences.Reload();
        // The file is broken after Reload and the next read still notices, because loading waits
        // for the first access.
        File.WriteAllText(PrefsPath, "again broken");
        // The backup now gives 950, the state before the last write of 960.
        Assert.Equal(950, Preferences.GetInt("PracticeScore"));
    }

    /// <summary>
    /// An int outside its range goes to the nearest limit: 4294967296 becomes int.MaxValue. An
    /// extra field inside an entry is ignored, and so is a byte order mark at the start. An entry
    /// of an unknown type, or without a type, is dropped; null as the expected value means that the
    /// key must be absent. The intact ZorlunId entry has to survive each case.
    /// </summary>
    [Theory]
    [InlineData("{\"PracticeParts\": {\"int\": 4294967296}, \"ZorlunId\": {\"string\": \"abc\"}}", "PracticeParts", int.MaxValue)]
    [InlineData("{\"PracticeParts\": {\"int\": -99999999999}, \"ZorlunId\": {\"string\": \"abc\"}}", "PracticeParts", int.MinValue)]
    [InlineData("{\"PracticeParts\": {\"int\": 2, \"note\": \"x\"}, \"ZorlunId\": {\"string\": \"abc\"}}", "PracticeParts", 2)]
    [InlineData("\uFEFF{\"PracticeParts\": {\"int\": 3}, \"ZorlunId\": {\"string\": \"abc\"}}", "PracticeParts", 3)]
    [InlineData("{\"Odd\": {\"bool\": true}, \"Flat\": 5, \"ZorlunId\": {\"string\": \"abc\"}}", "Odd", null)]
    public void Out_of_range_or_odd_entries_are_clamped_or_dropped_alone(string content, string key, int? expected)
    {
        File.WriteAllText(PrefsPath, content);

        Assert.Equal("abc", Preferences.GetString("ZorlunId"));
        Assert.Equal(expected.HasValue, Preferences.HasKey(key));
        if (expected.HasValue)
        {
            Assert.Equal(expected.Value, Preferences.GetInt(key));
        }

        // One odd entry does not make the file damaged: nothing is set aside and no error is
        // logged.
        Assert.False(File.Exists(PrefsPath + ".corrupt-1"));
        Assert.Empty(_folder.Errors);
    }

    [Fact]
    public void A_float_beyond_its_range_is_clamped()
    {
        // The largest float is about 3.4e38, so 1e39 would turn into infinity in a plain
        // conversion; it has to stop at the limit instead.
        File.WriteAllText(PrefsPath, "{\"Ratio\": {\"float\": 1e39}, \"Low\": {\"float\": -1e39}}");

        Assert.Equal(float.MaxValue, Preferences.GetFloat("Ratio"));
        Assert.Equal(float.MinValue, Preferences.GetFloat("Low"));
        Assert.False(File.Exists(PrefsPath + ".corrupt-1"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_not_corruption_it_is_left_alone_and_not_written_over()
    {
        Preferences.SetInt("PracticeParts", 4);
        // The second write is needed to get a backup: .bak then holds 4 and the file 5.
        Preferences.SetInt("PracticeParts", 5);

        // Reading a folder fails like a permission error does (the tests may run as root, who reads everything).
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        Preferences.Reload();

        // The value comes from the backup, as the file itself cannot be read.
        Assert.Equal(4, Preferences.GetInt("PracticeParts"));
        Preferences.SetInt("PracticeParts", 6);
        Preferences.SetInt("PracticeParts", 7);

        // The folder still stands in the file's place, so neither write replaced it, and nothing
        // was set aside as corrupt.
        Assert.True(Directory.Exists(PrefsPath));
        Assert.False(File.Exists(PrefsPath + ".corrupt-1"));
        // One error is for the failed read and one for the writes: the second failed write is not
        // logged again.
        Assert.Equal(2, _folder.Errors.Count);
        Assert.Contains("not written over", _folder.Errors[0]);
        Assert.Contains("could not be written", _folder.Errors[1]);
    }

    [Fact]
    public void Text_from_the_file_cannot_forge_log_lines()
    {
        var lines = new List<string>();
        // Captures lines of all levels, because a dropped entry is not logged as an error and
        // would be missing from the folder's Errors.
        void Capture(Orvane.Engine.Core.LogLevel level, string message) => lines.Add(message);
        Orvane.Engine.Core.Log.LineWritten += Capture;
        try
        {
            // The doubled backslashes leave JSON escapes in the file, so the parsed key holds a
            // real line break and a real escape character.
            File.WriteAllText(PrefsPath, "{\"x\\nE forged line\\u001b[2J\": 5}");
            Assert.False(Preferences.HasKey("x"));
        }
        finally
        {
            Orvane.Engine.Core.Log.LineWritten -= Capture;
        }

        string line = Assert.Single(lines);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u001b', line);
        // The key is logged with both characters escaped again, so it stays on one line and cannot
        // control a terminal.
        Assert.Contains("x\\nE forged line\\u001B[2J", line);
    }

    [Fact]
    public void Preferences_follow_the_data_folder()
    {
        Preferences.SetString("ZorlunId", "first");
        string other = Path.Combine(_folder.Dir, "other");

        DataFolder.Configure(other);
        // No Reload is called: values in memory belong to their folder, and a new folder starts
        // without them.
        Assert.False(Preferences.HasKey("ZorlunId"));
        Preferences.SetString("ZorlunId", "second");

        DataFolder.Configure(_folder.Dir);
        // Going back finds the first value, so the second was written only to the other folder.
        Assert.Equal("first", Preferences.GetString("ZorlunId"));
    }
}
