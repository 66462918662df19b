/*
 * Exercises the settings loader on three levels: parsing JSON text into the ProbeSettings type
 * declared below, loading files from a temporary folder, and loading the balance and score files
 * that ship with the game. Failures are expected as a SettingsException whose FileName, Field and
 * message lead a designer to the mistake. ProbeSettings and ProbeEntry cover the member kinds
 * under test: numbers, text, lists, nested objects, an enum and a nullable number.
 */
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Settings;

public sealed class SettingsLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name gives each
    /// case its own folder and no case sees files left by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorlun-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsLoaderTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// The order matters: Small is 0 and Large is 1, so a label given as the number 1 must come out
    /// as Large, while a missing one stays at Small.
    /// </summary>
    public enum ProbeKind
    {
        Small,
        Large,
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Members_match_in_any_case_and_missing_ones_keep_their_defaults()
    {
        // Speed and Optional are left out on purpose, so the last two checks see the defaults. The
        // names mix upper and lower case to show that matching ignores it, in nested entries too.
        var probe = SettingsLoader.Parse<ProbeSettings>(
            """{ "count": 9, "NAME": "moon", "steps": [3, 4], "Entries": [{ "level": 2 }], "kind": "Large" }""",
            "Probe.json");

        Assert.Equal(9, probe.Count);
        Assert.Equal("moon", probe.Name);
        Assert.Equal([3, 4], probe.Steps);
        Assert.Equal(2, Assert.Single(probe.Entries).Level);
        Assert.Equal(ProbeKind.Large, probe.Kind);
        Assert.Equal(1.5f, probe.Speed);
        Assert.Null(probe.Optional);
    }

    [Fact]
    public void Labels_may_be_given_by_number_and_designer_comments_are_allowed()
    {
        // Besides the comment line, the text has a comma after its last member, which strict JSON
        // would refuse as well.
        var probe = SettingsLoader.Parse<ProbeSettings>(
            """
            {
              // the big one
              "Kind": 1,
            }
            """,
            "Probe.json");

        Assert.Equal(ProbeKind.Large, probe.Kind);
    }

    /// <summary>
    /// The field is written as a path from the root, with list positions counted from 0: the
    /// misspelt member of the second entry is Entries[1].Levle. Since names match in any case,
    /// "count" and "Count" are the same member given twice, and the second spelling is the one
    /// reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "Count": 1, "Bogus": 2 }""", "Bogus", "is not a setting of ProbeSettings")]
    [InlineData("""{ "Entries": [{ "Level": 1 }, { "Levle": 2 }] }""", "Entries[1].Levle", "is not a setting of ProbeEntry")]
    [InlineData("""{ "Count": "seven" }""", "Count", "must be a whole number")]
    [InlineData("""{ "Count": 2.5 }""", "Count", "must be a whole number")]
    [InlineData("""{ "Count": 99999999999 }""", "Count", "must be a whole number")]
    [InlineData("""{ "Speed": true }""", "Speed", "must be a number")]
    [InlineData("""{ "Steps": [1, 2, "x"] }""", "Steps[2]", "must be a whole number")]
    [InlineData("""{ "Steps": 5 }""", "Steps", "must be a list of whole numbers")]
    [InlineData("""{ "Steps": null }""", "Steps", "must be a list of whole numbers")]
    [InlineData("""{ "Name": null }""", "Name", "must be a text")]
    [InlineData("""{ "Name": 12 }""", "Name", "must be a text")]
    [InlineData("""{ "Kind": "Huge" }""", "Kind", "must be one of Small, Large")]
    [InlineData("""{ "Optional": "x" }""", "Optional", "must be a whole number or null")]
    [InlineData("""{ "Entries": { "Level": 1 } }""", "Entries", "must be a list of ProbeEntry objects")]
    [InlineData("""{ "count": 1, "Count": 2 }""", "Count", "is given more than once")]
    [InlineData("""{ "Entries": [{ "Level": 1, "Level": 2 }] }""", "Entries[0].Level", "is given more than once")]
    public void A_wrong_member_names_the_file_and_the_field(string json, string field, string problem)
    {
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Parse<ProbeSettings>(json, "Probe.json"));

        Assert.Equal(field, error.Field);
        Assert.StartsWith($"Probe.json: field '{field}' {problem}", error.Message);
    }

    [Theory]
    [InlineData("""{ "Count": 1, """, "is not valid JSON (line 1)")]
    [InlineData("{\n  \"Count\": 1,\n  \"Name\": tru\n}", "is not valid JSON (line 3)")]
    [InlineData("", "is not valid JSON")]
    [InlineData("null", "must hold a ProbeSettings object, not null")]
    [InlineData("[1, 2]", "must hold a ProbeSettings object")]
    public void A_file_that_is_not_a_settings_object_names_the_file(string json, string problem)
    {
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Parse<ProbeSettings>(json, "Probe.json"));

        // The fault lies with the file as a whole, so there is no field to name.
        Assert.Null(error.Field);
        Assert.StartsWith($"Probe.json: {problem}", error.Message);
    }

    [Fact]
    public void A_missing_file_names_the_file_and_where_it_was_looked_for()
    {
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Load<ProbeSettings>("Nowhere", _folder));

        // The name was passed without an extension, yet the error carries the full file name, and
        // the message adds the path that was tried.
        Assert.Equal("Nowhere.json", error.FileName);
        Assert.StartsWith("Nowhere.json: file not found at ", error.Message);
        Assert.Contains(_folder, error.Message);
    }

    [Fact]
    public void Loads_a_file_from_a_folder_with_or_without_its_extension()
    {
        File.WriteAllText(Path.Combine(_folder, "Probe.json"), """{ "Count": 4 }""");

        Assert.Equal(4, SettingsLoader.Load<ProbeSettings>("Probe", _folder).Count);
        Assert.Equal(4, SettingsLoader.Load<ProbeSettings>("Probe.json", _folder).Count);
    }

    [Fact]
    public void Loaded_settings_are_checked_after_reading()
    {
        // Two starting parts plus two prices make a biggest rocket of 4 targets. PartsScore has
        // only 3 entries and is refused; PartsMoneyGain has the needed 4, so it cannot be the
        // cause.
        File.WriteAllText(
            Path.Combine(_folder, "BalanceSettings.json"),
            """{ "PartsUnlockedOnStart": 2, "PartsPrices": [5, 10], "PartsScore": [1, 2, 3], "PartsMoneyGain": [1, 2, 3, 4] }""");

        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Load<BalanceSettings>("BalanceSettings", _folder));

        Assert.Equal("PartsScore", error.Field);
        Assert.StartsWith("BalanceSettings.json: field 'PartsScore' has 3 entries but the biggest rocket has 4 targets", error.Message);
    }

    [Fact]
    public void The_shipped_balance_loads_checked_with_rising_prices_points_and_money()
    {
        // Called without a name or a folder, so the loader's own defaults have to find the shipped
        // file.
        var balance = SettingsLoader.Load<BalanceSettings>();

        Assert.NotEmpty(balance.PartsPrices);
        AssertRising(balance.PartsPrices);
        AssertRising(balance.PartsScore);
        AssertRising(balance.PartsMoneyGain);
    }

    [Fact]
    public void The_shipped_verdicts_load_checked_rising_to_1_with_every_label()
    {
        var score = SettingsLoader.Load<ScoreSettings>("ScoreSettings.json");

        // The top threshold must be exactly 1, or a quality of 1 would find no tier.
        Assert.Equal(1f, score.TapScoreSettings[^1].Percenent);
        // Tiers may share a label, so duplicates are dropped and the rest sorted before the
        // comparison; a label that no tier uses makes the two sequences differ.
        Assert.Equal(Enum.GetValues<ScoreSettings.TapScoreAnalytics>(), score.TapScoreSettings.Select(t => t.Tap).Distinct().Order());
        Assert.All(score.TapScoreSettings, t => Assert.False(string.IsNullOrWhiteSpace(t.Message)));
    }

    /// <summary>
    /// The rise must be strict, so two equal neighbours fail. A list with fewer than two entries
    /// passes without a comparison, so emptiness has to be checked separately.
    /// </summary>
    private static void AssertRising(IReadOnlyList<int> values)
    {
        for (var i = 1; i < values.Count; i++)
        {
            Assert.True(values[i] > values[i - 1], $"entry {i} ({values[i]}) does not rise above {values[i - 1]}");
        }
    }

    /// <summary>
    /// Count, Name and Speed start at values other than zero or null, so a default that was kept
    /// can be told from one that was overwritten or cleared.
    /// </summary>
    public sealed class ProbeSettings
    {
        public int Count { get; init; } = 5;

        public string Name { get; init; } = "rocket";

        public float Speed { get; init; } = 1.5f;

        public IReadOnlyList<int> Steps { get; init; } = [];

        public List<ProbeEntry> Entries { get; init; } = [];

        public ProbeKind Kind { get; init; }

        public int? Optional { get; init; }
    }

    public sealed class ProbeEntry
    {
        public int Level { get; init; }
    }
}
