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
        Preferences.SetString("ZorlunId", "42 \"quoted\" \u00e9");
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
        Assert.True(File.Exists(PrefsPath));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"ZorlunId\": {\"string\": \"abc\"")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ZorlunId\": \"abc\"}")]
    [InlineData("{\"PracticeParts\": {\"int\": 1.5}}")]
    [InlineData("{\"PracticeParts\": {\"int\": 1, \"string\": \"x\"}}")]
    [InlineData("{\"PracticeParts\": {\"bool\": true}}")]
    [InlineData("")]
    public void An_unreadable_file_is_set_aside_and_preferences_start_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);

        Assert.False(Preferences.HasKey("ZorlunId"));
        Assert.False(Preferences.HasKey("PracticeParts"));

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

    [Fact]
    public void Preferences_follow_the_data_folder()
    {
        Preferences.SetString("ZorlunId", "first");
        string other = Path.Combine(_folder.Dir, "other");

        DataFolder.Configure(other);
        Assert.False(Preferences.HasKey("ZorlunId"));
        Preferences.SetString("ZorlunId", "second");

        DataFolder.Configure(_folder.Dir);
        Assert.Equal("first", Preferences.GetString("ZorlunId"));
    }
}
