/*
 * Checks the audio controller by posting game events and looking at what its four players and the
 * null audio device report. Create builds a controller whose clips all have different names, so a
 * test can tell by name or play count which sound an event chose. The tests cover one-shot
 * effects, music tracks, the engine and landing loops, the switches and volumes, and the rule that
 * one controller is active at a time. Since the device counts plays from creation onwards, tests
 * that count a single moment clear the counts just before it.
 */
using Orvane.Engine.Audio;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Presentation;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Tests.Presentation;

public sealed class AudioControllerTests : IDisposable
{
    private readonly PresentationScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static NullAudioDevice Device => PresentationScope.AudioDevice;

    /// <summary>A controller with its four players on child objects and a distinct one-second clip in every slot.</summary>
    private AudioController Create(Action<AudioController>? configure = null)
    {
        var root = new GameObject("Audio");
        AudioSource Player(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform);
            return go.AddComponent<AudioSource>();
        }

        var soundtrack = Player("Soundtrack");
        // The soundtrack and landing players are given Loop here, but the engine player is not.
        // The engine test still expects it to loop, so the controller has to set that itself.
        soundtrack.Loop = true;
        var effects = Player("Effects");
        var engine = Player("Engine");
        var landing = Player("Landing");
        landing.Loop = true;
        // The fields are filled inside the callback because the controller reads them while it is
        // being created: the stored volumes are already on the players when Create returns, with
        // no frame run.
        return root.AddComponent<AudioController>(c =>
        {
            c._gameSettings = _scope.Settings;
            c._soundtrack = soundtrack;
            c._effects = effects;
            c._spaceShipEngine = engine;
            c._landingEngine = landing;
            c._engineStart = Clip("engineStart");
            c._engineNormal = Clip("engineNormal");
            c._engineSpeedUp = Clip("engineSpeedUp");
            c._landingEngineSound = Clip("landingEngine");
            c._moduleReleased = Clip("moduleReleased");
            c._LaunchRocketPress = Clip("launchPress");
            c._tapSucces = Clip("tapSucces");
            c._tapFail = Clip("tapFail");
            c._countDownEffect = Clip("countDown");
            c._UpgradeEffect = Clip("upgrade");
            c._explosionEffect = Clip("explosion");
            c._confirmButtonClick = Clip("click");
            c._normalMessage = Clip("normalMessage");
            c._tapMessage = Clip("tapMessage");
            c._countdownMessage = Clip("countdownMessage");
            c._scoreFly = Clip("scoreFly");
            c._scoreLanding = Clip("scoreLanding");
            c._scoreTotal = Clip("scoreTotal");
            c._scoreMoney = Clip("scoreMoney");
            c._trackIntro = Clip("trackIntro");
            c._trackMenu = Clip("trackMenu");
            c._trackFlight = Clip("trackFlight");
            c._trackLanding = Clip("trackLanding");
            c._trackScore = Clip("trackScore");
            // The test's own changes come last, so they can replace a field set above, for example
            // by setting a clip to null.
            configure?.Invoke(c);
        });
    }

    /// <summary>
    /// Finds a clip by the name used in the theory data. A second Create in one test overwrites the
    /// entries, so a lookup then gives the newer controller's clip.
    /// </summary>
    private readonly Dictionary<string, AudioClip> _clips = new();

    private AudioClip Clip(string name)
    {
        // 8000 samples on one channel at 8000 samples per second last exactly one second, so
        // running two seconds is enough to tell a loop from a clip played once.
        var clip = new AudioClip(name, new float[8000], 1, 8000);
        _clips[name] = clip;
        return clip;
    }

    /// <summary>
    /// The parameter is object so that one theory can post many record types; delivery therefore
    /// has to go by the record's runtime type, not the declared one.
    /// </summary>
    private static void Post(object record) => OrvaneEventBus.Post(record);

    /// <summary>
    /// Each row holds a label for failure messages, the record to post and the key of the expected
    /// clip in the clip dictionary. MemberData needs the property to be public and static.
    /// </summary>
    public static TheoryData<string, object, string> Effects => new()
    {
        { "launch press", new LaunchButtonPressedEvent(), "launchPress" },
        { "countdown tick", new CountDownUpdateEvent(2), "countDown" },
        { "tap success", new TapSuccesEvent(), "tapSucces" },
        { "tap fail", new TapFailEvent(0.5f, true), "tapFail" },
        { "module released", new SpaceShipModuleRealesedEvent(), "moduleReleased" },
        { "explosion", new ExplosionSpawnedEvent(), "explosion" },
        { "purchase", new PurchaseEvent(), "upgrade" },
        { "normal message", new ZorlunMessagePlaySoundEvent(ZorlunMessege.MessageType.Normal), "normalMessage" },
        { "countdown message", new ZorlunMessagePlaySoundEvent(ZorlunMessege.MessageType.Countdown), "countdownMessage" },
        { "tap message", new ZorlunMessagePlaySoundEvent(ZorlunMessege.MessageType.Tap), "tapMessage" },
        { "fly score", new PlayScoreSoundEvent(UIScorePanel.ScoreType.FlyScore), "scoreFly" },
        { "landing score", new PlayScoreSoundEvent(UIScorePanel.ScoreType.LandingScore), "scoreLanding" },
        { "total score", new PlayScoreSoundEvent(UIScorePanel.ScoreType.TotalScore), "scoreTotal" },
        { "money", new PlayScoreSoundEvent(UIScorePanel.ScoreType.Money), "scoreMoney" },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_game_moment_plays_its_one_shot_on_the_effects_player(string moment, object record, string clip)
    {
        var audio = Create();
        Device.ClearPlayCounts();

        Post(record);

        Assert.True(Device.PlayCount(_clips[clip]) == 1, $"{moment}: {clip} played {Device.PlayCount(_clips[clip])} times");
        // The device count shows that the clip was played, and this count shows that the effects
        // player did it as a one-shot, so effects can overlap without replacing each other's clip.
        Assert.True(audio._effects!.OneShotCount == 1, moment);

        // The launch press also starts the flight track; every other moment plays only its effect.
        Assert.Equal(record is LaunchButtonPressedEvent ? 2 : 1, Device.TotalPlays);
    }

    /// <summary>
    /// These rows are judged by the clip left on the music player, not by play counts. The launch
    /// press appears here and among the effects because it does both.
    /// </summary>
    public static TheoryData<string, object, string> Tracks => new()
    {
        { "menu loaded", new UILoadedEvent(), "trackIntro" },
        { "camera on the rocket", new CameraCenteredOnPlayerEvent(), "trackMenu" },
        { "launch", new LaunchButtonPressedEvent(), "trackFlight" },
        { "landing", new LandingStartedEvent(), "trackLanding" },
        { "game over", new GameEndedEvent(true, 10, 5, false, 3, 1), "trackScore" },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Each_phase_puts_its_track_on_the_music_player(string phase, object record, string track)
    {
        var audio = Create();

        Post(record);

        var soundtrack = audio._soundtrack!;
        Assert.True(soundtrack.Clip?.Name == track, $"{phase}: music is {soundtrack.Clip?.Name ?? "nothing"}");
        Assert.True(soundtrack.IsPlaying, phase);
    }

    [Fact]
    public void Message_and_score_kinds_outside_the_known_ones_play_nothing()
    {
        Create();
        Device.ClearPlayCounts();

        // C# lets an enum hold any number of its underlying type, so 7 and -1 get as far as the
        // controller, which must pass them over without playing a default clip.
        Post(new ZorlunMessagePlaySoundEvent((ZorlunMessege.MessageType)7));
        Post(new PlayScoreSoundEvent((UIScorePanel.ScoreType)(-1)));

        Assert.Equal(0, Device.TotalPlays);
    }

    [Fact]
    public void The_engine_loop_goes_start_then_normal_and_stops_when_the_flight_ends()
    {
        var audio = Create();
        var engine = audio._spaceShipEngine!;

        Post(new SpaceShipStartFireEvent());
        Assert.Equal("engineStart", engine.Clip?.Name);
        Assert.True(engine.Loop);
        Assert.True(engine.IsPlaying);

        Post(new SpaceShipStartedFlyingEvent());
        // Two seconds is twice the length of the clip, so an engine player still running at this
        // point must be looping.
        _scope.Host.RunSeconds(2);
        Assert.Equal("engineNormal", engine.Clip?.Name);
        Assert.True(engine.IsPlaying, "the loop keeps going past the clip's length");
        // The normal clip replaces the start clip and does not play over it.
        Assert.False(Device.IsClipPlaying(audio._engineStart!));

        Post(new FlightEndedEvent(true, 100, []));
        Assert.False(engine.IsPlaying);
    }

    /// <summary>
    /// The switch is read when a sound is about to start. The engine therefore keeps its start clip
    /// when the flying event arrives, because changing to the normal clip would count as a new
    /// sound.
    /// </summary>
    [Fact]
    public void Effects_off_holds_back_new_sounds_but_lets_running_loops_play_on()
    {
        var audio = Create();
        Post(new SpaceShipStartFireEvent());
        Post(new LandingStartLeftTouchEvent());
        Device.ClearPlayCounts();

        Post(new SfxToggledEvent(false));
        Post(new TapSuccesEvent());
        Post(new SpaceShipStartedFlyingEvent());
        Post(new LandingStartRightTouchEvent());

        Assert.Equal(0, Device.PlayCount(audio._tapSucces!));
        Assert.Equal(0, Device.PlayCount(audio._engineNormal!));
        Assert.True(Device.IsClipPlaying(audio._engineStart!), "the engine loop started before goes on");

        // A landing touch with effects off still stops the thrust it finds running, and starts none.
        Assert.False(audio._landingEngine!.IsPlaying);

        Post(new SfxToggledEvent(true));
        Post(new TapSuccesEvent());
        // One play, not two: the tap made while effects were off is dropped and not saved up for
        // later.
        Assert.Equal(1, Device.PlayCount(audio._tapSucces!));
    }

    /// <summary>
    /// Music is muted and not stopped, so a track chosen during the silence is the one heard when
    /// music returns. Stopping it instead would leave nothing running to unmute.
    /// </summary>
    [Fact]
    public void Music_off_mutes_the_track_and_tracks_keep_changing_silently()
    {
        var audio = Create();
        var soundtrack = audio._soundtrack!;
        Post(new UILoadedEvent());

        Post(new MusicToggledEvent(false));
        Assert.True(soundtrack.Mute);
        Assert.True(soundtrack.IsPlaying, "a muted track keeps running");

        Post(new LaunchButtonPressedEvent());
        Assert.Equal("trackFlight", soundtrack.Clip?.Name);
        Assert.Equal(0f, soundtrack.EffectiveVolume);

        Post(new MusicToggledEvent(true));
        Assert.False(soundtrack.Mute);
        Assert.True(soundtrack.IsPlaying);
        Assert.Equal("trackFlight", soundtrack.Clip?.Name);
    }

    /// <summary>
    /// Both touches are down before one ends. Thrust is not counted per finger: the first end event
    /// stops the player although the other touch has not ended.
    /// </summary>
    [Theory]
    [InlineData("left", "left")]
    [InlineData("left", "right")]
    [InlineData("right", "left")]
    public void Either_landing_touch_ending_stops_the_thrust_even_with_the_other_finger_down(string first, string ended)
    {
        var audio = Create();
        var landing = audio._landingEngine!;
        Post(first == "left" ? new LandingStartLeftTouchEvent() : new LandingStartRightTouchEvent());
        Post(first == "left" ? new LandingStartRightTouchEvent() : new LandingStartLeftTouchEvent());
        Assert.True(landing.IsPlaying);
        Assert.Equal("landingEngine", landing.Clip?.Name);

        Post(ended == "left" ? new LandingEndLeftTouchEvent() : new LandingEndRightTouchEvent());

        Assert.False(landing.IsPlaying);
    }

    /// <summary>
    /// LandingEndedEvent shuts touches out and LandingStartedEvent lets them in again. A new
    /// controller accepts touches at once, which is why other tests can post them without starting
    /// a landing.
    /// </summary>
    [Fact]
    public void After_a_descent_ends_touches_are_silent_until_the_next_landing_starts()
    {
        var audio = Create();
        var landing = audio._landingEngine!;

        Post(new LandingEndedEvent());
        Post(new LandingStartLeftTouchEvent());
        Assert.False(landing.IsPlaying);

        Post(new LandingStartedEvent());
        Post(new LandingStartLeftTouchEvent());
        Assert.True(landing.IsPlaying);
    }

    /// <summary>
    /// The settings are written before Create, as creation is when they are read. Volumes are taken
    /// over even with the switches off, so turning sound back on finds the right level.
    /// </summary>
    [Fact]
    public void Creation_takes_the_stored_switches_and_volumes()
    {
        _scope.Settings.MusicEnabled = false;
        _scope.Settings.MusicVolume = 0.4f;
        _scope.Settings.SfxEnabled = false;
        _scope.Settings.SfxVolume = 0.3f;

        var audio = Create();

        Assert.True(audio._soundtrack!.Mute);
        Assert.Equal(0.4f, audio._soundtrack.Volume);
        Assert.True(audio.SfxMuted);
        Assert.Equal(0.3f, audio._effects!.Volume);
        Assert.Equal(0.3f, audio._spaceShipEngine!.Volume);
        Assert.Equal(0.3f, audio._landingEngine!.Volume);
    }

    [Fact]
    public void Volume_changes_reach_the_music_player_and_every_effects_player()
    {
        var audio = Create();

        Post(new MusicVolumeChangedEvent(0.2f));
        Post(new SfxVolumeChangedEvent(0.6f));

        Assert.Equal(0.2f, audio._soundtrack!.Volume);
        Assert.Equal(0.6f, audio._effects!.Volume);
        Assert.Equal(0.6f, audio._spaceShipEngine!.Volume);
        Assert.Equal(0.6f, audio._landingEngine!.Volume);

        // A volume that is not a number is refused with a logged error, and the players keep the
        // 0.6 they had.
        Post(new SfxVolumeChangedEvent(float.NaN));
        Assert.Equal(0.6f, audio._effects.Volume);
        Assert.Contains(_scope.Errors, e => e.Contains("effects volume", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_controller_removes_itself_and_never_plays()
    {
        var first = Create();
        var second = Create();
        // The second controller is checked after a frame, which gives its removal time to take
        // effect.
        _scope.Host.RunFrame();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, AudioController.Instance);
        Device.ClearPlayCounts();
        Post(new TapSuccesEvent());
        // Two listening controllers would give two plays here, so a count of one shows that the
        // second no longer hears events.
        Assert.Equal(1, Device.TotalPlays);
    }

    [Fact]
    public void The_controller_survives_scene_loads_and_a_disabled_one_lets_the_next_take_over()
    {
        var first = Create();
        Assert.Equal(SceneManager.PersistentSceneName, first.GameObject.Scene.Name);

        // Switching the controller off clears Instance and stops it from hearing events. If
        // Instance were kept, the next controller would take itself for a duplicate and remove
        // itself.
        first.GameObject.SetActive(false);
        Assert.Null(AudioController.Instance);
        Post(new TapSuccesEvent());
        Assert.Equal(0, Device.TotalPlays);

        var next = Create();
        Assert.Same(next, AudioController.Instance);
    }

    [Fact]
    public void Empty_clips_play_nothing_and_raise_nothing()
    {
        // One clip is emptied for each way of playing: a one-shot, the engine loop and the landing
        // loop. A missing clip must be skipped before the player starts and without logging an
        // error.
        var audio = Create(c =>
        {
            c._tapSucces = null;
            c._engineStart = null;
            c._landingEngineSound = null;
        });

        Post(new TapSuccesEvent());
        Post(new SpaceShipStartFireEvent());
        Post(new LandingStartLeftTouchEvent());

        Assert.Equal(0, Device.TotalPlays);
        Assert.Empty(_scope.Errors);
        Assert.False(audio._spaceShipEngine!.IsPlaying);
    }
}
