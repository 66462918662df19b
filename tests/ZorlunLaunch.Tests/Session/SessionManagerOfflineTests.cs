/*
 * Checks what the session does without a server: giving the player a practice character and
 * profile, handing out tap targets, keeping or clearing scores, and switching or leaving the
 * session. Session() builds the rocket list and a SessionManager around it; a test then prepares
 * Preferences or static flags and posts events on OrvaneEventBus. The outcome is read from the
 * Recorder, the static members of SessionManager, the preferences and the log in LaunchScope.
 * Answers are expected as soon as Post returns, so only the test with a second manager runs a
 * frame.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;
using ZorlunLaunch.Tests.Launch;

namespace ZorlunLaunch.Tests.Session;

public sealed class SessionManagerOfflineTests : IDisposable
{
    /// <summary>
    /// Bounds the random draw, not the kinds a player may practise with: a character of another
    /// kind, such as Ulmara, keeps its kind.
    /// </summary>
    private static readonly string[] FirstFourKinds = ["Quibb", "Zintra", "Mottle", "Fennow"];

    /// <summary>
    /// xUnit creates the class anew for each test, so scope and recorder start fresh.
    /// </summary>
    private readonly LaunchScope _scope = new();
    private readonly Recorder _recorder = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_first_practice_start_draws_one_of_the_first_four_kinds_and_keeps_it()
    {
        Session();

        OrvaneEventBus.Post(new SetZorlunIdEvent(""));
        var kind = Preferences.GetString(SessionManager.PracticeZorlunKey);
        var first = SessionManager.ZorlunProfile!.Name;
        // Each of these starts has to read the stored kind back instead of drawing again; the name
        // after the last one is compared with the first.
        for (var again = 0; again < 5; again++)
        {
            OrvaneEventBus.Post(new SetZorlunIdEvent(""));
        }

        Assert.Contains(kind, FirstFourKinds);
        Assert.Equal(kind + " #24", first);
        Assert.Equal(first, SessionManager.ZorlunProfile!.Name);
        Assert.Equal(24, SessionManager.ZorlunProfile.GetZorlunNumberId());
        Assert.Equal(SessionManager.PracticeZorlunImage, SessionManager.ZorlunProfile.Image);
        Assert.Equal(46, SessionManager.PracticeZorlunImage.Length);
    }

    [Fact]
    public void Every_first_kind_gets_drawn_across_seeds()
    {
        Session();
        var drawn = new HashSet<string>();
        // A stored kind is reused, so the key has to go before each draw or the first kind would
        // come back 40 times. The seeds are fixed, which makes the outcome repeatable.
        for (var seed = 0; seed < 40; seed++)
        {
            GameRandom.InitState(seed);
            Preferences.DeleteKey(SessionManager.PracticeZorlunKey);
            drawn.Add(SessionManager.PracticeKindName());
        }

        // Both sides are sorted because a set has no order; equality means that none of the four
        // is missing and no fifth turned up.
        Assert.Equal(FirstFourKinds.Order(), drawn.Order());
    }

    [Fact]
    public void A_player_who_had_a_race_character_practises_with_its_kind()
    {
        Session();
        // Plays the character of an earlier race: "Ulmara #1033" has to yield the kind "Ulmara",
        // and the practice name carries 24 in place of 1033.
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.ZorlunProfile), new ZorlunProfile { Name = "Ulmara #1033" });

        OrvaneEventBus.Post(new SetZorlunIdEvent("Z-1033"));

        Assert.Equal("Ulmara", Preferences.GetString(SessionManager.PracticeZorlunKey));
        Assert.Equal("Ulmara #24", SessionManager.ZorlunProfile!.Name);
    }

    [Fact]
    public void A_stored_practice_kind_that_is_no_kind_is_reported_and_drawn_anew()
    {
        Session();
        Preferences.SetString(SessionManager.PracticeZorlunKey, "Dragon");

        OrvaneEventBus.Post(new SetZorlunIdEvent(""));

        Assert.Contains(_scope.Errors, e => e.Contains("'Dragon'"));
        Assert.Contains(Preferences.GetString(SessionManager.PracticeZorlunKey), FirstFourKinds);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)] // every part the rig's balance sells
    public void The_practice_profile_carries_the_practice_parts_and_the_tutorial_flag(int parts, bool tutorialDone)
    {
        Session();
        Preferences.SetInt(SessionManager.PracticePartsKey, parts);
        Preferences.SetString(SessionManager.PracticeZorlunKey, "Mottle");
        LaunchScope.SetFlightTutorialCompleted(tutorialDone);

        OrvaneEventBus.Post(new SetZorlunIdEvent("Z-9"));

        var profile = _recorder.Single<UserProfileInitializedEvent>().UserProfile;
        // Compared as a whole, so the fields not named here have to be at their defaults.
        Assert.Equal(new UserProfile { UpgradeLevel = parts, Tutorial = tutorialDone }, profile);
        Assert.True(SessionManager.SessionInitialized);
        Assert.True(SessionManager.IsSessionReady);
        Assert.Equal("Z-9", SessionManager.ZorlunId);
        Assert.Equal("Z-9", Preferences.GetString(SessionManager.ZorlunIdKey));
        Assert.Equal(
            ["ZorlunId set to: Z-9", $"Practice Part {parts}", "Offline zorlun set to : Mottle", "StartOffline"],
            _scope.Ordinary);
    }

    [Fact]
    public void Text_read_back_from_the_preferences_is_escaped_in_the_log()
    {
        Session();
        Preferences.SetString(SessionManager.PracticeZorlunKey, "Dragon\nE forged line\u001b[2J");

        OrvaneEventBus.Post(new SetZorlunIdEvent("id\r\nI forged"));

        Assert.Contains(_scope.Errors, e => e.Contains("'Dragon\\nE forged line\\u001B[2J'", StringComparison.Ordinal));
        Assert.Contains("ZorlunId set to: id\\r\\nI forged", _scope.Ordinary);
        Assert.DoesNotContain(_scope.Lines, l => l.Text.Contains('\n', StringComparison.Ordinal));
    }

    /// <summary>
    /// The rig's balance sells two parts, so the valid range is 0..2: 99 and 9 come down to 2, -5
    /// goes up to 0.
    /// </summary>
    [Theory]
    [InlineData(99, 2)]
    [InlineData(9, 2)]
    [InlineData(-5, 0)]
    public void Stored_practice_parts_beyond_what_the_balance_sells_are_clamped_logged_and_stored_back(int stored, int kept)
    {
        Session();
        Preferences.SetInt(SessionManager.PracticePartsKey, stored);

        OrvaneEventBus.Post(new SetZorlunIdEvent(""));

        Assert.Equal(kept, _recorder.Single<UserProfileInitializedEvent>().UserProfile!.UpgradeLevel);
        // With the clamped value written back, the next start reads a number in range.
        Assert.Equal(kept, Preferences.GetInt(SessionManager.PracticePartsKey));
        Assert.Contains(_scope.Errors, e => e.Contains($"{stored}", StringComparison.Ordinal) && e.Contains("0..2", StringComparison.Ordinal));
    }

    [Fact]
    public void The_practice_character_picks_its_rocket_and_the_rocket_is_then_built()
    {
        var list = Session();
        Preferences.SetString(SessionManager.PracticeZorlunKey, "Fennow");

        OrvaneEventBus.Post(new SetZorlunIdEvent(""));

        // The profile is announced before the rocket is asked for. The kind's enum value doubles
        // as the index into the list's bundles.
        Assert.Equal(["SetZorlunIdEvent", "UserProfileInitializedEvent", "LoadSpaceShipEvent"], _recorder.Names);
        Assert.Equal((int)ZorlunType.Fennow, list.CurrentSpaceShipIndex);
        Assert.Equal("Fennow", list.zorlunName);
        Assert.Same(list.Bundles[(int)ZorlunType.Fennow].AnimationSprites, list.AnimationSprite);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(false, true, 2)]
    [InlineData(true, false, 0)] // network on, but the tutorial flight is always offline
    public void A_tap_request_off_the_server_is_answered_at_once_with_targets_then_the_game_start(bool network, bool tutorialDone, int parts)
    {
        Session(LaunchScope.Settings(network, boarding: false));
        LaunchScope.SetFlightTutorialCompleted(tutorialDone);
        LaunchScope.SetPartsPurchased(parts);

        OrvaneEventBus.Post(new RequestTapDataEvent());

        // The targets come ahead of GameStartedEvent, so whoever reacts to the start can already
        // have them.
        Assert.Equal(["RequestTapDataEvent", "UpdateTapDataEvent", "GameStartedEvent"], _recorder.Names);
        var taps = _recorder.Single<UpdateTapDataEvent>().Taps;
        // Each bought part adds one target to those of the starting rocket.
        Assert.Equal(PlayerRig.Balance.PartsUnlockedOnStart + parts, taps.Count);
        Assert.All(taps, t => Assert.InRange(t.ZoneIndex, 0, 2));
        Assert.Contains("Started offline game", _scope.Ordinary);
    }

    [Fact]
    public void Practice_mode_stays_offline_whatever_the_network_switch()
    {
        var settings = LaunchScope.Settings(network: true, boarding: false);
        Session(settings);
        // With the tutorial marked done, practice mode is the one reason left to stay offline.
        LaunchScope.SetFlightTutorialCompleted(true);
        LaunchScope.SetPracticeMode(true);

        OrvaneEventBus.Post(new SetZorlunIdEvent(""));
        OrvaneEventBus.Post(new RequestTapDataEvent());

        Assert.Equal(1, _recorder.Count<UserProfileInitializedEvent>());
        Assert.Equal(1, _recorder.Count<UpdateTapDataEvent>());
    }

    [Fact]
    public void The_launch_press_clears_the_scores_and_starts_the_launch()
    {
        Session();
        // Gives all three values something to lose: landing score 40, angle 0.8 and, from the next
        // post, fly score 300. With zeros the check below would prove nothing.
        OrvaneEventBus.Post(new LandingCompletedEvent(40, 0.8f));
        OrvaneEventBus.Post(new FlightEndedEvent(true, 300, []));

        OrvaneEventBus.Post(new LaunchButtonPressedEvent());

        Assert.Equal((0, 0, 0f), (SessionManager.FlyScore, SessionManager.LandingScore, SessionManager.LandingAngle));
        Assert.Equal(1, _recorder.Count<StartLaunchEvent>());
    }

    [Fact]
    public void The_end_of_a_flight_keeps_its_touches_and_score()
    {
        Session();
        var taps = new List<TapOutputData> { new(true, 0.5f, 2f), new(true, 0.9f, 6f) };

        OrvaneEventBus.Post(new FlightEndedEvent(false, 128, taps));

        // A failed flight keeps its score too. The touches stay on the session, and a race sends
        // them with its game end.
        Assert.Equal(128, SessionManager.FlyScore);
        Assert.Equal(taps, SessionObject.TapsData);
    }

    [Theory]
    [InlineData(true, true, true, new[] { "PurchaseEvent" })]
    [InlineData(true, false, true, new[] { "ResetPartsEvent" })]
    [InlineData(true, true, false, new[] { "PurchaseEvent", "ResetPartsEvent" })] // both marks: both rules
    [InlineData(false, true, true, new string[0])]
    [InlineData(false, false, true, new string[0])]
    public void Back_at_the_menu_practice_turns_a_landing_into_an_upgrade_and_a_wreck_into_a_reset(
        bool practice, bool landed, bool onlyOne, string[] expected)
    {
        Session();
        LaunchScope.SetPracticeMode(practice);
        if (landed)
        {
            OrvaneEventBus.Post(new LandingCompletedEvent(10, 1f));
        }

        // Together with the branch above this yields the wreck alone, the landing alone or both:
        // landed without onlyOne posts both events and so sets both marks.
        if (!landed || !onlyOne)
        {
            OrvaneEventBus.Post(new SpaceShipDestroyedEvent());
        }

        _recorder.Clear();
        // The second return has to add nothing, because the first uses the marks up. Outside
        // practice they are cleared as well, just without a purchase or a reset.
        OrvaneEventBus.Post(new CameraCenteredOnPlayerEvent());
        OrvaneEventBus.Post(new CameraCenteredOnPlayerEvent());

        Assert.Equal(expected, _recorder.Names.Where(n => n is "PurchaseEvent" or "ResetPartsEvent"));
        Assert.False(SessionManager.LandingEnded);
        Assert.False(SessionManager.WasShipdestroyed);
    }

    [Fact]
    public void Switching_mode_leaves_the_session_before_returning_to_the_menu()
    {
        Session();
        OrvaneEventBus.Post(new SetZorlunIdEvent(""));

        OrvaneEventBus.Post(new SetPracticeModeEvent(true));

        Assert.True(SessionManager.IsPracticeMode);
        Assert.False(SessionManager.SessionInitialized);
        // The session has to be closed before ReturnToMenuEvent goes out, so that the menu does
        // not meet a session of the old mode.
        Assert.Equal(["SetPracticeModeEvent", "DeinitializeSessionEvent", "ReturnToMenuEvent"], _recorder.NamesFrom<SetPracticeModeEvent>());
    }

    [Fact]
    public void Clearing_the_character_empties_the_id_and_its_preference()
    {
        Session();
        OrvaneEventBus.Post(new SetZorlunIdEvent("Z-5"));

        OrvaneEventBus.Post(new ClearZorlunIdEvent());

        Assert.Equal("", SessionManager.ZorlunId);
        // The fallback "unset" would show up if the key were deleted, so the preference has to be
        // written, not removed.
        Assert.Equal("", Preferences.GetString(SessionManager.ZorlunIdKey, "unset"));
        Assert.False(SessionManager.IsSessionReady);
        Assert.Contains("Zorlun id cleared", _scope.Ordinary);
    }

    [Fact]
    public void Only_the_first_session_manager_lives_and_it_outlives_scene_loads()
    {
        Session();
        var copy = new GameObject("SessionManager copy").AddComponent<SessionManager>();
        _scope.Host.RunFrame();

        OrvaneEventBus.Post(new RequestTapDataEvent());

        Assert.True(copy.IsDestroyed);
        Assert.False(SessionObject.IsDestroyed);
        Assert.Equal(SceneManager.PersistentSceneName, SessionObject.GameObject.Scene.Name);
        // One answer to one request: a copy still listening on the bus would answer a second time.
        Assert.Equal(1, _recorder.Count<UpdateTapDataEvent>());
    }

    private SpaceShipList? _list;

    private SessionManager SessionObject { get; set; } = null!;

    /// <summary>
    /// Comes first in a test, since nothing answers the bus until the manager exists. The returned
    /// list is the one the session picks rockets from, so a test can read the choice off it.
    /// Without an argument the network is off.
    /// </summary>
    private SpaceShipList Session(GameSettings? settings = null)
    {
        _list = new PlayerRig(startPlayer: false).List;
        var gameSettings = settings ?? LaunchScope.OfflineSettings();
        SessionObject = new GameObject("SessionManager").AddComponent<SessionManager>(s =>
        {
            s._spaceShipList = _list;
            s._gameSettings = gameSettings;
            s._balanceSettings = PlayerRig.Balance;
        });
        return _list;
    }
}
