/*
 * Exercises an audio source from both ends: what the source reports, and what the silent device
 * was told to do with its voices. The usual path is to create a source, give it a clip, play it,
 * step the engine by frames of 1/60 second, then compare the two sides. Clip lengths and frame
 * counts are chosen together, so changing either moves the expected positions. Mixer volumes, the
 * host pause and the current device belong to the whole process, and the base class resets the
 * audio system before each test.
 */
using Orvane.Engine.Audio;
using Orvane.Engine.Core;

namespace Orvane.Engine.Tests.Audio;

public sealed class AudioSourceTests : AudioTest
{
    [Fact]
    public void A_clip_that_does_not_loop_stops_after_its_length()
    {
        var source = Source();
        source.Clip = Clip("blip", 0.5);

        source.Play();
        // Half a second is 30 frames, so after 29 the clip is still playing at 29/60. The two
        // further frames reach 31/60, which keeps the check off the exact boundary, where rounding
        // could decide it.
        Frames(29);
        Assert.True(source.IsPlaying);
        Assert.Equal(29 / 60.0, Device.GetState(source.Voice).Position, 4);

        Frames(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Device.PlayingCount);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_wraps_round()
    {
        var source = Source(configure: s => s.Loop = true);
        source.Clip = Clip("engine", 0.5);
        source.Play();

        Frames(75);

        Assert.True(source.IsPlaying);
        // 75 frames are 1.25 seconds: two full passes of 0.5 and 0.25 into the third.
        Assert.Equal(0.25, Device.GetState(source.Voice).Position, 3);

        // From 0.25, 14 frames reach about 0.483, still inside the pass; two more cross 0.5, and
        // this time the clip ends instead of wrapping.
        source.Loop = false; // the current pass is the last one
        Frames(14);
        Assert.True(source.IsPlaying);
        Frames(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_clip_and_play_starts_it_again_from_the_top()
    {
        var source = Source();
        source.Clip = Clip("track", 10);
        source.Play();
        Frames(30);

        source.Stop();
        Assert.False(source.IsPlaying);
        Frames(5);
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0, Device.GetState(source.Voice).Position);
        Assert.Equal(2, Device.PlayCount(source.Clip));
        // Two plays but one voice: stopping and starting again must not leave an extra voice on
        // the device.
        Assert.Equal(1, Device.VoiceCount);
    }

    [Fact]
    public void Play_while_playing_restarts_the_same_voice()
    {
        var source = Source();
        source.Clip = Clip("track", 10);
        source.Play();
        Frames(30);

        source.Play();

        Assert.Equal(0, Device.GetState(source.Voice).Position);
        Assert.Equal(1, Device.VoiceCount);
    }

    [Fact]
    public void Pause_holds_the_place_and_unpause_carries_on()
    {
        var source = Source();
        source.Clip = Clip("track", 1);
        source.Play();
        Frames(30);

        source.Pause();
        // The wait is as long as the whole clip, so if time still ran during the pause, the
        // position could not be 0.5 afterwards.
        Frames(60);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);

        source.UnPause();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5, Device.GetState(source.Voice).Position, 4);
    }

    [Fact]
    public void One_shots_play_over_the_clip_without_stopping_it_and_are_given_back_when_done()
    {
        var source = Source(configure: s => s.Loop = true);
        var music = Clip("music", 2);
        var blip = Clip("blip", 0.1);
        source.Clip = music;
        source.Play();

        source.PlayOneShot(blip);
        source.PlayOneShot(blip, 0.5f);

        Assert.True(source.IsPlaying);
        Assert.Equal(2, source.OneShotCount);
        // The looping music and the two overlapping blips each hold a voice of their own.
        Assert.Equal(3, Device.PlayingCount);
        Assert.Same(source.Clip, music);

        // A blip of 0.1 second lasts 6 frames, so after 8 both are over and their voices released,
        // leaving the music's voice.
        Frames(8);
        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(1, Device.VoiceCount);
        Assert.True(source.IsPlaying);
        Assert.Equal(2, Device.PlayCount(blip));
    }

