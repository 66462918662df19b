namespace Orvane.Engine.Audio.Synth;

/// <summary>
/// Layers notes at set times into one mono clip: the way effects are made (a thud under a hiss, a
/// blip then a higher blip). Layers are kept as a recipe and rendered by <see cref="ToClip"/>; the mix
/// is scaled down when it would clip.
/// </summary>
public sealed class SoundMix
{
    private readonly List<Layer> _layers = new();
    private float _gain = 1f;
    private double _minimumSeconds;

    public SoundMix(int sampleRate = 44_100)
    {
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sound needs a sample rate the clips take.");
        }

        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Overall level, 0..1 (the peak limit still holds).</summary>
    public float Gain
    {
        get => _gain;
        set => _gain = value >= 0f && value <= 1f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A sound's gain must lie in 0..1.");
    }

    /// <summary>Seconds from the start to the end of the last layer's release (or the padding).</summary>
    public double Seconds
    {
        get
        {
            var end = _minimumSeconds;
            foreach (var layer in _layers)
            {
                end = Math.Max(end, layer.Start + layer.Instrument.Envelope.Length(layer.Hold));
            }

            return end;
        }
    }

    /// <summary>A note of <paramref name="frequencyHz"/> held for <paramref name="holdSeconds"/>, starting at <paramref name="startSeconds"/>.</summary>
    public SoundMix AddTone(Instrument instrument, double frequencyHz, float holdSeconds, float startSeconds = 0f, float velocity = 1f)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        if (!(frequencyHz > 0) || double.IsInfinity(frequencyHz))
        {
            throw new ArgumentOutOfRangeException(nameof(frequencyHz), frequencyHz, "A tone's frequency must be positive.");
        }

        if (!(holdSeconds >= 0f) || float.IsInfinity(holdSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(holdSeconds), holdSeconds, "A tone is held for zero or more seconds.");
        }

        if (!(startSeconds >= 0f) || float.IsInfinity(startSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(startSeconds), startSeconds, "A tone starts at zero or more seconds.");
        }

        if (!(velocity >= 0f && velocity <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(velocity), velocity, "A tone's velocity must lie in 0..1.");
        }

        _layers.Add(new Layer(instrument, frequencyHz, holdSeconds, startSeconds, velocity));
        return this;
    }

    /// <summary>A note by MIDI number.</summary>
    public SoundMix AddNote(Instrument instrument, int midi, float holdSeconds, float startSeconds = 0f, float velocity = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(midi, Notes.Lowest);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(midi, Notes.Highest);
        return AddTone(instrument, Notes.Frequency(midi), holdSeconds, startSeconds, velocity);
    }

    /// <summary>A note by name ("C5").</summary>
    public SoundMix AddNote(Instrument instrument, string note, float holdSeconds, float startSeconds = 0f, float velocity = 1f) =>
        AddNote(instrument, Notes.Parse(note), holdSeconds, startSeconds, velocity);

    /// <summary>Makes the clip at least <paramref name="seconds"/> long (silence after the layers).</summary>
    public SoundMix PadTo(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A length is zero or more seconds.");
        }

        _minimumSeconds = Math.Max(_minimumSeconds, seconds);
        return this;
    }

    public AudioClip ToClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_layers.Count == 0 && _minimumSeconds == 0)
        {
            throw new InvalidOperationException($"sound '{name}' has nothing in it");
        }

        var frames = Math.Max(1, NoteRenderer.Frames(Seconds, SampleRate));
        var samples = new float[frames];
        for (var i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            var start = Math.Min((int)Math.Round(layer.Start * SampleRate), frames);
            NoteRenderer.Render(
                layer.Instrument,
                layer.Frequency,
                layer.Hold,
                samples.AsSpan(start),
                SampleRate,
                layer.Velocity,
                1f,
                (uint)(i + 1) * 0x9E3779B1u);
        }

        Song.Level(samples, _gain);
        return new AudioClip(name, samples, 1, SampleRate, validated: true);
    }

    private readonly record struct Layer(Instrument Instrument, double Frequency, float Hold, double Start, float Velocity);
}
