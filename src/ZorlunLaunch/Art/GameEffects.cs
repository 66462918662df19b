using Orvane.Engine.Audio.Synth;
using static ZorlunLaunch.Art.SoundKit;

namespace ZorlunLaunch.Art;

/// <summary>The engine loops and the one-shot effects: how each is layered from a few notes.</summary>
internal static class GameEffects
{
    /// <summary>The base note of a successful touch for each verdict level, climbing a major scale.</summary>
    private static readonly int[] VerdictNotes = [72, 74, 76, 79, 81, 84];

    private static readonly Instrument Rumble = new()
    {
        Waveform = Waveform.Noise,
        Volume = 0.8f,
        Gate = 1f,
        Envelope = new Envelope(0.5f, 0f, 1f, 0.5f),
        LowPassHz = 700f,
    };

    private static readonly Instrument Roar = Rumble with { Volume = 0.4f, LowPassHz = 2600f, HighPassHz = 250f };

    private static readonly Instrument Sub = new()
    {
        Waveform = Waveform.Saw,
        Volume = 0.45f,
        Gate = 1f,
        Envelope = new Envelope(0.5f, 0f, 1f, 0.5f),
        LowPassHz = 180f,
        VibratoSemitones = 0.35f,
        VibratoHz = 9f,
    };

    private static readonly Instrument Hiss = new()
    {
        Waveform = Waveform.Noise,
        Volume = 0.6f,
        HighPassHz = 2500f,
        LowPassHz = 9000f,
        LowPassEndHz = 2200f,
        Envelope = new Envelope(0.01f, 0.5f, 0f, 0.2f),
    };

    private static readonly Instrument Blip = new()
    {
        Waveform = Waveform.Square,
        Duty = 0.25f,
        Volume = 0.5f,
        Envelope = new Envelope(0.002f, 0.09f, 0.3f, 0.06f),
    };

    private static readonly Instrument Pluck = new()
    {
        Waveform = Waveform.Triangle,
        Volume = 0.7f,
        Envelope = new Envelope(0.001f, 0.08f, 0f, 0.02f),
    };

    private static readonly Instrument Click = new()
    {
        Waveform = Waveform.Noise,
        Volume = 0.5f,
        HighPassHz = 3000f,
        Envelope = new Envelope(0.0005f, 0.012f, 0f, 0.005f),
    };

    // ---- engine loops (songs, so they wrap round without a seam) ----

    /// <summary>Four seconds: the engine catches with a burst, then rumbles low and uneven.</summary>
    public static Song EngineStart()
    {
        var song = new Song(60f) { Length = 16 };
        song.AddChannel(Rumble with { LowPassHz = 520f }, 1f).Add(Pattern.Parse(HeldBar("C3")).At(8, 48, 16));
        song.AddChannel(Sub with { VibratoHz = 6f, VibratoSemitones = 0.6f }, 0.9f).Add(HeldBar("A1"));
        song.AddChannel(Hiss with { Volume = 1f, LowPassHz = 12000f, LowPassEndHz = 600f, Envelope = new Envelope(0.005f, 1.1f, 0f, 0.3f) }, 0.9f)
            .Add("C8 - - - - - - - - - - - - - - -");
        song.AddChannel(Kick with { SlideSemitones = -30f, SlideSeconds = 0.3f, Envelope = new Envelope(0.001f, 0.5f, 0f, 0.1f) }, 1f)
            .Add("E2 - - - - - - - - - - - - - - -");
        return song;
    }

    /// <summary>Four seconds of steady roar: low rumble, a brighter roar on top and a fluttering sub.</summary>
    public static Song EngineNormal()
    {
        var song = new Song(60f) { Length = 16 };

        // Two overlapping layers of each, half a loop apart, so their fades never line up.
        song.AddChannel(Rumble, 0.9f).Add(Pattern.Parse(HeldBar("C3")).At(8, 48, 16));
        song.AddChannel(Roar, 0.8f).Add(Pattern.Parse(HeldBar("C6")).At(8, 84, 16));
        song.AddChannel(Sub, 0.8f).Add(HeldBar("A1"));
        return song;
    }

    /// <summary>Three seconds of roar that swells and rises.</summary>
    public static Song EngineSpeedUp()
    {
        var song = new Song(80f) { Length = 16 };
        song.AddChannel(Rumble, 0.9f).Add(Pattern.Parse(HeldBar("C3")).At(8, 48, 16));
        song.AddChannel(Roar with { LowPassHz = 1500f, LowPassEndHz = 6000f }, 0.9f).Add(HeldBar("C6"));
        song.AddChannel(Sub with { SlideSemitones = 7f }, 0.8f).Add(HeldBar("A1"));
        return song;
    }

