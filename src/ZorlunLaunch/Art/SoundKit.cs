/*
 * Holds the synth instruments as shared fields, with two helpers for the text and the loudness of
 * what is played on them. HeldBar puts the chord on the first step and a dot on each later one, so
 * HeldBar("C", 4) gives "C . . ."; a step count below 1 makes Enumerable.Repeat throw. Leveled
 * rescales a finished clip to a requested peak such as the constants here, so in a levelled clip
 * an instrument's Volume decides its balance against the others, not the final loudness.
 */
using Orvane.Engine.Audio;
using Orvane.Engine.Audio.Synth;

namespace ZorlunLaunch.Art;

/// <summary>The instruments the game's music and effects are played on, and the loudness sums they share.</summary>
internal static class SoundKit
{
    public const int SampleRate = 44_100;

    /// <summary>Peak levels: music sits well under the effects, the engines between.</summary>
    public const float MusicPeak = 0.42f;
    public const float EnginePeak = 0.5f;
    public const float EffectPeak = 0.9f;
    public const float TickPeak = 0.6f;

    public static readonly Instrument Lead = new()
    {
        Waveform = Waveform.Square,
        Duty = 0.25f,
        Volume = 0.34f,
        Envelope = new Envelope(0.005f, 0.1f, 0.6f, 0.08f),
        VibratoSemitones = 0.12f,
        VibratoDelay = 0.18f,
        LowPassHz = 6500f,
    };

    /// <summary>
    /// Copies Lead and overrides four settings, so the waveform and vibrato follow any change made
    /// to Lead. Static fields are initialised in textual order, so this must stay below Lead.
    /// </summary>
    public static readonly Instrument SoftLead = Lead with
    {
        Duty = 0.5f,
        Volume = 0.26f,
        Envelope = new Envelope(0.02f, 0.3f, 0.4f, 0.25f),
        LowPassHz = 2600f,
    };

    public static readonly Instrument Bass = new()
    {
        Waveform = Waveform.Triangle,
        Volume = 0.62f,
        Envelope = new Envelope(0.003f, 0.1f, 0.8f, 0.05f),
    };

    public static readonly Instrument Drone = new()
    {
        Waveform = Waveform.Saw,
        Volume = 0.3f,
        Gate = 1f,
        Envelope = new Envelope(0.4f, 0.5f, 0.8f, 0.6f),
        LowPassHz = 420f,
    };

    public static readonly Instrument Arp = new()
    {
        Waveform = Waveform.Square,
        Duty = 0.125f,
        Volume = 0.17f,
        Envelope = Envelope.Pluck,
        LowPassHz = 8000f,
    };

    public static readonly Instrument Pad = new()
    {
        Waveform = Waveform.Saw,
        Volume = 0.1f,
        Gate = 1f,
        Envelope = new Envelope(0.3f, 0.4f, 0.75f, 0.7f),
        LowPassHz = 1500f,
        VibratoSemitones = 0.06f,
        VibratoHz = 4f,
    };

    public static readonly Instrument Bell = new()
    {
        Waveform = Waveform.Sine,
        Volume = 0.3f,
        Envelope = new Envelope(0.002f, 0.7f, 0f, 0.3f),
    };

    public static readonly Instrument Brass = new()
    {
        Waveform = Waveform.Square,
        Duty = 0.5f,
        Volume = 0.28f,
        Envelope = new Envelope(0.02f, 0.18f, 0.7f, 0.14f),
        LowPassHz = 3400f,
        VibratoSemitones = 0.1f,
        VibratoDelay = 0.25f,
    };

    /// <summary>
    /// The slide of 24 semitones spans two octaves, a fourfold change of frequency, within a tenth
    /// of a second.
    /// </summary>
    public static readonly Instrument Kick = new()
    {
        Waveform = Waveform.Sine,
        Volume = 0.95f,
        SlideSemitones = -24f,
        SlideSeconds = 0.1f,
        Envelope = new Envelope(0.001f, 0.2f, 0f, 0.02f),
    };

    public static readonly Instrument Snare = new()
    {
        Waveform = Waveform.Noise,
        Volume = 0.5f,
        HighPassHz = 1400f,
        Envelope = new Envelope(0.001f, 0.13f, 0f, 0.04f),
    };

    public static readonly Instrument Hat = new()
    {
        Waveform = Waveform.Noise,
        Volume = 0.22f,
        HighPassHz = 7000f,
        Envelope = new Envelope(0.001f, 0.035f, 0f, 0.01f),
    };

    /// <summary>
    /// The low-pass cutoff travels from 300 Hz to 9000 Hz, a thirtyfold rise that lets more and
    /// more of the noise through.
    /// </summary>
    public static readonly Instrument Riser = new()
    {
        Waveform = Waveform.Noise,
        Volume = 0.25f,
        Gate = 1f,
        Envelope = new Envelope(1.5f, 0f, 1f, 0.05f),
        LowPassHz = 300f,
        LowPassEndHz = 9000f,
    };

    /// <summary>A copy of <paramref name="clip"/> scaled so its loudest sample is <paramref name="peak"/>.</summary>
    public static AudioClip Leveled(AudioClip clip, float peak)
    {
        var samples = clip.Samples;
        var loudest = 0f;
        foreach (var sample in samples)
        {
            // The absolute value makes a deep negative swing count as much as a positive one.
            loudest = MathF.Max(loudest, MathF.Abs(sample));
        }

        // An empty clip also ends here, since loudest stays 0. Throwing avoids a division by zero
        // below and names the sound at fault.
        if (loudest <= 0f)
        {
            throw new InvalidOperationException($"sound '{clip.Name}' came out silent");
        }

        var scaled = new float[samples.Length];
        // One factor serves all samples, which keeps their proportions. With a loudest sample of
        // 0.6 and a peak of 0.9 the factor is 1.5, so -0.6 becomes -0.9.
        var scale = peak / loudest;
        for (var i = 0; i < samples.Length; i++)
        {
            scaled[i] = samples[i] * scale;
        }

        return new AudioClip(clip.Name, scaled, clip.Channels, clip.SampleRate);
    }

    /// <summary>A bar of a chord held for its whole length (sixteen steps), as pattern text.</summary>
    public static string HeldBar(string chord, int steps = 16) => chord + string.Concat(Enumerable.Repeat(" .", steps - 1));
}
