using BenchmarkDotNet.Attributes;
using Orvane.Engine.Audio;
using Orvane.Engine.Audio.Synth;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// Every sound of the game is rendered at start-up, so rendering time is start-up time. A 30-second
/// five-channel loop stands for a music track (the game has five, most shorter); a layered effect
/// stands for the ~15 short effects.
/// </summary>
[MemoryDiagnoser]
public class SynthBenchmarks
{
    private Song _loop = null!;
    private SoundMix _effect = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = DrivingLoop();
        _effect = Explosion();
    }

    /// <summary>30 s at 128 bpm: lead, bass, arpeggio, hi-hat and kick, stereo, 44.1 kHz.</summary>
    [Benchmark]
    public AudioClip ThirtySecondLoop() => _loop.Render("flight", loop: true);

    [Benchmark]
    public AudioClip ThirtySecondLoopMono22k() => _loop.Render("flight", loop: true, sampleRate: 22_050, stereo: false);

    /// <summary>A 1.2 s noise burst with a closing filter over a falling thud.</summary>
    [Benchmark]
    public AudioClip Effect() => _effect.ToClip("explosion");

    public static Song DrivingLoop()
    {
        var song = new Song(128f) { Length = 256 }; // 64 beats = 30 s
        var lead = new Instrument { Waveform = Waveform.Square, Duty = 0.25f, Volume = 0.35f, VibratoSemitones = 0.15f, VibratoDelay = 0.15f, LowPassHz = 6000f };
        var bass = new Instrument { Waveform = Waveform.Triangle, Volume = 0.6f, Envelope = new Envelope(0.002f, 0.1f, 0.8f, 0.05f) };
        var arp = new Instrument { Waveform = Waveform.Square, Duty = 0.125f, Volume = 0.2f, Envelope = Envelope.Pluck };
        var hat = new Instrument { Waveform = Waveform.Noise, Volume = 0.25f, HighPassHz = 6000f, Envelope = new Envelope(0.001f, 0.04f, 0f, 0.01f) };
        var kick = new Instrument { Waveform = Waveform.Sine, Volume = 0.8f, SlideSemitones = -24f, SlideSeconds = 0.12f, Envelope = new Envelope(0.001f, 0.18f, 0f, 0.02f) };

        song.AddChannel(lead, 0.9f, -0.2f).Add("E5 . G5 . A5 . . . G5 . E5 . D5 . . . C5 . D5 . E5 . . . D5 . C5 . A4 . . .", 8);
        song.AddChannel(bass).Add("A2 . A3 . A2 . A3 . F2 . F3 . G2 . G3 .", 16);
        song.AddChannel(arp, 0.8f, 0.3f).Add("A4 C5 E5 A5 E5 C5 A4 C5 F4 A4 C5 F5 G4 B4 D5 G5", 16);
        song.AddChannel(hat, 0.7f, 0.4f).Add("C7 C7:0.4 C7 C7:0.4", 64);
        song.AddChannel(kick).Add("C3 - - - C3 - - - C3 - - - C3 - C3 -", 16);
        return song;
    }

    public static SoundMix Explosion()
    {
        var noise = new Instrument { Waveform = Waveform.Noise, Volume = 1f, LowPassHz = 9000f, LowPassEndHz = 120f, SlideSemitones = -24f, Envelope = new Envelope(0.002f, 0.9f, 0f, 0.3f) };
        var thud = new Instrument { Waveform = Waveform.Sine, Volume = 0.9f, SlideSemitones = -18f, SlideSeconds = 0.4f, Envelope = new Envelope(0.001f, 0.5f, 0f, 0.1f) };
        return new SoundMix().AddNote(noise, "C6", 0.9f).AddNote(thud, "E2", 0.5f);
    }
}
