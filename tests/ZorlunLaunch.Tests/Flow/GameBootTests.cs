/*
 * Runs the game's start-up through GameBoot.Start and checks what it leaves behind: data folder,
 * log file, random seed, registered scenes, parsed options and the lock on the folder. Other tests
 * put an obstacle in its way, such as a blocked folder, a broken settings file or a second copy,
 * and check whether the start is refused or goes on without the log. Start works on static state,
 * so the constructor and Dispose reset that state around every test, and each test gets a
 * temporary data folder name of its own.
 */
using OrvaneGames.SaveSystem;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Scenes;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Flow;

public sealed class GameBootTests : IDisposable
{
    private readonly EngineScope _scope = new();
    /// <summary>
    /// Just a name at this point: the folder comes into being when a test or the start itself
    /// creates it. The GUID keeps runs from sharing a folder, which the data folder lock would
    /// refuse.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "zorlun-boot-" + Guid.NewGuid().ToString("N"));

    public GameBootTests()
    {
        Preferences.Reload();
        SavesManager.ResetForTests();
    }

    /// <summary>
    /// The order matters: the log file is closed and GameBoot's reset gives up the folder lock
    /// before the folder is deleted, since a file still open in it can make the delete fail.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        _scope.Dispose();
        GameBoot.ResetForTests();
        DataFolder.Configure(null);
        Preferences.Reload();
        SavesManager.ResetForTests();
        try
        {
            // Some tests never create the folder. The delete then throws
            // DirectoryNotFoundException, which is an IOException and so is swallowed below.
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Start_wires_the_data_folder_log_file_bus_errors_and_seed_then_opens_the_splash()
    {
        GameBoot.Start(["--data-dir", _dataDir, "--seed", "42", "--headless", "--frames", "10"]);

        Assert.Equal(Path.GetFullPath(_dataDir), DataFolder.Path);
        Assert.Equal(Path.Combine(DataFolder.Path, "logs", "game.log"), Log.FilePath);

        // An error raised by the event bus has to come out among the engine's captured errors,
        // which shows that Start connected the two logs.
        BusLog.Error("a handler failed");
        Assert.Contains("a handler failed", _scope.Errors);

        // The first value drawn after Start must equal the first value after seeding with 42
        // again. A draw added to the start-up after seeding would shift the sequence and fail
        // this.
        float drawn = GameRandom.Value;
        GameRandom.InitState(42);
        Assert.Equal(GameRandom.Value, drawn);

        Assert.True(SceneManager.IsRegistered(SplashScene.Name));
        Assert.True(SceneManager.IsRegistered("spaceship"));
        Assert.True(SceneManager.IsRegistered("Landing"));
        Assert.True(SceneManager.IsRegistered("QRCode"));
        _scope.Host.RunFrame();
        Assert.Equal(SplashScene.Name, EngineScope.ActiveSceneName);
        // Options are compared by value. The --headless and --frames arguments passed above leave
        // no trace in them, because they belong to the host.
        Assert.Equal(new GameBootOptions { DataDir = _dataDir, Seed = 42 }, GameBoot.Options);

        // The log is closed before it is read, so the check depends neither on unwritten lines nor
        // on sharing an open file.
        Log.CloseFile();
        Assert.Contains("random seed 42", File.ReadAllText(Path.Combine(DataFolder.Path, "logs", "game.log")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_stops_the_start_with_a_clear_error()
    {
        // A plain file stands where the parent folder should be, so creating "data" beneath it
        // must fail whatever rights the user has.
        string blocker = Path.Combine(Path.GetTempPath(), "zorlun-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the folder should go");
        try
        {
            var failure = Assert.Throws<StartupException>(() => GameBoot.Start(["--data-dir", Path.Combine(blocker, "data")]));

            Assert.StartsWith("The data folder cannot be used", failure.Message);
            Assert.Contains("--data-dir", failure.Message);
            Assert.False(GameBoot.Started);
            // No pending load means the start gave up before asking for the splash scene.
            Assert.Equal(0, SceneManager.PendingLoadCount);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    /// <summary>
    /// The text of each row is the label in the test report and also picks the obstacle: the prefix
    /// "a file" blocks the logs folder, and the other row puts a folder under the log file's own
    /// name.
    /// </summary>
    [Theory]
    [InlineData("a file where the logs folder goes")]
    [InlineData("a folder where the log file goes")]
    public void A_log_file_that_cannot_be_opened_costs_the_player_nothing_but_the_file(string obstacle)
    {
        Directory.CreateDirectory(_dataDir);
        string logs = Path.Combine(_dataDir, LogFile.FolderName);
        if (obstacle.StartsWith("a file", StringComparison.Ordinal))
        {
            File.WriteAllText(logs, "in the way");
        }
        else
        {
            Directory.CreateDirectory(Path.Combine(logs, LogFile.FileName));
        }

        GameBoot.Start(["--data-dir", _dataDir, "--seed", "42"]);

        Assert.True(GameBoot.Started);
        // A null path is how the log tells that it has no file. The start still succeeds, with
        // exactly one error to explain the loss.
        Assert.Null(Log.FilePath);
        string error = Assert.Single(_scope.Errors);
        Assert.StartsWith($"The log file could not be opened in {Path.GetFullPath(_dataDir)} (", error);
        Assert.EndsWith("); logging to the console only", error);

        // The game goes on, and its lines still reach the console's listeners.
        _scope.Host.RunFrame();
        Assert.Equal(SplashScene.Name, EngineScope.ActiveSceneName);
        Log.Info("still talking");
        Assert.Contains(_scope.Lines, l => l.Text == "still talking");
    }

    [Fact]
    public void The_shipped_designer_settings_load_without_a_single_error()
    {
        GameBoot.Start(["--data-dir", _dataDir]);

        Assert.Empty(_scope.Errors);
        // Two reads give the same instance, so settings are loaded once and kept. Tests that
        // change the files must therefore reset DesignerSettings first.
        Assert.Same(DesignerSettings.Get<BalanceSettings>(), DesignerSettings.Get<BalanceSettings>());
    }

    [Fact]
    public void Scenes_can_be_registered_again_without_harm()
    {
        GameBoot.RegisterScenes();
        GameBoot.RegisterScenes();

        _scope.Host.LoadScene(SplashScene.Name);
        Assert.Equal(SplashScene.Name, EngineScope.ActiveSceneName);
    }

    /// <summary>
    /// The last row shows that host options, with their values, are passed over and not rejected.
    /// The seed row shows that a value starting with a single dash, -7, is still taken as a number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--practice" }, null, null, true)]
    [InlineData(new[] { "--seed", "-7", "--data-dir", "here" }, "here", -7, false)]
    [InlineData(new[] { "--screenshot", "shot.png", "--after", "1.5" }, null, null, false)]
    public void Options_of_the_game_are_read_and_the_host_options_left_alone(string[] args, string? dataDir, int? seed, bool practice) =>
        Assert.Equal(new GameBootOptions { DataDir = dataDir, Seed = seed, Practice = practice }, GameBootOptions.Parse(args));

    /// <summary>
    /// 99999999999 is made of digits but exceeds the int maximum of 2147483647, so it is refused
    /// like a word. In the last row the next argument is itself an option, so it does not count as
    /// the missing folder value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "soon" }, "--seed needs a whole number, got 'soon'")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs a whole number")]
    [InlineData(new[] { "--data-dir", "--practice" }, "--data-dir needs a value")]
    public void A_malformed_game_option_is_refused_saying_which(string[] args, string expected)
    {
        var failure = Assert.Throws<ArgumentException>(() => GameBootOptions.Parse(args));

        Assert.StartsWith(expected, failure.Message);
    }

    [Fact]
    public void A_missing_settings_file_is_an_error_naming_it_not_a_quiet_default()
    {
        // Drops what is already cached, so the lookup has to go to the settings folder.
        DesignerSettings.ResetForTests();

        var error = Assert.Throws<SettingsException>(() => DesignerSettings.Get<MissingSettings>());

        Assert.StartsWith("MissingSettings.json: file not found", error.Message);
    }

    /// <summary>
    /// Each row makes one edit to a shipped file: the text to find, its replacement, and a part of
    /// the error expected. Rows with 1e30 or 1e38 are valid numbers far out of range, the empty
    /// replacement removes a whole field, and "{ oops" breaks the JSON itself, where just the file
    /// name is expected.
    /// </summary>
    [Theory]
    [InlineData("BalanceSettings.json", "\"TapDurationMin\": 2.8", "\"TapDurationMin\": 0", "field 'TapDurationMin' must lie between 0.1 and 60 (is 0)")]
    [InlineData("BalanceSettings.json", "\"PartsUnlockedOnStart\": 2", "\"PartsUnlockedOnStart\": 0", "field 'PartsUnlockedOnStart' must lie between 1 and 32 (is 0)")]
    [InlineData("BalanceSettings.json", "\"TapDurationDecrease\": 0.22", "\"TapDurationDecrease\": 2", "field 'TapDurationDecrease' must lie between 0 and")]
    [InlineData("BalanceSettings.json", "\"TapDelayMax\": 1.3", "\"TapDelayMax\": 1e30", "field 'TapDelayMax' must lie between 0 and 60")]
    [InlineData("BalanceSettings.json", "\"LandingScoreMultiplier\": 0.15", "\"LandingScoreMultiplier\": 1e38", "field 'LandingScoreMultiplier' must lie between 0 and 10")]
    [InlineData("BalanceSettings.json", "\"PartsPrices\": [40, 90, 160, 260, 400, 580, 800, 1100],", "", "field 'PartsPrices' must list the price of at least one part")]
    [InlineData("BalanceSettings.json", "{", "{ oops", "BalanceSettings.json")]
    [InlineData("MessegeListSO.json", "\"MessegeDelay\": 0.4", "\"MessegeDelay\": 1e30", "MessageDelay")]
    [InlineData("SpaceShipSettings.json", "\"SpeedUpDuration\": 0.5", "\"SpeedUpDuration\": 1e30", "field 'SpeedUpDuration' must lie between 0 and 60")]
    public void A_broken_designer_file_stops_the_start_naming_the_file_the_field_and_the_range(string file, string find, string replace, string expected)
    {
        string folder = Path.Combine(_dataDir, "settings");
        Directory.CreateDirectory(folder);
        // All shipped files are copied, so the edited one is the sole reason the start can fail.
        foreach (string shipped in Directory.GetFiles(SettingsLoader.SettingsDirectory))
        {
            File.Copy(shipped, Path.Combine(folder, Path.GetFileName(shipped)));
        }

        string path = Path.Combine(folder, file);
        string text = File.ReadAllText(path);
        // Fails with a readable message when the shipped text has changed. Without it the search
        // would return -1 and ReplaceFirst would throw on the slice instead.
        Assert.Contains(find, text);
        File.WriteAllText(path, ReplaceFirst(text, find, replace));
        // The cache is dropped before the start, otherwise settings loaded by an earlier test
        // could hide the broken copy.
        DesignerSettings.ResetForTests();
        DesignerSettings.FolderForTests = folder;

        var failure = Assert.Throws<StartupException>(() => GameBoot.Start(["--data-dir", _dataDir]));

        // The short word "MessageDelay" in the message-list row is swapped here for the full field
        // path and range. Other rows do not contain that word and pass through unchanged.
        Assert.Contains(expected.Replace("MessageDelay", "field 'StartMessege[0].MessegeDelay' must lie between 0 and 60", StringComparison.Ordinal), failure.Message);
        // The failure has to fit on one line, even when it comes from the JSON parser.
        Assert.DoesNotContain('\n', failure.Message);
        Assert.False(GameBoot.Started);
        Assert.Equal(0, SceneManager.PendingLoadCount);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_a_stale_lock_is_taken_over()
    {
        Directory.CreateDirectory(_dataDir);
        // A lock file left on disk with no process holding it: the file's existence alone must not
        // block the start.
        File.WriteAllText(Path.Combine(_dataDir, DataFolderLock.FileName), "4242\n");
        GameBoot.Start(["--data-dir", _dataDir]);

        var failure = Assert.Throws<StartupException>(() => DataFolderLock.Acquire(_dataDir));

        Assert.Contains("Another copy of Zorlun Launch is already using the data folder", failure.Message);
        // The reset releases the lock held by the started game, so acquiring it again succeeds. It
        // is disposed at once so that the folder can be deleted.
        GameBoot.ResetForTests();
        DataFolderLock.Acquire(_dataDir).Dispose();
    }

    /// <summary>
    /// Changes the first match and leaves later ones, which string.Replace would not: with "{" it
    /// breaks the opening brace alone. The text to find must be present.
    /// </summary>
    private static string ReplaceFirst(string text, string find, string replace)
    {
        int at = text.IndexOf(find, StringComparison.Ordinal);
        return text[..at] + replace + text[(at + find.Length)..];
    }

    /// <summary>
    /// Has no JSON file of its own name. Its default of 5 is what a silent fallback would return,
    /// and the test demands an exception instead.
    /// </summary>
    public sealed class MissingSettings
    {
        public int Lives { get; init; } = 5;
    }
}
