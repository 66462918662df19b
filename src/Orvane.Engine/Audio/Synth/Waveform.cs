namespace Orvane.Engine.Audio.Synth;

/// <summary>The shapes an <see cref="Oscillator"/> makes.</summary>
public enum Waveform
{
    Sine,

    /// <summary>High for <see cref="Instrument.Duty"/> of each cycle, low for the rest.</summary>
    Square,

    Triangle,

    /// <summary>A rising ramp.</summary>
    Saw,

    /// <summary>Random levels held for an eighth of a cycle each, so the note's pitch colours the noise.</summary>
    Noise,
}
