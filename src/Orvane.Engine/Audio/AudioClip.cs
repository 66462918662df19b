namespace Orvane.Engine.Audio;

/// <summary>
/// A sound held in memory as float PCM in -1..1, interleaved when stereo. Every sound of the game is
/// made in code at start-up (see the synth) and kept for the whole run; the audio device uploads a
/// clip the first time a voice plays it.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 8_000;
    public const int MaxSampleRate = 192_000;

    private readonly float[] _samples;

    /// <summary>A clip over a copy of <paramref name="samples"/> (interleaved left, right when stereo).</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
        : this(name, samples.ToArray(), channels, sampleRate, validated: false)
    {
    }

    /// <summary>Takes ownership of <paramref name="samples"/> without copying (the synth's own buffers).</summary>
    internal AudioClip(string name, float[] samples, int channels, int sampleRate, bool validated)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"clip '{name}' must be mono (1) or stereo (2)");
        }

        if (sampleRate is < MinSampleRate or > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(
                nameof(sampleRate), sampleRate, $"clip '{name}' needs a sample rate from {MinSampleRate} to {MaxSampleRate} Hz");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException(
                $"clip '{name}' has {samples.Length} samples, not a whole number of {channels}-channel frames", nameof(samples));
        }

        if (!validated)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                if (!float.IsFinite(samples[i]))
                {
                    throw new ArgumentException($"clip '{name}' has a non-finite sample at index {i}", nameof(samples));
                }
            }
        }

        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Samples per channel.</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>Length in seconds, without float rounding.</summary>
    public double LengthAsDouble => FrameCount / (double)SampleRate;

    /// <summary>
    /// Writes the samples as signed 16-bit PCM (what the desktop device uploads), clipped to -1..1.
    /// <paramref name="destination"/> must hold exactly <see cref="Samples"/>.Length values.
    /// </summary>
    public void CopyTo16Bit(Span<short> destination)
    {
        if (destination.Length != _samples.Length)
        {
            throw new ArgumentException(
                $"clip '{Name}' has {_samples.Length} samples; the destination holds {destination.Length}", nameof(destination));
        }

        for (var i = 0; i < _samples.Length; i++)
        {
            destination[i] = ToPcm16(_samples[i]);
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {(Channels == 1 ? "mono" : "stereo")}, {SampleRate} Hz)";

    internal static short ToPcm16(float sample)
    {
        var clipped = Math.Clamp(sample, -1f, 1f);
        return (short)MathF.Round(clipped * short.MaxValue);
    }
}
