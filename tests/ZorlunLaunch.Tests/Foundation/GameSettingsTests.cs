/*
 * Checks how GameSettings combines two sources: the designer's switches, read through
 * SettingsLoader, and the player's choices, stored by SavesManager under the key "GameSettings".
 * Load builds the current instance from both, and each setter writes the save file before it posts
 * its event on the bus. The tests prepare a file or use the setters, load again and compare
 * values, files and logged errors. Settings, saves and practice mode are static state, so each
 * test runs inside its own FoundationScope.
 */
using System.Reflection;
using OrvaneGames.SaveSystem;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Foundation;

public sealed class GameSettingsTests : IDisposable
{
    private readonly FoundationScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Asks SavesManager for the path on each use, so it follows the current folder, version and
    /// slot.
    /// </summary>
    private static string SaveFile => SavesManager.GetSaveFilePath("GameSettings");

    [Fact]
    public void A_fresh_install_has_the_defaults_and_no_file_until_a_setter_runs()
    {
        GameSettings settings = GameSettings.Load();

        Assert.True(settings.MusicEnabled);
        Assert.True(settings.SfxEnabled);
        Assert.Equal(0.75f, settings.MusicVolume);
        Assert.Equal(1.0f, settings.SfxVolume);
        Assert.True(settings.PlayRocketAnimation);
        Assert.False(File.Exists(SaveFile));

        // The value is already true, so this also shows that a setter writes the file even when
        // nothing changes.
        settings.SfxEnabled = true;

        Assert.True(File.Exists(Path.Combine(_scope.DataDir, "saves", "1.00", "default", "GameSettings.sav")));
    }

    [Fact]
    public void An_offline_start_turns_server_play_off_and_keeps_the_other_switches()
    {
        Assert.True(GameSettings.Load().UseNetworkRequests);

        GameSettings offline = GameSettings.Load(networkRequestsOff: true);

        Assert.False(offline.UseNetworkRequests);
        // The argument overrides one switch only; the endpoint choice still comes from the
        // designer file.
        Assert.True(offline.UseReleaseNetworkEndpoint);
        Assert.Same(offline, GameSettings.Instance);
    }

    [Fact]
    public void Choices_survive_a_restart()
    {
        GameSettings settings = GameSettings.Load();
        settings.MusicVolume = 0.3f;
        settings.SfxVolume = 0.6f;
        settings.MusicEnabled = false;
        settings.SfxEnabled = false;
        settings.PlayRocketAnimation = false;

        // Both static holders have to be reset. Otherwise Instance would return the object already
        // in memory and the test would pass without reading the file.
        GameSettings.ResetForTests();
        SavesManager.ResetForTests();
        GameSettings restarted = GameSettings.Instance;

        Assert.NotSame(settings, restarted);
        Assert.Equal(0.3f, restarted.MusicVolume);
        Assert.Equal(0.6f, restarted.SfxVolume);
        Assert.False(restarted.MusicEnabled);
        Assert.False(restarted.SfxEnabled);
        Assert.False(restarted.PlayRocketAnimation);
        Assert.Same(restarted, GameSettings.Instance);
    }

    [Fact]
    public void Each_setter_saves_first_then_posts_its_event_every_time()
    {
        GameSettings settings = GameSettings.Load();
        var listener = new Listener();
        OrvaneEventBus.Register(listener);

        settings.MusicEnabled = false;
        settings.SfxEnabled = false;
        settings.MusicVolume = 0.2f;
        settings.SfxVolume = 0.4f;
        settings.PlayRocketAnimation = false;
        // Repeats the value already set. It has to give a sixth line below, because setters save
        // and post without comparing old and new.
        settings.MusicVolume = 0.2f;

        // In each line the first value comes from the event and the second from the file as read
        // inside the handler. If the event were posted before the save, the second value would be
        // stale or the read would fail.
        Assert.Equal(
            [
                "music False saved False",
                "sfx False saved False",
                "musicVolume 0.2 saved 0.2",
                "sfxVolume 0.4 saved 0.4",
                "rocket False saved False",
                "musicVolume 0.2 saved 0.2",
            ],
            listener.Heard);
    }

    [Fact]
    public void Setters_do_not_clamp_but_volumes_read_from_the_file_are_clamped()
    {
        GameSettings settings = GameSettings.Load();
        // The setter keeps 3 as it is, in memory and in the file. Limiting to the range 0 to 1
        // happens on load, so 3 comes back as 1 and -1 as 0.
        settings.MusicVolume = 3f;
        settings.SfxVolume = -1f;
        Assert.Equal(3f, settings.MusicVolume);

        GameSettings reloaded = GameSettings.Load();

        Assert.Equal(1f, reloaded.MusicVolume);
        Assert.Equal(0f, reloaded.SfxVolume);

        // NaN cannot be limited to a range, so loading replaces it with the default 0.75.
        reloaded.MusicVolume = float.NaN;
        Assert.Equal(0.75f, GameSettings.Load().MusicVolume);
    }

