/*
 * Checks sequencing and mixing from patterns to finished clips. A Song takes channels, each
 * pairing an instrument with patterns laid end to end, and Render turns them into a looping or
 * plain clip; a SoundMix places single notes at times in seconds instead. Expected positions are
 * worked out from the tempo and Rate, then compared with the clip's frame count, silent stretches
 * and peaks. Most songs use Lead, a square wave at half volume, with its envelope changed where
 * the release matters.
 */
using Orvane.Engine.Audio;
using Orvane.Engine.Audio.Synth;
using static Orvane.Engine.Tests.Audio.SynthSignal;

namespace Orvane.Engine.Tests.Audio;

public sealed class SongTests
{
    // 120 beats per minute at four steps per beat: a step is 0.125 s.
    private static readonly Instrument Lead = new()
    {
        Waveform = Waveform.Square,
        Volume = 0.5f,
        Gate = 1f,
        Envelope = new Envelope(0f, 0f, 1f, 0.1f),
    };

    /// <summary>
    /// The text alone sets the length: 16 tokens last 2 s and 4 last 0.5 s. The channel keeps its
    /// default volume and pan.
    /// </summary>
    private static Song FourBeats(Instrument instrument, string notes)
    {
        var song = new Song(120f);
        song.AddChannel(instrument).Add(notes);
        return song;
    }

    [Fact]
    public void A_loop_lasts_exactly_the_song_and_a_plain_render_keeps_the_last_release()
    {
        var song = FourBeats(Lead, "C4 . . . E4 . . . G4 . . . C5 . . .");

        var loop = song.Render("loop", loop: true);
        var once = song.Render("once");

        Assert.Equal(2.0, song.Seconds, 9);
        Assert.Equal(2 * Rate, loop.FrameCount);
        Assert.Equal(2, loop.Channels);
        // A plain render runs past the song by the 0.1 s release of the last note: 88200 + 4410 =
        // 92610 frames, or 2.1 s. The loop has to stay at 88200 or it would drift off the beat.
        Assert.Equal((2 * Rate) + (int)Math.Ceiling(0.1 * Rate), once.FrameCount);
        Assert.Equal(2.1f, once.Length, 3);
    }

    [Fact]
    public void Notes_start_on_their_steps_and_sound_for_their_length()
    {
        // No release here, so the sound must stop with the note. Mono output makes a sample index
        // equal a frame index.
        var clip = FourBeats(Lead with { Envelope = new Envelope(0f, 0f, 1f, 0f) }, "- - C4 . . . - -")
            .Render("steps", stereo: false);
        var samples = clip.Samples;

        var first = samples.IndexOfAnyExcept(0f);
        var last = samples.LastIndexOfAnyExcept(0f);
        // Two rests put the start at 2 × 44100 / 8 = 11025. The exact match relies on the square
        // wave being non-zero from its first sample; a sine starts at zero.
        Assert.Equal(2 * Rate / 8, first);
        // The note covers steps 2 to 5, so it ends where step 6 begins, at sample 33075.
        Assert.InRange(last, (6 * Rate / 8) - 2, 6 * Rate / 8);
        Assert.Equal(Rate, clip.FrameCount);
    }

    [Fact]
    public void Pitch_of_a_sequenced_note_is_the_named_one()
    {
        var clip = FourBeats(Lead with { Waveform = Waveform.Sine }, "A4 . . . . . . .").Render("a", stereo: false);

        Assert.InRange(ZeroCrossings(clip.Samples[..Rate]), 880 - 2, 880 + 2);
    }

    [Fact]
    public void A_loop_folds_the_tail_of_its_last_note_into_its_start()
    {
        // Nothing starts on the first step, yet the release of the last note sounds there.
        var song = FourBeats(Lead with { Envelope = new Envelope(0f, 0f, 1f, 0.2f) }, "- - - C4");

        var loop = song.Render("loop", loop: true, stereo: false);
        var once = song.Render("once", stereo: false);

        Assert.True(Peak(loop.Samples[..(Rate / 20)]) > 0.1f);
        Assert.Equal(0f, Peak(once.Samples[..(Rate / 20)]));
        // The song is 22050 frames and the release 8820, so the plain render has 30870. What lies
        // beyond frame 22050 must equal the first 8820 samples of the loop, where nothing else
        // sounds.
        Assert.Equal(once.Samples[(Rate / 2)..], loop.Samples[..(once.FrameCount - (Rate / 2))]);
    }

