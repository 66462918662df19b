namespace Orvane.Engine.Audio.Synth;

/// <summary>
/// How one note sounds: a waveform, its loudness curve, and optional pitch slide, vibrato and
/// filters. A record, so a variant is one <c>with</c> away (<c>lead with { Duty = 0.125f }</c>). Every
/// value is checked when set.
/// </summary>
public sealed record Instrument
{
    public Waveform Waveform { get; init; } = Waveform.Square;

    /// <summary>The high part of a square's cycle, between 0 and 1 (0.5 hollow, 0.25 and 0.125 thinner).</summary>
    public float Duty
    {
        get;
        init => field = value > 0f && value < 1f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(Duty), value, "A square wave's duty must lie between 0 and 1 (exclusive).");
    } = 0.5f;

    public Envelope Envelope { get; init; } = new(0.004f, 0.08f, 0.7f, 0.06f);

    /// <summary>Loudness of a full-velocity note, 0..1.</summary>
    public float Volume
    {
        get;
        init => field = InRange(value, 0f, 1f, nameof(Volume));
    } = 0.5f;

    /// <summary>Of a sequenced note's length, the part held before the release begins (0..1; 1 = legato).</summary>
    public float Gate
    {
        get;
        init => field = InRange(value, 0f, 1f, nameof(Gate));
    } = 0.9f;

    /// <summary>Semitones the pitch travels from the note's own (negative falls): zaps, kicks, risers.</summary>
    public float SlideSemitones
    {
        get;
        init => field = InRange(value, -96f, 96f, nameof(SlideSemitones));
    }

    /// <summary>Seconds the slide takes; 0 spreads it over the whole sound of the note.</summary>
    public float SlideSeconds
    {
        get;
        init => field = InRange(value, 0f, 60f, nameof(SlideSeconds));
    }

    /// <summary>Depth of the pitch wobble, in semitones either way; 0 for none.</summary>
    public float VibratoSemitones
    {
        get;
        init => field = InRange(value, 0f, 12f, nameof(VibratoSemitones));
    }

    /// <summary>Wobbles per second.</summary>
    public float VibratoHz
    {
        get;
        init => field = InRange(value, 0f, 50f, nameof(VibratoHz));
    } = 5f;

    /// <summary>Seconds into the note before the wobble sets in.</summary>
    public float VibratoDelay
    {
        get;
        init => field = InRange(value, 0f, 60f, nameof(VibratoDelay));
    }

    /// <summary>Low-pass cutoff in Hz; 0 leaves the sound unfiltered.</summary>
    public float LowPassHz
    {
        get;
        init => field = InRange(value, 0f, 96_000f, nameof(LowPassHz));
    }

    /// <summary>
    /// Where the low-pass cutoff ends, reached exponentially over the note's sound (a closing sweep
    /// for explosions, an opening one for risers); 0 keeps <see cref="LowPassHz"/>.
    /// </summary>
    public float LowPassEndHz
    {
        get;
        init => field = InRange(value, 0f, 96_000f, nameof(LowPassEndHz));
    }

    /// <summary>High-pass cutoff in Hz; 0 for none.</summary>
    public float HighPassHz
    {
        get;
        init => field = InRange(value, 0f, 96_000f, nameof(HighPassHz));
    }

    private static float InRange(float value, float min, float max, string name) =>
        value >= min && value <= max
            ? value
            : throw new ArgumentOutOfRangeException(name, value, $"An instrument's {name} must lie in {min}..{max}.");
}
