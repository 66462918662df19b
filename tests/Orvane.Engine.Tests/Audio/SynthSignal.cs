/*
 * Renders test tones and measures them for the synth tests. Tone renders an instrument, often one
 * from Plain, into a mono buffer; Left and Right pull one side out of an interleaved clip. The
 * measuring methods take spans, so a test can look at part of a sound without copying it.
 */
using Orvane.Engine.Audio;
using Orvane.Engine.Audio.Synth;

namespace Orvane.Engine.Tests.Audio;

/// <summary>Small measurements of rendered sound used by the synth tests.</summary>
internal static class SynthSignal
{
    /// <summary>
    /// Songs and mixes are rendered without being given a rate, and tests compare their frame
    /// counts with this value, so it must match the rate they use.
    /// </summary>
    public const int Rate = 44_100;

    /// <summary>Sign changes in a run of samples (zeros are skipped).</summary>
    public static int ZeroCrossings(ReadOnlySpan<float> samples)
    {
        var crossings = 0;
        var previous = 0;
        foreach (var sample in samples)
        {
            var sign = Math.Sign(sample);
            if (sign == 0)
            {
                continue;
            }

            // previous stays 0 until the first non-zero sample, so the start never counts. The run
            // 0.5, 0, -0.5 gives one crossing.
            if (previous != 0 && sign != previous)
            {
                crossings++;
            }

            previous = sign;
        }

        return crossings;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var sample in samples)
        {
            // Summing in double keeps the rounding error of tens of thousands of small squares out
            // of the result.
            sum += sample * (double)sample;
        }

        return samples.IsEmpty ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var sample in samples)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }

        return peak;
    }

    /// <summary>One second (or <paramref name="seconds"/>) of a held note at full level, no release.</summary>
    public static float[] Tone(Instrument instrument, double frequency, float seconds = 1f)
    {
        var buffer = new float[(int)(seconds * Rate)];
        NoteRenderer.Render(instrument, frequency, seconds, buffer, Rate);
        return buffer;
    }

    /// <summary>
    /// Level 1 with no attack, decay or release leaves the bare waveform, so a measurement reflects
    /// the oscillator and whatever a test adds using with.
    /// </summary>
    public static Instrument Plain(Waveform waveform, float duty = 0.5f) => new()
    {
        Waveform = waveform,
        Duty = duty,
        Volume = 1f,
        Envelope = new Envelope(0f, 0f, 1f, 0f),
    };

    /// <summary>The left (or only) channel of a clip.</summary>
    public static float[] Left(AudioClip clip)
    {
        var left = new float[clip.FrameCount];
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = clip.Samples[i * clip.Channels];
        }

        return left;
    }

    public static float[] Right(AudioClip clip)
    {
        var right = new float[clip.FrameCount];
        for (var i = 0; i < right.Length; i++)
        {
            // The last sample of the frame: 2i + 1 in stereo, and i in mono, where it equals Left.
            right[i] = clip.Samples[(i * clip.Channels) + clip.Channels - 1];
        }

        return right;
    }
}
