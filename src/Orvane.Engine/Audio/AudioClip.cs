namespace Orvane.Engine.Audio;

/// <summary>
/// A sound as float PCM in -1..1, interleaved when stereo. Every sound of the game is made in code
/// (see the synth); the audio device uploads a clip the first time a voice plays it.
/// </summary>
/// <remarks>
/// A clip made with <see cref="FromSource"/> (baked sound read from a file) holds no samples until
/// something asks for <see cref="Samples"/>; <see cref="CopyTo16Bit"/> reads them from the source
/// without keeping them, so a device that holds its own 16-bit copy costs no managed memory for them.
/// </remarks>
public sealed class AudioClip
{
    public const int MinSampleRate = 8_000;
    public const int MaxSampleRate = 192_000;

    private readonly Action<Span<float>>? _source;
    private readonly int _length;
    private float[]? _samples;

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
        _length = samples.Length;
        Channels = channels;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, int sampleCount, int channels, int sampleRate, Action<Span<float>> source)
        : this(name, [], channels, sampleRate, validated: true)
    {
        if (sampleCount < 0 || sampleCount % channels != 0)
        {
            throw new ArgumentException(
                $"clip '{name}' has {sampleCount} samples, not a whole number of {channels}-channel frames", nameof(sampleCount));
        }

        _samples = null;
        _length = sampleCount;
        _source = source;
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples that <paramref name="source"/> writes (trusted:
    /// finite, in range) each time they are needed and not held.
    /// </summary>
    public static AudioClip FromSource(string name, int sampleCount, int channels, int sampleRate, Action<Span<float>> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new AudioClip(name, sampleCount, channels, sampleRate, source);
    }

    /// <summary>Whether the samples are in memory now (always, unless the clip was made from a source).</summary>
    public bool SamplesLoaded => _samples != null;

    public string Name { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>The samples, interleaved when stereo (read from the source and kept, for a clip made from one).</summary>
    public ReadOnlySpan<float> Samples => _samples ?? LoadSamples();

    /// <summary>Samples of all channels together (<see cref="Samples"/>.Length, without reading them).</summary>
    public int SampleCount => _length;

    /// <summary>Samples per channel.</summary>
    public int FrameCount => _length / Channels;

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
        if (destination.Length != _length)
        {
            throw new ArgumentException(
                $"clip '{Name}' has {_length} samples; the destination holds {destination.Length}", nameof(destination));
        }

        if (_samples != null)
        {
            Convert(_samples, destination);
            return;
        }

        // From the source through a borrowed buffer: nothing of the floats stays behind.
        var borrowed = System.Buffers.ArrayPool<float>.Shared.Rent(_length);
        try
        {
            var samples = borrowed.AsSpan(0, _length);
            _source!(samples);
            Convert(samples, destination);
        }
        finally
        {
            System.Buffers.ArrayPool<float>.Shared.Return(borrowed);
        }
    }

    private static void Convert(ReadOnlySpan<float> samples, Span<short> destination)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            destination[i] = ToPcm16(samples[i]);
        }
    }

    private float[] LoadSamples()
    {
        var samples = new float[_length];
        _source!(samples);
        _samples = samples;
        return samples;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {(Channels == 1 ? "mono" : "stereo")}, {SampleRate} Hz)";

    internal static short ToPcm16(float sample)
    {
        var clipped = Math.Clamp(sample, -1f, 1f);
        return (short)MathF.Round(clipped * short.MaxValue);
    }
}