    /// <summary>Two seconds of thruster hiss with a soft puffing flutter.</summary>
    public static Song LandingEngine()
    {
        var song = new Song(120f) { Length = 16 };
        var thrust = new Instrument
        {
            Waveform = Waveform.Noise,
            Volume = 0.7f,
            Gate = 1f,
            Envelope = new Envelope(0.25f, 0f, 1f, 0.25f),
            HighPassHz = 900f,
            LowPassHz = 5500f,
        };
        song.AddChannel(thrust, 1f).Add(Pattern.Parse(HeldBar("C7")).At(8, 96, 16));
        song.AddChannel(Rumble with { Volume = 0.5f, LowPassHz = 400f }, 0.8f).Add(HeldBar("C3"));
        song.AddChannel(Sub with { Volume = 0.25f, VibratoHz = 12f, VibratoSemitones = 1.2f }, 0.7f).Add(HeldBar("D2"));
        return song;
    }

    // ---- one-shot effects ----

    /// <summary>A bright blip that climbs with the verdict: a higher note, more notes and a sparkle on top.</summary>
    public static SoundMix TapSuccess(int verdict)
    {
        var root = VerdictNotes[verdict];
        var mix = new SoundMix(SampleRate);
        mix.AddNote(Blip, root, 0.06f);
        mix.AddNote(Blip with { Waveform = Waveform.Sine, Volume = 0.4f }, root + 12, 0.08f);
        if (verdict >= 1)
        {
            mix.AddNote(Blip, root + 7, 0.06f, 0.05f);
        }

        if (verdict >= 3)
        {
            mix.AddNote(Blip, root + 12, 0.08f, 0.1f);
        }

        if (verdict >= 5)
        {
            mix.AddNote(Blip with { Duty = 0.125f }, root + 16, 0.1f, 0.15f);
            mix.AddNote(Bell with { Volume = 0.5f }, root + 24, 0.05f, 0.15f);
        }

        return mix;
    }

    /// <summary>A low, angry buzz that sags.</summary>
    public static SoundMix TapFail()
    {
        var buzz = new Instrument
        {
            Waveform = Waveform.Saw,
            Volume = 0.7f,
            Envelope = new Envelope(0.005f, 0.1f, 0.8f, 0.08f),
            SlideSemitones = -5f,
            VibratoSemitones = 0.8f,
            VibratoHz = 18f,
            LowPassHz = 2200f,
        };
        return new SoundMix(SampleRate)
            .AddTone(buzz, 98.0, 0.32f)
            .AddTone(buzz with { Waveform = Waveform.Square, Volume = 0.4f }, 92.5, 0.32f)
            .AddNote(Snare with { HighPassHz = 200f, Volume = 0.4f }, "C4", 0.05f);
    }

    /// <summary>A clunk as the clamps open and a hiss of escaping gas.</summary>
    public static SoundMix ModuleReleased() =>
        new SoundMix(SampleRate)
            .AddNote(Kick with { SlideSemitones = -12f, SlideSeconds = 0.15f, Envelope = new Envelope(0.001f, 0.25f, 0f, 0.05f) }, "E2", 0.2f)
            .AddNote(new Instrument { Waveform = Waveform.Square, Volume = 0.5f, LowPassHz = 1200f, Envelope = new Envelope(0.001f, 0.08f, 0f, 0.03f) }, "C3", 0.06f)
            .AddNote(Click with { Volume = 0.8f, HighPassHz = 1200f }, "C8", 0.01f)
            .AddNote(Hiss, "C8", 0.3f, 0.04f);

    /// <summary>A click and a rising zip as the big button goes down.</summary>
    public static SoundMix LaunchPress() =>
        new SoundMix(SampleRate)
            .AddNote(Click, "C8", 0.01f)
            .AddNote(new Instrument { Waveform = Waveform.Square, Duty = 0.25f, Volume = 0.5f, SlideSemitones = 19f, SlideSeconds = 0.25f, LowPassHz = 5000f, Envelope = new Envelope(0.002f, 0.2f, 0.3f, 0.08f) }, "C4", 0.22f)
            .AddNote(Hiss with { Volume = 0.35f, LowPassHz = 2000f, LowPassEndHz = 9000f, Envelope = new Envelope(0.1f, 0.25f, 0f, 0.1f) }, "C8", 0.2f);

    /// <summary>A short wooden tick.</summary>
    public static SoundMix CountDown() =>
        new SoundMix(SampleRate)
            .AddNote(Pluck, "A5", 0.06f)
            .AddNote(Pluck with { Waveform = Waveform.Sine, Volume = 0.35f }, "A6", 0.04f)
            .AddNote(Click, "C8", 0.01f);

