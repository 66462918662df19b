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

    /// <summary>Whole samples covering <paramref name="seconds"/>, forgiving the float error in lengths such as 0.1 s.</summary>
    internal static int Frames(double seconds, int sampleRate) => (int)Math.Ceiling((seconds * sampleRate) - 1e-3);

    /// <summary>
    /// Adds the note, starting at <paramref name="destination"/>[0], scaled by the instrument's volume
    /// × <paramref name="velocity"/> × <paramref name="gain"/>; what does not fit is left out. Returns
    /// the samples written.
    /// </summary>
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
        var count = Math.Min(SampleCount(instrument, holdSeconds, sampleRate), destination.Length);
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
        var lowPass = lowPassOn ? new OnePoleLowPass(instrument.LowPassHz, sampleRate) : default;
        var sweepRatio = sweepOn ? Math.Log(instrument.LowPassEndHz / (double)instrument.LowPassHz) : 0.0;
        var highPassOn = instrument.HighPassHz > 0f;
        var highPass = highPassOn ? new OnePoleHighPass(instrument.HighPassHz, sampleRate) : default;

        var secondsPerSample = 1.0 / sampleRate;
        var noteFrequency = frequency;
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
                lowPass.SetCoefficient(OnePoleLowPass.Coefficient((float)cutoff, sampleRate));
            }

            var blockEnd = Math.Min(blockStart + ControlBlock, count);
            for (var i = blockStart; i < blockEnd; i++)
            {
                var sample = oscillator.Next(noteFrequency, sampleRate);
                if (lowPassOn)
                {
                    sample = lowPass.Process(sample);
                }

                if (highPassOn)
                {
                    sample = highPass.Process(sample);
                }

                destination[i] += sample * envelope.LevelAt((float)(i * secondsPerSample), holdSeconds) * amplitude;
            }
        }

        return count;
    }
}