    [Fact]
    public void Rendering_is_deterministic_noise_included()
    {
        // The song is built afresh each time, so equal samples show that no random state leaks
        // from one render into the next.
        static AudioClip Make()
        {
            var song = new Song(140f);
            // Four notes played four times and eight steps played twice both fill 16 steps, so the
            // channels end together.
            song.AddChannel(new Instrument { Waveform = Waveform.Noise, HighPassHz = 5000f, Envelope = Envelope.Pluck }).Add("C6 C6 C6 C6", 4);
            song.AddChannel(Lead with { VibratoSemitones = 0.3f, LowPassHz = 3000f, LowPassEndHz = 500f }, 0.7f, -0.5f)
                .Add("C4 E4 G4 B4 C5 . . -", 2);
            return song.Render("drums", loop: true);
        }

        Assert.Equal(Make().Samples.ToArray(), Make().Samples.ToArray());
    }

    [Fact]
    public void A_mix_too_loud_is_scaled_under_full_scale_and_a_quiet_one_is_left_alone()
    {
        var loud = new Song(120f);
        for (var i = 0; i < 6; i++)
        {
            // Six identical full-volume notes add up in phase to a peak near 6, which must be
            // scaled down to PeakLimit.
            loud.AddChannel(Lead with { Volume = 1f }).Add("C4 . . .");
        }

        var quiet = FourBeats(Lead with { Volume = 0.3f }, "C4 . . .");

        Assert.Equal(Song.PeakLimit, Peak(loud.Render("loud").Samples), 4);
        Assert.Equal(0.3f, Peak(quiet.Render("quiet").Samples), 4);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 1f)]
    public void Pan_balances_a_channel_between_the_sides(float pan, float leftGain, float rightGain)
    {
        var song = new Song(120f);
        song.AddChannel(Lead, 1f, pan).Add("C4 . . .");

        var clip = song.Render("pan");

        // Lead peaks at 0.5. Pan lowers the far side and leaves the near one whole: at 0.5 the
        // left peaks at 0.25 and the right at 0.5, while the centre keeps full level on both.
        Assert.Equal(0.5f * leftGain, Peak(Left(clip)), 4);
        Assert.Equal(0.5f * rightGain, Peak(Right(clip)), 4);
    }

    [Fact]
    public void Channels_play_their_patterns_in_turn_and_a_set_length_cuts_the_song()
    {
        var song = new Song(120f) { Length = 6 };
        song.AddChannel(Lead with { Envelope = new Envelope(0f, 0f, 1f, 0f) }).Add("C4 -", 2).Rest(2).Add("C4 -", 3);

        // The channel keeps its own 4 + 2 + 6 = 12 steps; the song's Length of 6 limits the
        // render, not the patterns.
        Assert.Equal(12, song.Channels[0].Length);
        var clip = song.Render("cut", loop: true, stereo: false);

        Assert.Equal(6 * Rate / 8, clip.FrameCount);
        // Steps 4 and 5 are the added rest. With no release, neither an earlier note nor the cut
        // ones from step 6 on can sound here.
        Assert.Equal(0f, Peak(clip.Samples[(4 * Rate / 8)..]));
        Assert.True(Peak(clip.Samples[(2 * Rate / 8)..(3 * Rate / 8)]) > 0.4f);
    }

    [Fact]
    public void A_song_with_nothing_in_it_is_a_clear_error()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new Song(120f).Render("empty"));

        Assert.Contains("empty", error.Message);
        Assert.Throws<ArgumentException>(() => new Song(120f).AddChannel(Lead).Add(new Pattern()));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Song(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Song(120f).AddChannel(Lead, pan: 2f));
    }

    [Fact]
    public void A_sound_mix_layers_notes_at_their_times_into_a_mono_clip()
    {
        var blip = Lead with { Envelope = new Envelope(0f, 0f, 1f, 0.05f) };
        // With the 0.05 s release the notes span 0 to 0.15 s, 0.2 to 0.35 s and 0 to 0.1 s. The
        // last end gives the clip its length, and the gap from 0.15 to 0.2 s must be silent.
        var mix = new SoundMix()
            .AddNote(blip, "C5", 0.1f)
            .AddNote(blip, 84, 0.1f, startSeconds: 0.2f)
            .AddTone(blip with { Waveform = Waveform.Noise }, 3000.0, 0.05f, startSeconds: 0f, velocity: 0.5f);

        var clip = mix.ToClip("blip");

        Assert.Equal(1, clip.Channels);
        Assert.Equal(0.35, mix.Seconds, 6);
        Assert.Equal((int)Math.Ceiling(0.35 * Rate), clip.FrameCount);
        Assert.Equal(0f, Peak(clip.Samples[(int)(0.155 * Rate)..(int)(0.195 * Rate)]));
        Assert.True(Peak(clip.Samples[(int)(0.2 * Rate)..(int)(0.3 * Rate)]) > 0.4f);
        // The note ends at 0.15 s, so PadTo adds silence up to 2 s.
        Assert.Equal(2.0, new SoundMix().AddNote(blip, "C5", 0.1f).PadTo(2.0).ToClip("padded").LengthAsDouble, 3);
        Assert.Throws<InvalidOperationException>(() => new SoundMix().ToClip("nothing"));
    }
}