    [Fact]
    public void An_unreadable_save_is_set_aside_and_the_defaults_are_used()
    {
        // No setter has run yet, so the save folder has to be made by hand before a raw write.
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllBytes(SaveFile, "ZLSV\u0001\u0001garbage"u8.ToArray());

        GameSettings settings = GameSettings.Load();

        Assert.Equal(0.75f, settings.MusicVolume);
        string aside = SaveFile + ".corrupt-1";
        Assert.Equal("ZLSV\u0001\u0001garbage"u8.ToArray(), File.ReadAllBytes(aside));
        string error = Assert.Single(_scope.Errors);
        Assert.Contains(SaveFile, error);
        Assert.Contains(aside, error);

        // Saving works again once the bad file is out of the way, and the copy set aside is not
        // touched by it.
        settings.MusicVolume = 0.5f;
        Assert.Equal(0.5f, GameSettings.Load().MusicVolume);
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void A_damaged_save_falls_back_to_the_last_good_copy()
    {
        GameSettings settings = GameSettings.Load();
        settings.MusicVolume = 0.3f;
        // This second save turns the first one into the backup. The backup therefore holds volume
        // 0.3 with sound effects still on, which is why SfxEnabled is expected to be true after
        // recovery although it was switched off here.
        settings.SfxEnabled = false;
        File.WriteAllBytes(SaveFile, []);

        settings = GameSettings.Load();

        Assert.Equal(0.3f, settings.MusicVolume);
        Assert.True(settings.SfxEnabled);
        Assert.True(File.Exists(SaveFile + ".corrupt-1"));
        Assert.Contains(SaveFile + ".bak", Assert.Single(_scope.Errors));
    }

    [Fact]
    public void A_save_the_disk_refuses_is_logged_once_and_the_choice_kept()
    {
        GameSettings settings = GameSettings.Load();
        Orvane.Engine.Platform.AtomicFile.Protect(SaveFile);

        // Both writes fail, yet a single error is expected, so dragging a volume slider on a full
        // or locked disk does not flood the log. The setter does not throw, and the value in
        // memory still changes.
        settings.MusicVolume = 0.2f;
        settings.MusicVolume = 0.1f;

        Assert.Equal(0.1f, settings.MusicVolume);
        Assert.Contains("could not be saved", Assert.Single(_scope.Errors));
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    public void Network_requests_need_the_switch_and_race_mode(bool practiceMode, bool useNetworkRequests, bool expected)
    {
        // Built directly from the switches rather than loaded, so the designer file has no
        // influence on the four combinations.
        var settings = new GameSettings(new GameSettings.Switches { UseNetworkRequests = useNetworkRequests });
        SetPracticeMode(practiceMode);

        Assert.Equal(expected, settings.UseNetworkRequests);
    }

    [Fact]
    public void Switching_mode_changes_the_answer_at_once()
    {
        GameSettings settings = GameSettings.Load();
        Assert.True(settings.UseNetworkRequests);

        // The settings object is not reloaded: the getter has to look at practice mode on each
        // read instead of keeping an answer from load time.
        SetPracticeMode(true);

        Assert.False(settings.UseNetworkRequests);
    }

    [Fact]
    public void The_shipped_switches_allow_race_mode()
    {
        // Reads the real designer file, so changing a switch there makes this test fail.
        var shipped = SettingsLoader.Load<GameSettings.Switches>(GameSettings.FileName);

        Assert.True(shipped.UseNetworkRequests);
        Assert.True(shipped.ScanQRInEditor);
        Assert.True(shipped.UseReleaseNetworkEndpoint);
        Assert.False(shipped.UseLocalhostAsDebug);
    }

    [Fact]
    public void A_new_asset_keeps_network_requests_off()
    {
        // Without a designer file the switches fall back to their initial values, and there
        // network requests are off, unlike in the shipped file.
        var settings = new GameSettings();

        Assert.False(settings.UseNetworkRequests);
        Assert.True(settings.ScanQRInEditor);
        Assert.True(settings.UseReleaseNetworkEndpoint);
        Assert.False(settings.UseLocalhostAsDebug);
    }

    [Fact]
    public void A_wrong_switch_in_the_designer_file_names_the_field()
    {
        var error = Assert.Throws<SettingsException>(
            () => SettingsLoader.Parse<GameSettings.Switches>("{\"_useNetworkRequests\": \"yes\"}", GameSettings.FileName));

        // The error carries the field name as it is written in the JSON, leading underscore
        // included, so a designer can search for it.
        Assert.Equal("_useNetworkRequests", error.Field);
    }

    // The session owns practice mode; tests stand in for its switch.
    private static void SetPracticeMode(bool value) =>
        typeof(SessionManager).GetProperty(nameof(SessionManager.IsPracticeMode), BindingFlags.Public | BindingFlags.Static)!
            .SetValue(null, value);

    /// <summary>
    /// Writes down each settings event together with what the save file holds at that moment. It
    /// has to be registered on OrvaneEventBus before the setters run.
    /// </summary>
    public sealed class Listener
    {
        public List<string> Heard { get; } = new();

        /// <summary>
        /// Loads from disk on each access and does not go through GameSettings, so a handler sees
        /// what was really written. A file must exist by then.
        /// </summary>
        private static GameSettings.Save Saved => SavesManager.Load<GameSettings.Save>("GameSettings")!;

        [Subscribe]
        public void OnMusicToggled(MusicToggledEvent e) => Heard.Add($"music {e.Enabled} saved {Saved.MusicEnabled}");

        [Subscribe]
        public void OnSfxToggled(SfxToggledEvent e) => Heard.Add($"sfx {e.Enabled} saved {Saved.SfxEnabled}");

        [Subscribe]
        public void OnMusicVolumeChanged(MusicVolumeChangedEvent e) => Heard.Add($"musicVolume {e.Volume} saved {Saved.MusicVolume}");

        [Subscribe]
        public void OnSfxVolumeChanged(SfxVolumeChangedEvent e) => Heard.Add($"sfxVolume {e.Volume} saved {Saved.SfxVolume}");

        [Subscribe]
        public void OnPlayRocketAnimationChanged(PlayRocketAnimationChangedEvent e) => Heard.Add($"rocket {e.Play} saved {Saved.PlayRocketEnterAnimation}");
    }
}
