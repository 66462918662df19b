/*
 * Checks the raw waveforms: pitch, duty, level, and the repeatability of noise. Most tests render
 * one second of a Plain instrument through Tone and measure the samples, while the seed test steps
 * an Oscillator itself to choose its noise seed.
 */
using Orvane.Engine.Audio.Synth;
using static Orvane.Engine.Tests.Audio.SynthSignal;

namespace Orvane.Engine.Tests.Audio;

public sealed class OscillatorTests
{
    // Every periodic shape crosses zero twice per cycle, so one second shows the pitch.
    [Theory]
    [InlineData(Waveform.Sine, 110.0)]
    [InlineData(Waveform.Sine, 440.0)]
    [InlineData(Waveform.Sine, 2093.0)]
    [InlineData(Waveform.Square, 440.0)]
    [InlineData(Waveform.Square, 1000.0)]
    [InlineData(Waveform.Triangle, 261.6)]
    [InlineData(Waveform.Saw, 330.0)]
    [InlineData(Waveform.Saw, 55.0)]
    public void Frequency_shows_in_the_zero_crossings(Waveform waveform, double frequency)
    {
        var tone = Tone(Plain(waveform), frequency);

        // The margin of 2 allows for a crossing gained or lost at the ends of the buffer: 440 Hz
        // may give 878 to 882.
        Assert.InRange(ZeroCrossings(tone), (2 * frequency) - 2, (2 * frequency) + 2);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void Square_is_high_for_its_duty(float duty)
    {
        // At 441 Hz a cycle is exactly 100 samples, so the 0.01 margin below amounts to one sample
        // per cycle.
        var tone = Tone(Plain(Waveform.Square, duty), 441.0);

        var high = 0;
        foreach (var sample in tone)
        {
            if (sample > 0f)
            {
                high++;
            }
        }

        Assert.InRange(high / (float)tone.Length, duty - 0.01f, duty + 0.01f);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void Every_shape_stays_within_full_scale_and_reaches_it(Waveform waveform)
    {
        var tone = Tone(Plain(waveform), 220.0);

        // The lower bound is under 1 because samples may fall beside a crest, and random noise
        // levels need not hit the extreme exactly.
        Assert.InRange(Peak(tone), 0.95f, 1f);
    }

    [Fact]
    public void Noise_repeats_for_a_seed_and_differs_between_seeds()
    {
        static float[] Noise(uint seed)
        {
            // A new oscillator per call starts the noise from its seed, so no state carries over
            // between the compared runs.
            var oscillator = new Oscillator(Waveform.Noise, noiseSeed: seed);
            var samples = new float[4096];
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = oscillator.Next(5000.0, Rate);
            }

            return samples;
        }

        Assert.Equal(Noise(7), Noise(7));
        Assert.NotEqual(Noise(7), Noise(8));
        var mean = Noise(7).Average();
        Assert.InRange(mean, -0.1f, 0.1f);
    }

    [Fact]
    public void A_lower_note_makes_coarser_noise()
    {
        // Noise holds each level for an eighth of a cycle: a low note changes level less often.
        var low = Tone(Plain(Waveform.Noise), 100.0);
        var high = Tone(Plain(Waveform.Noise), 2000.0);

        // At eight levels per cycle the notes change level about 800 and 16000 times a second, a
        // ratio of 20, so a factor of 10 leaves ample room.
        Assert.True(ZeroCrossings(high) > 10 * ZeroCrossings(low));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void A_duty_outside_the_cycle_is_refused(float duty)
    {
        // NaN fails every ordered comparison, so a test for duty <= 0 or >= 1 would let it
        // through; it needs refusing explicitly, here and in Instrument.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Oscillator(Waveform.Square, duty));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Instrument { Duty = duty });
    }
}