    [Fact]
    public void Mute_silences_without_stopping_and_unmuting_goes_on_where_the_sound_is()
    {
        var source = Source(configure: s => s.Volume = 0.8f);
        var blip = Clip("blip", 5);
        source.Clip = Clip("track", 5);
        source.Play();
        source.PlayOneShot(blip, 0.5f);

        source.Mute = true;
        // One second passes while muted; the position of 1.0 checked below shows that time went on
        // and the clip was not held.
        Frames(60);

        Assert.True(source.IsPlaying);
        Assert.Equal(0f, Device.GetState(source.Voice).Volume);
        Assert.True(Device.TryGetPlaying(blip, out var muted));
        Assert.Equal(0f, muted.Volume);

        source.Mute = false;
        Assert.Equal(0.8f, Device.GetState(source.Voice).Volume);
        Assert.Equal(1.0, Device.GetState(source.Voice).Position, 3);
        Assert.True(Device.TryGetPlaying(blip, out var unmuted));
        // A one-shot's own scale multiplies the source volume: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, unmuted.Volume, 5);
    }

    // source volume, music, effects, master, expected voice volume for a music source and an effects source
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 1f, 1f, 0.5f, 1f)]
    [InlineData(1f, 1f, 0.25f, 1f, 1f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.125f, 0.125f)]
    [InlineData(0.8f, 0f, 1f, 1f, 0f, 0.8f)]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f)]
    public void Volume_goes_through_the_group_and_the_master(
        float volume, float music, float effects, float master, float expectedMusic, float expectedEffects)
    {
        var track = Source("music", s =>
        {
            s.Group = AudioGroup.Music;
            s.Volume = volume;
        });
        // No group is set here, so this source shows that the default group follows the effects
        // volume.
        var sfx = Source("effects", s => s.Volume = volume);
        track.Clip = Clip("track", 5);
        sfx.Clip = Clip("engine", 5);
        track.Play();
        sfx.Play();

        // Changed while playing: the voices follow at once.
        AudioMixer.MusicVolume = music;
        AudioMixer.EffectsVolume = effects;
        AudioMixer.MasterVolume = master;

        // The expected value is source × group × master: with all at 0.5 it is 0.125. In the row
        // with music at 0, the track is silent while the effects source stays at 0.8.
        Assert.Equal(expectedMusic, Device.GetState(track.Voice).Volume, 5);
        Assert.Equal(expectedEffects, Device.GetState(sfx.Voice).Volume, 5);
        Assert.Equal(expectedMusic, track.EffectiveVolume, 5);
    }

    [Fact]
    public void Volumes_clamp_into_range_and_nan_is_refused()
    {
        var source = Source();

        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -1f;
        Assert.Equal(0f, source.Volume);
        AudioMixer.MusicVolume = 2f;
        Assert.Equal(1f, AudioMixer.MusicVolume);

        Assert.Throws<ArgumentOutOfRangeException>(() => source.Volume = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioMixer.MasterVolume = float.NaN);
        // A negative one-shot scale is refused, whereas a negative source volume is clamped to 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.PlayOneShot(Clip("blip", 1), -1f));
        Assert.Throws<ArgumentNullException>(() => source.PlayOneShot(null!));
        // The refused NaN must leave the last accepted value, the 0 that -1 was clamped to.
        Assert.Equal(0f, source.Volume);
    }

    /// <summary>
    /// The parent rows dereference Transform.Parent, so a test using this data must attach the
    /// source to a parent before it runs the action.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> WaysToSilence => new()
    {
        { "component disabled", s => s.Enabled = false },
        { "object deactivated", s => s.GameObject.SetActive(false) },
        { "parent deactivated", s => s.Transform.Parent!.GameObject.SetActive(false) },
        { "object destroyed", s => GameObject.Destroy(s.GameObject) },
        { "component destroyed", s => GameObject.Destroy(s) },
        { "parent destroyed", s => GameObject.Destroy(s.Transform.Parent!.GameObject) },
    };

    [Theory]
    [MemberData(nameof(WaysToSilence))]
    public void A_source_that_leaves_the_game_stops_everything_it_plays(string way, Action<AudioSource> silence)
    {
        var parent = new GameObject("rocket");
        var source = Source(configure: s => s.Loop = true);
        source.Transform.SetParent(parent.Transform);
        source.Clip = Clip("engine", 1);
        source.Play();
        source.PlayOneShot(Clip("blip", 1));
        Frame();

        silence(source);
        // The checks come one frame after the action, so they hold whether the sounds stop at once
        // or during that frame.
        Frame();

        Assert.True(Device.PlayingCount == 0, way);
        Assert.Equal(0, Device.VoiceCount);
        Assert.False(source.IsPlaying);
        // The live count drops to zero in the disabled and deactivated cases too, so it follows
        // whether a source is active and not just whether it exists.
        Assert.Equal(0, AudioSystem.LiveSourceCount);
    }

    [Fact]
    public void A_disabled_source_refuses_to_play_with_a_warning()
    {
        var source = Source(configure: s => s.Enabled = false);
        source.Clip = Clip("track", 1);

        source.Play();
        source.PlayOneShot(Clip("blip", 1));

        Assert.Equal(0, Device.TotalPlays);
        // One warning for each refused call; the first one comes from Play.
        Assert.Equal(2, Warnings.Count);
        Assert.Contains("disabled audio source", Warnings[0]);
    }

    [Fact]
    public void Play_without_a_clip_does_nothing()
    {
        var source = Source();

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, Device.TotalPlays);
        // A missing clip is passed over quietly, unlike playing on a disabled source, which warns.
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Play_on_awake_plays_when_added_and_again_when_enabled()
    {
        var clip = Clip("intro", 5);
        // Clip and PlayOnAwake are set in the configure callback so that they are in place when
        // the added component decides whether to play.
        var source = Source(configure: s =>
        {
            s.Clip = clip;
            s.PlayOnAwake = true;
        });

        Assert.True(source.IsPlaying);

        source.Enabled = false;
        source.Enabled = true;

        Assert.True(source.IsPlaying);
        // One play on being added and one on being enabled again.
        Assert.Equal(2, Device.PlayCount(clip));
        Assert.False(Source("plain", s => s.Clip = clip).IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_but_not_the_one_shots()
    {
        var source = Source();
        var menu = Clip("menu", 5);
        var flight = Clip("flight", 5);
        source.Clip = menu;
        source.Play();
        source.PlayOneShot(Clip("blip", 1));

        // Assigning a clip stops the old one but does not start the new one; that takes the Play
        // call below.
        source.Clip = flight;

        Assert.False(source.IsPlaying);
        Assert.False(Device.IsClipPlaying(menu));
        Assert.Equal(1, source.OneShotCount);
        source.Play();
        Assert.True(Device.IsClipPlaying(flight));
    }

    [Fact]
    public void Pitch_speeds_the_clip_up_and_ends_it_sooner()
    {
        var source = Source(configure: s => s.Pitch = 2f);
        source.Clip = Clip("zap", 1);
        // At pitch 2 the one-second clip lasts half a second, or 30 frames, so it is playing after
        // 29 and over after 31.
        source.Play();

        Frames(29);
        Assert.True(source.IsPlaying);
        Frames(2);
        Assert.False(source.IsPlaying);
        source.Pitch = 100f;
        Assert.Equal(AudioSource.MaxPitch, source.Pitch);
    }

    [Fact]
    public void A_host_pause_holds_what_sounds_and_lets_only_that_go_on()
    {
        var music = Source("music", s => s.Loop = true);
        var paused = Source("paused");
        var blip = Clip("blip", 1);
        music.Clip = Clip("track", 5);
        paused.Clip = Clip("jingle", 5);
        music.Play();
        music.PlayOneShot(blip);
        paused.Play();
        paused.Pause();

        AudioSystem.SetHostPaused(true);
        // Two seconds would outlast the one-second blip, so its survival shows that the host pause
        // holds one-shots as well as clips.
        Frames(120);

        Assert.Equal(0, Device.PlayingCount);
        // No frame ran between Play and the host pause, so the held position is exactly 0.
        Assert.Equal(0, Device.GetState(music.Voice).Position);
        Assert.Equal(1, music.OneShotCount);

        AudioSystem.SetHostPaused(false);

        Assert.True(music.IsPlaying);
        Assert.True(Device.IsClipPlaying(blip));
        Assert.True(paused.IsPaused);
        // The music and its blip resume; the source paused by its own Pause call stays paused,
        // because the host resume does not override it.
        Assert.Equal(2, Device.PlayingCount);
    }

    [Fact]
    public void Stop_also_ends_the_one_shots()
    {
        var source = Source();
        source.PlayOneShot(Clip("blip", 1));
        source.PlayOneShot(Clip("blip", 1));

        source.Stop();

        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(0, Device.VoiceCount);
    }

    [Fact]
    public void A_new_device_stops_the_sources_and_they_play_on_it_next_time()
    {
        var source = Source();
        source.Clip = Clip("track", 5);
        source.Play();
        var next = new NullAudioDevice();

        AudioSystem.Device = next;

        Assert.False(source.IsPlaying);
        // Device still refers to the old device, since the base class stored it once. The switch
        // must release its voices, and its play total of 1 below shows that the second Play went
        // to the new device.
        Assert.Equal(0, Device.VoiceCount);
        source.Play();
        Assert.True(next.IsClipPlaying(source.Clip));
        Assert.Equal(1, Device.TotalPlays);
    }

    [Fact]
    public void Running_silently_is_logged_once()
    {
        // A clean engine already runs on the silent device, so another one is put in place first
        // to give RunSilently something to replace.
        AudioSystem.Device = new CountingDevice();

        AudioSystem.RunSilently("no sound card");
        AudioSystem.RunSilently("no sound card");

        Assert.True(AudioSystem.IsSilent);
        // The whole list is compared, so a second line from the repeated call would fail the test.
        Assert.Equal(new[] { $"{AudioSystem.SilentLogLine} (no sound card)" }, Warnings);
    }

    [Fact]
    public void Steady_frames_with_sound_playing_allocate_nothing()
    {
        var source = Source(configure: s => s.Loop = true);
        source.Clip = Clip("engine", 1);
        var blip = Clip("blip", 0.05);
        source.Play();

        void Run()
        {
            for (var i = 0; i < 120; i++)
            {
                // This makes 12 one-shots per run. Each lasts 3 frames, so it ends before the next
                // starts and its voice can be used again.
                if (i % 10 == 0)
                {
                    source.PlayOneShot(blip, 0.5f);
                }

                Frame();
            }
        }

        // The first run is a warm-up: one-time costs such as JIT compilation and growing
        // collections fall here, outside the measurement.
        Run();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A stateless device that ignores commands: each voice it creates has the same handle, and it
    /// reports none as playing or paused.
    /// </summary>
    private sealed class CountingDevice : IAudioDevice
    {
        public string Name => "counting";

        public void Prepare(AudioClip clip)
        {
        }

        public AudioVoice CreateVoice(AudioClip clip) => new(0, 1);

        public void ReleaseVoice(AudioVoice voice)
        {
        }

        public void Play(AudioVoice voice)
        {
        }

        public void Stop(AudioVoice voice)
        {
        }

        public void Pause(AudioVoice voice)
        {
        }

        public void Resume(AudioVoice voice)
        {
        }

        public void SetVolume(AudioVoice voice, float volume)
        {
        }

        public void SetPitch(AudioVoice voice, float pitch)
        {
        }

        public void SetLoop(AudioVoice voice, bool loop)
        {
        }

        public bool IsPlaying(AudioVoice voice) => false;

        public bool IsPaused(AudioVoice voice) => false;

        public void Update(float deltaTime)
        {
        }
    }
}