    /// <summary>A noise burst whose brightness closes down over a falling thud and a few crackles.</summary>
    public static SoundMix Explosion()
    {
        var blast = new Instrument
        {
            Waveform = Waveform.Noise,
            Volume = 1f,
            LowPassHz = 9000f,
            LowPassEndHz = 140f,
            SlideSemitones = -24f,
            Envelope = new Envelope(0.002f, 1.0f, 0f, 0.3f),
        };
        var thud = new Instrument
        {
            Waveform = Waveform.Sine,
            Volume = 0.9f,
            SlideSemitones = -18f,
            SlideSeconds = 0.4f,
            Envelope = new Envelope(0.001f, 0.6f, 0f, 0.1f),
        };
        var mix = new SoundMix(SampleRate).AddNote(blast, "C6", 1f).AddNote(thud, "E2", 0.6f);
        foreach (var (at, note) in new[] { (0.18f, "G5"), (0.31f, "C6"), (0.46f, "E5"), (0.6f, "A5") })
        {
            mix.AddNote(Snare with { Volume = 0.45f, HighPassHz = 800f }, note, 0.02f, at);
        }

        return mix;
    }

    /// <summary>A quick climb of bells with a shimmer over it.</summary>
    public static SoundMix Upgrade()
    {
        var mix = new SoundMix(SampleRate);
        string[] notes = ["C6", "E6", "G6", "C7", "E7", "G7"];
        for (var i = 0; i < notes.Length; i++)
        {
            mix.AddNote(Bell with { Volume = 0.55f }, notes[i], 0.08f, i * 0.055f);
        }

        mix.AddNote(new Instrument { Waveform = Waveform.Square, Duty = 0.125f, Volume = 0.22f, VibratoSemitones = 0.5f, VibratoHz = 14f, Envelope = new Envelope(0.05f, 0.4f, 0f, 0.2f) }, "C7", 0.3f, 0.3f);
        mix.AddNote(Hiss with { Volume = 0.12f, HighPassHz = 8000f, LowPassHz = 0f, LowPassEndHz = 0f }, "C8", 0.3f, 0.2f);
        return mix;
    }

    /// <summary>A tiny dry click.</summary>
    public static SoundMix ButtonClick() =>
        new SoundMix(SampleRate)
            .AddTone(new Instrument { Waveform = Waveform.Square, Volume = 0.5f, Envelope = new Envelope(0.0005f, 0.02f, 0f, 0.01f) }, 1400.0, 0.012f)
            .AddNote(Click, "C8", 0.008f);

    /// <summary>The chatter of a speech message: a two-blip babble, a flat count tone, or a bright upward chirp.</summary>
    public static SoundMix Message(int type)
    {
        var voice = new Instrument { Waveform = Waveform.Square, Duty = 0.5f, Volume = 0.45f, LowPassHz = 3200f, Envelope = new Envelope(0.002f, 0.04f, 0.5f, 0.02f) };
        var mix = new SoundMix(SampleRate);
        switch (type)
        {
            case 0:
                mix.AddNote(voice, "G5", 0.04f).AddNote(voice, "C6", 0.045f, 0.065f);
                break;
            case 1:
                mix.AddNote(voice with { Waveform = Waveform.Triangle, Volume = 0.7f, SlideSemitones = -2f }, "E5", 0.09f);
                break;
            default:
                mix.AddNote(voice with { Duty = 0.125f, SlideSemitones = 7f, SlideSeconds = 0.08f }, "C6", 0.08f);
                break;
        }

        return mix;
    }

    /// <summary>The tick a score counter makes as it counts: each counter with its own pitch; money rings like a coin.</summary>
    public static SoundMix ScoreTick(int type)
    {
        var mix = new SoundMix(SampleRate);
        switch (type)
        {
            case 0:
                mix.AddNote(Pluck with { Waveform = Waveform.Square, Volume = 0.4f }, "C6", 0.03f);
                break;
            case 1:
                mix.AddNote(Pluck, "G5", 0.035f);
                break;
            case 2:
                mix.AddNote(Pluck with { Waveform = Waveform.Square, Volume = 0.4f }, "E6", 0.03f).AddNote(Bell with { Volume = 0.3f }, "E7", 0.03f);
                break;
            default:
                var coin = new Instrument { Waveform = Waveform.Square, Duty = 0.5f, Volume = 0.45f, Envelope = new Envelope(0.001f, 0.25f, 0f, 0.05f) };
                mix.AddNote(coin, "B5", 0.06f).AddNote(coin, "E6", 0.18f, 0.06f);
                break;
        }

        return mix;
    }
}
