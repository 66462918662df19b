/*
 * Checks the synthesised sound set by measuring its samples: loudness, length, pitch, naming and
 * repeatability. The clips are divided into tracks, engines and effects, and the mix rules compare
 * these groups with one another: effects peak highest, engines lie between, music is lowest. Peak,
 * RMS and autocorrelation helpers at the bottom supply the numbers. The songs behind the tracks
 * are also checked in their written form, before any sound is rendered.
 */
using Orvane.Engine.Audio;
using Orvane.Engine.Audio.Synth;
using ZorlunLaunch.Art;

namespace ZorlunLaunch.Tests.Art;

public class GameSoundsTests
{
    private static GameSounds Sounds => GameSounds.Shared;

    private static AudioClip[] Tracks => [Sounds.TrackIntro, Sounds.TrackMenu, Sounds.TrackFlight, Sounds.TrackLanding, Sounds.TrackScore];

    private static AudioClip[] Engines => [Sounds.EngineStart, Sounds.EngineNormal, Sounds.EngineSpeedUp, Sounds.LandingEngine];

    /// <summary>
    /// Whatever is neither a track nor an engine counts as an effect. A new long clip therefore has
    /// to be added to one of the lists above, or it will fail the 1.5 second limit and the loudness
    /// rules for effects.
    /// </summary>
    private static AudioClip[] Effects => Sounds.All.Except(Tracks).Except(Engines).ToArray();

    [Fact]
    public void Every_clip_is_named_once_and_makes_a_sound()
    {
        Assert.Equal(Sounds.All.Count, Sounds.All.Select(c => c.Name).Distinct().Count());
        Assert.All(Sounds.All, clip =>
        {
            Assert.True(clip.FrameCount > 0, $"{clip.Name} is empty");
            Assert.True(Rms(clip.Samples) > 0.02f, $"{clip.Name} is all but silent");
            Assert.True(Peak(clip.Samples) <= 1f, $"{clip.Name} clips");
        });
    }

    [Fact]
    public void Tracks_are_stereo_loops_of_eight_to_sixteen_seconds_and_engines_short_loops()
    {
        Assert.All(Tracks, t =>
        {
            Assert.Equal(2, t.Channels);
            // The limits leave 0.1 second of slack, since a loop's length follows from tempo and
            // note count and need not be a round number.
            Assert.InRange(t.Length, 7.9f, 16.1f);
        });
        Assert.All(Engines, e => Assert.InRange(e.Length, 1.9f, 4.1f));
        Assert.All(Effects, e => Assert.InRange(e.Length, 0.01f, 1.5f));
    }

    [Fact]
    public void Effects_sit_above_the_music()
    {
        var loudestMusic = Tracks.Max(t => Peak(t.Samples));
        var liveliestMusic = Tracks.Max(t => Rms(t.Samples));

        // If the loudest track peaks at 0.4, every effect must reach at least 0.56. The test of
        // single clips caps peaks at 1, so raising the music also uses up the room left for
        // effects.
        Assert.All(Effects, e => Assert.True(Peak(e.Samples) >= loudestMusic * 1.4f, $"{e.Name} would drown in the music"));
        Assert.True(Effects.Average(e => Rms(e.Samples)) > liveliestMusic * 1.5f);
        // Each engine has to peak above the loudest track and below the quietest effect, so
        // changing one effect can make this line fail for an engine.
        Assert.All(Engines, e => Assert.True(Peak(e.Samples) > loudestMusic && Peak(e.Samples) < Effects.Min(x => Peak(x.Samples))));
    }

    public static TheoryData<string> Songs() => new() { "intro", "menu", "flight", "landing", "score" };

    [Theory]
    [MemberData(nameof(Songs))]
    public void Every_line_of_a_track_runs_the_whole_loop(string name)
    {
        var song = name switch
        {
            "intro" => GameMusic.Intro(),
            "menu" => GameMusic.Menu(),
            "flight" => GameMusic.Flight(),
            "landing" => GameMusic.Landing(),
            _ => GameMusic.Score(),
        };

        // A line shorter or longer than the loop is a mistyped pattern: it would fall silent or be cut.
        Assert.All(song.Channels, channel => Assert.Equal(song.Length, channel.Length));
        Assert.Equal(0, song.Length % 16);
    }

