using System.Runtime.CompilerServices;

namespace Orvane.Engine.Audio.Synth;

/// <summary>
/// Renders one note of an <see cref="Instrument"/> and adds it into a buffer. Pitch, slide, vibrato
/// and filter sweep are worked out every <see cref="ControlBlock"/> samples; the waveform, envelope
/// and filters run per sample. Pure and thread-safe: the same arguments always give the same samples.
/// </summary>
public static class NoteRenderer
{
    /// <summary>Samples between updates of pitch and filter cutoff (under a millisecond at 44.1 kHz).</summary>
    public const int ControlBlock = 32;

    /// <summary>Samples of sound a note held for <paramref name="holdSeconds"/> makes (hold plus release).</summary>
    public static int SampleCount(Instrument instrument, float holdSeconds, int sampleRate) =>
        Frames(Math.Max(holdSeconds, 0f) + (double)instrument.Envelope.Release, sampleRate);

    /// <summary>Samples until the note falls silent: a note whose sustain is 0 is silent after its decay.</summary>
    private static int AudibleSampleCount(Instrument instrument, float holdSeconds, int sampleRate)
    {
        var envelope = instrument.Envelope;
        var all = SampleCount(instrument, holdSeconds, sampleRate);
        return envelope.Sustain > 0f || envelope.Attack + envelope.Decay >= holdSeconds
            ? all
            : Math.Min(all, Frames(envelope.Attack + (double)envelope.Decay, sampleRate) + 1);
    }

    /// <summary>Whole samples covering <paramref name="seconds"/>, forgiving the float error in lengths such as 0.1 s.</summary>
    internal static int Frames(double seconds, int sampleRate) => (int)Math.Ceiling((seconds * sampleRate) - 1e-3);

    /// <summary>
    /// Adds the note, starting at <paramref name="destination"/>[0], scaled by the instrument's volume
    /// × <paramref name="velocity"/> × <paramref name="gain"/>; what does not fit is left out. Returns
    /// the samples written.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Render(
        Instrument instrument,
        double frequency,
        float holdSeconds,
        Span<float> destination,
        int sampleRate,
        float velocity = 1f,
        float gain = 1f,
        uint seed = 1)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        if (!(frequency > 0) || double.IsInfinity(frequency))
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A note's frequency must be positive.");
        }

        if (!(holdSeconds >= 0f) || float.IsInfinity(holdSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(holdSeconds), holdSeconds, "A note is held for zero or more seconds.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, AudioClip.MinSampleRate);
        var count = Math.Min(AudibleSampleCount(instrument, holdSeconds, sampleRate), destination.Length);
        var amplitude = instrument.Volume * velocity * gain;
        if (count <= 0 || amplitude == 0f)
        {
            return Math.Max(count, 0);
        }

        var envelope = instrument.Envelope;
        var soundSeconds = envelope.Length(holdSeconds);
        var oscillator = new Oscillator(instrument.Waveform, instrument.Duty, seed);

        var slide = instrument.SlideSemitones;
        var slideSeconds = instrument.SlideSeconds > 0f ? instrument.SlideSeconds : soundSeconds;
        var vibrato = instrument.VibratoSemitones;
        var vibratoRadiansPerSecond = 2.0 * Math.PI * instrument.VibratoHz;
        var vibratoDelay = instrument.VibratoDelay;
        var bendsPitch = slide != 0f || vibrato != 0f;

        var lowPassOn = instrument.LowPassHz > 0f;
        var sweepOn = lowPassOn && instrument.LowPassEndHz > 0f && instrument.LowPassEndHz != instrument.LowPassHz;
        var lowPassCoefficient = lowPassOn ? OnePoleLowPass.Coefficient(instrument.LowPassHz, sampleRate) : 0f;
        var lowPassState = 0f;
        var sweepRatio = sweepOn ? Math.Log(instrument.LowPassEndHz / (double)instrument.LowPassHz) : 0.0;
        var highPassOn = instrument.HighPassHz > 0f;
        var highPassCoefficient = highPassOn ? OnePoleLowPass.Coefficient(instrument.HighPassHz, sampleRate) : 0f;
        var highPassState = 0f;

        var secondsPerSample = 1.0 / sampleRate;
        var noteFrequency = frequency;
        Span<float> block = stackalloc float[ControlBlock];
        for (var blockStart = 0; blockStart < count; blockStart += ControlBlock)
        {
            var blockTime = blockStart * secondsPerSample;
            if (bendsPitch)
            {
                var semitones = slide * Math.Min(blockTime / slideSeconds, 1.0);
                if (vibrato != 0f && blockTime >= vibratoDelay)
                {
                    semitones += vibrato * Math.Sin(vibratoRadiansPerSecond * (blockTime - vibratoDelay));
                }

                noteFrequency = frequency * Math.Pow(2.0, semitones / 12.0);
            }

            if (sweepOn)
            {
                var cutoff = instrument.LowPassHz * Math.Exp(sweepRatio * Math.Min(blockTime / soundSeconds, 1.0));
                lowPassCoefficient = OnePoleLowPass.Coefficient((float)cutoff, sampleRate);
            }

            var length = Math.Min(ControlBlock, count - blockStart);
            var samples = block[..length];
            oscillator.Fill(samples, noteFrequency, sampleRate);
            // The one-pole filters, written out so their state stays in registers.
            if (lowPassOn)
            {
                for (var i = 0; i < samples.Length; i++)
                {
                    lowPassState += lowPassCoefficient * (samples[i] - lowPassState);
                    samples[i] = lowPassState;
                }
            }

            if (highPassOn)
            {
                for (var i = 0; i < samples.Length; i++)
                {
                    highPassState += highPassCoefficient * (samples[i] - highPassState);
                    samples[i] -= highPassState;
                }
            }

            ApplyEnvelope(envelope, holdSeconds, samples, destination.Slice(blockStart, length), blockStart, secondsPerSample, amplitude);
        }

        return count;
    }

    /// <summary>
    /// Adds the block into <paramref name="destination"/> under the envelope. The envelope is straight
    /// between its corners, so a block with no corner inside takes its level by interpolating between
    /// the block's ends; a block with a corner is worked out sample by sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ApplyEnvelope(
        Envelope envelope, float holdSeconds, Span<float> samples, Span<float> destination, int firstSample, double secondsPerSample, float amplitude)
    {
        var startTime = (float)(firstSample * secondsPerSample);
        var endTime = (float)((firstSample + samples.Length) * secondsPerSample);
        if (HasCorner(envelope, holdSeconds, startTime, endTime))
        {
            for (var i = 0; i < samples.Length; i++)
            {
                var time = (float)((firstSample + i) * secondsPerSample);
                destination[i] += samples[i] * envelope.LevelAt(time, holdSeconds) * amplitude;
            }

            return;
        }

        var level = envelope.LevelAt(startTime, holdSeconds) * amplitude;
        var step = ((envelope.LevelAt(endTime, holdSeconds) * amplitude) - level) / samples.Length;
        destination = destination[..samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            destination[i] += samples[i] * level;
            level += step;
        }
    }

    private static bool HasCorner(Envelope envelope, float holdSeconds, float startTime, float endTime)
    {
        var attackEnd = envelope.Attack;
        var decayEnd = envelope.Attack + envelope.Decay;
        var releaseEnd = holdSeconds + envelope.Release;
        return Inside(attackEnd) || Inside(decayEnd) || Inside(holdSeconds) || Inside(releaseEnd);

        bool Inside(float corner) => corner > startTime && corner <= endTime;
    }
}
