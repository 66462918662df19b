/*
 * Checks the synth's filters and pitch movements by measuring rendered sound. The first test
 * drives the two one-pole filters directly, sample by sample, while the others set filter, slide
 * or vibrato values on a Plain instrument and render one second through Tone. Rms then shows how
 * much level is left and ZeroCrossings shows pitch or brightness, so the expected values are
 * ranges around a calculated result.
 */
using Orvane.Engine.Audio.Synth;
using static Orvane.Engine.Tests.Audio.SynthSignal;

namespace Orvane.Engine.Tests.Audio;

public sealed class FilterAndSlideTests
{
    [Theory]
    [InlineData(1000f, 100)]
    [InlineData(200f, 441)]
    [InlineData(5000f, 10)]
    public void One_pole_filters_step_at_the_cutoff_rate(float cutoff, int samples)
    {
        // A one-pole low-pass's step response after n samples is 1 - e^(-2π fc n / fs); the high-pass keeps the rest.
        var lowPass = new OnePoleLowPass(cutoff, Rate);
        var highPass = new OnePoleHighPass(cutoff, Rate);
        // Both outputs are overwritten on each pass, since only the last step is compared. With a
        // 5000 Hz cutoff and 10 samples the exponent is about -7.12, so low should be near 0.9992
        // and high near 0.0008.
        float low = 0f, high = 0f;
        for (var i = 0; i < samples; i++)
        {
            low = lowPass.Process(1f);
            high = highPass.Process(1f);
        }

        var expected = 1 - Math.Exp(-2 * Math.PI * cutoff * samples / Rate);
        Assert.Equal(expected, low, 3);
        Assert.Equal(1 - expected, high, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => new OnePoleLowPass(0f, Rate));
    }

    [Fact]
    public void Low_pass_keeps_tones_below_the_cutoff_and_damps_those_above()
    {
        var low = Plain(Waveform.Sine) with { LowPassHz = 4000f };
        var highTone = Plain(Waveform.Sine) with { LowPassHz = 200f };

        // A full-scale sine has an RMS of 1/√2, about 0.707, so this range means the tone passed
        // almost unchanged. At twenty times its cutoff a one-pole filter leaves roughly a
        // twentieth, about 0.035.
        Assert.InRange(Rms(Tone(low, 100.0)), 0.69f, 0.71f);
        Assert.InRange(Rms(Tone(highTone, 4000.0)), 0f, 0.05f);
    }

    [Fact]
    public void High_pass_removes_what_is_below_its_cutoff()
    {
        var rumble = Plain(Waveform.Sine) with { HighPassHz = 4000f };
        var hiss = Plain(Waveform.Sine) with { HighPassHz = 100f };

        Assert.InRange(Rms(Tone(rumble, 60.0)), 0f, 0.02f);
        Assert.InRange(Rms(Tone(hiss, 5000.0)), 0.69f, 0.71f);
    }

    [Fact]
    public void A_closing_sweep_darkens_the_end_of_the_note()
    {
        var explosion = Plain(Waveform.Noise) with { LowPassHz = 8000f, LowPassEndHz = 150f };
        var tone = Tone(explosion, 2000.0);

        // Darker is quieter and slower to change sign.
        var start = tone.AsSpan(0, Rate / 10);
        // Multiplying before dividing keeps the integer maths exact: the span starts at sample
        // 39690 and holds 4410 samples, as many as start, so the two crossing counts compare
        // directly.
        var end = tone.AsSpan(Rate * 9 / 10);
        Assert.True(Rms(end) < Rms(start) / 2, $"start {Rms(start)}, end {Rms(end)}");
        Assert.True(ZeroCrossings(end) < ZeroCrossings(start) / 3, $"start {ZeroCrossings(start)}, end {ZeroCrossings(end)}");
    }

    [Theory]
    [InlineData(12f, 2.0)]
    [InlineData(-12f, 0.5)]
    [InlineData(7f, 1.498)]
    public void A_slide_ends_the_given_semitones_away(float semitones, double ratio)
    {
        var riser = Plain(Waveform.Sine) with { SlideSemitones = semitones, SlideSeconds = 0.5f };
        var tone = Tone(riser, 400.0);

        // The first 50 ms are near the note's own pitch; after the slide the pitch holds at its target.
        Assert.InRange(ZeroCrossings(tone.AsSpan(0, Rate / 20)) / 0.05, 2 * 400 * 0.92, 2 * 400 * 1.08);
        // The slide is over at 0.5 s, so the second half holds one pitch. Dividing by 0.5 gives
        // crossings per second: up 12 semitones, 400 Hz becomes 800 Hz and about 1600 crossings.
        var settled = ZeroCrossings(tone.AsSpan(Rate / 2)) / 0.5;
        Assert.InRange(settled, (2 * 400 * ratio) - 6, (2 * 400 * ratio) + 6);
    }

    [Fact]
    public void Vibrato_waits_for_its_delay_then_wobbles_around_the_note()
    {
        var singer = Plain(Waveform.Sine) with { VibratoSemitones = 1f, VibratoHz = 5f, VibratoDelay = 0.5f };
        var tone = Tone(singer, 440.0);

        Assert.Equal(Tone(Plain(Waveform.Sine), 440.0).AsSpan(0, Rate / 2).ToArray(), tone.AsSpan(0, Rate / 2).ToArray());
        var wobbling = ZeroCrossings(tone.AsSpan(Rate / 2)) / 0.5;
        Assert.InRange(wobbling, 2 * 440 * 0.97, 2 * 440 * 1.03); // the wobble averages out to within a few percent
        // The average pitch hardly moves, so the count above would also pass without vibrato; this
        // inequality proves that the wobble happens.
        Assert.NotEqual(Tone(Plain(Waveform.Sine), 440.0).AsSpan(Rate / 2).ToArray(), tone.AsSpan(Rate / 2).ToArray());
    }
}
