namespace Orvane.Engine.Audio.Synth;

/// <summary>
/// An attack-decay-sustain-release loudness curve, in seconds (sustain is a level, 0..1). While a
/// note is held the level rises linearly from 0 to 1 over the attack, falls linearly to the sustain
/// level over the decay and stays there; once the note is let go it falls linearly from wherever it
/// was to 0 over the release.
/// </summary>
public readonly record struct Envelope
{
    public Envelope(float attack, float decay, float sustain, float release)
    {
        Check(attack, nameof(attack));
        Check(decay, nameof(decay));
        Check(release, nameof(release));
        if (!(sustain >= 0f && sustain <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(sustain), sustain, "An envelope's sustain level must lie in 0..1.");
        }

        Attack = attack;
        Decay = decay;
        Sustain = sustain;
        Release = release;
    }

    /// <summary>Full level at once, held, cut at the note's end: a plain gate.</summary>
    public static Envelope Gate => new(0f, 0f, 1f, 0.005f);

    /// <summary>A short click-free blip that dies away even while held.</summary>
    public static Envelope Pluck => new(0.002f, 0.12f, 0f, 0.02f);

    public float Attack { get; }

    public float Decay { get; }

    public float Sustain { get; }

    public float Release { get; }

    /// <summary>Seconds of sound from a note held for <paramref name="holdSeconds"/>: the hold plus the release.</summary>
    public float Length(float holdSeconds) => Math.Max(holdSeconds, 0f) + Release;

    /// <summary>The level <paramref name="time"/> seconds into a note held for <paramref name="holdSeconds"/>.</summary>
    public float LevelAt(float time, float holdSeconds)
    {
        if (time < 0f)
        {
            return 0f;
        }

        if (time < holdSeconds)
        {
            return HeldLevel(time);
        }

        if (Release <= 0f)
        {
            return 0f;
        }

        var fall = 1f - ((time - holdSeconds) / Release);
        return fall <= 0f ? 0f : HeldLevel(holdSeconds) * fall;
    }

    private float HeldLevel(float time)
    {
        if (time < Attack)
        {
            return time / Attack;
        }

        var intoDecay = time - Attack;
        if (intoDecay < Decay)
        {
            return 1f - ((1f - Sustain) * (intoDecay / Decay));
        }

        return Sustain;
    }

    private static void Check(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(name, seconds, $"An envelope's {name} must be zero or more seconds.");
        }
    }
}
