namespace Orvane.Engine.Audio.Synth;

/// <summary>
/// One line of a <see cref="Song"/>: an instrument playing patterns one after another. Shorter
/// channels simply fall silent at their end; repeat a pattern to fill the song.
/// </summary>
public sealed class SongChannel
{
    private readonly List<(Pattern Pattern, int Start)> _parts = new();
    private float _volume;
    private float _pan;

    internal SongChannel(Instrument instrument, float volume, float pan)
    {
        Instrument = instrument ?? throw new ArgumentNullException(nameof(instrument));
        Volume = volume;
        Pan = pan;
    }

    public Instrument Instrument { get; set; }

    /// <summary>The channel's level in the mix, 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = value >= 0f && value <= 1f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A channel's volume must lie in 0..1.");
    }

    /// <summary>-1 hard left, 0 centre, 1 hard right (stereo renders only).</summary>
    public float Pan
    {
        get => _pan;
        set => _pan = value >= -1f && value <= 1f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A channel's pan must lie in -1..1.");
    }

    /// <summary>Steps from the song's start to the end of the last pattern or rest.</summary>
    public int Length { get; private set; }

    /// <summary>Plays <paramref name="pattern"/> <paramref name="times"/> times after what is there.</summary>
    public SongChannel Add(Pattern pattern, int times = 1)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(times);
        if (pattern.Length == 0)
        {
            throw new ArgumentException("An empty pattern adds nothing to a channel.", nameof(pattern));
        }

        for (var i = 0; i < times; i++)
        {
            _parts.Add((pattern, Length));
            Length += pattern.Length;
        }

        return this;
    }

    /// <summary>Parses <paramref name="patternText"/> and adds it (see <see cref="Pattern.Parse"/>).</summary>
    public SongChannel Add(string patternText, int times = 1) => Add(Pattern.Parse(patternText), times);

    /// <summary>Silence for <paramref name="steps"/> steps.</summary>
    public SongChannel Rest(int steps)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        Length += steps;
        return this;
    }

    internal IReadOnlyList<(Pattern Pattern, int Start)> Parts => _parts;
}