    [Fact]
    public void A_better_verdict_sounds_higher()
    {
        // Only the first 35 milliseconds are measured, so the result is the pitch at which the
        // clip opens.
        var pitches = Sounds.TapSuccess.Select(c => Pitch(c, 0.035f)).ToArray();

        Assert.Equal(GameSounds.VerdictLevels, pitches.Length);
        for (var v = 1; v < pitches.Length; v++)
        {
            // A step of one semitone is a factor of about 1.059, so the 5 percent margin accepts
            // it and rejects anything much smaller.
            Assert.True(pitches[v] > pitches[v - 1] * 1.05f, $"verdict {v} ({pitches[v]:0} Hz) is not above verdict {v - 1} ({pitches[v - 1]:0} Hz)");
        }

        Assert.InRange(pitches[0], Notes.Frequency(72) * 0.97, Notes.Frequency(72) * 1.03);
        // Verdicts outside the range are clamped to the nearest end instead of failing: -4 gives
        // the first clip and 9 gives the one at index 5.
        Assert.Same(Sounds.TapSuccess[0], Sounds.TapSuccessFor(-4));
        Assert.Same(Sounds.TapSuccess[5], Sounds.TapSuccessFor(9));
    }

    [Fact]
    public void Message_and_score_types_have_their_own_blips_and_unknown_types_have_none()
    {
        var messages = new[] { Sounds.Message(0), Sounds.Message(1), Sounds.Message(2) };
        var ticks = new[] { Sounds.ScoreTick(0), Sounds.ScoreTick(1), Sounds.ScoreTick(2), Sounds.ScoreTick(3) };

        Assert.Equal(3, messages.Distinct().Count());
        Assert.Equal(4, ticks.Distinct().Count());
        // Needed beside the distinct counts, because Distinct treats null as a value and one
        // missing clip would still be counted.
        Assert.All(messages.Concat(ticks), Assert.NotNull);
        Assert.Null(Sounds.Message(3));
        Assert.Null(Sounds.Message(-1));
        Assert.Null(Sounds.ScoreTick(4));
        Assert.Same(Sounds.ScoreMoney, Sounds.ScoreTick(3));
        Assert.Throws<KeyNotFoundException>(() => Sounds.Get("kazoo"));
    }

    [Fact]
    public void Building_again_gives_the_same_samples_side_by_side_or_one_by_one()
    {
        var serial = GameSounds.Build(parallel: false);

        // Equal name lists guarantee equal counts, so the loop can pair clips by index.
        Assert.Equal(Sounds.All.Select(c => c.Name), serial.All.Select(c => c.Name));
        for (var i = 0; i < serial.All.Count; i++)
        {
            Assert.True(Sounds.All[i].Samples.SequenceEqual(serial.All[i].Samples), $"{serial.All[i].Name} differs between builds");
        }
    }

    /// <summary>
    /// Largest swing in either direction, hence the absolute value. An empty clip gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        // The divisor is at least 1, so an empty clip gives 0 and not NaN.
        return (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    /// <summary>The strongest repeat in the opening of a clip (autocorrelation between 300 and 2000 Hz).</summary>
    private static float Pitch(AudioClip clip, float seconds)
    {
        var samples = clip.Samples[..(int)(seconds * clip.SampleRate)];
        var bestLag = 0;
        // The lowest possible start makes the first lag tried win, so bestLag is never left at 0
        // for the division at the end.
        var best = double.MinValue;
        // A lag is a period in samples, so the high frequency gives the short end: at 44100 Hz the
        // search runs from 22 to 147.
        for (var lag = clip.SampleRate / 2000; lag <= clip.SampleRate / 300; lag++)
        {
            double sum = 0;
            for (var i = 0; i + lag < samples.Length; i++)
            {
                sum += samples[i] * samples[i + lag];
            }

            // Prefer the shortest lag among equal peaks, so an octave below never wins a tie.
            if (sum > best * 1.02)
            {
                best = sum;
                bestLag = lag;
            }
        }

        // One period of bestLag samples, turned into Hz: a lag of 84 at 44100 Hz is 525 Hz.
        return clip.SampleRate / (float)bestLag;
    }
}
