using Orvane.Engine.Audio.Synth;
using static Orvane.Engine.Tests.Audio.SynthSignal;

namespace Orvane.Engine.Tests.Audio;

public sealed class EnvelopeTests
{
    private static readonly Envelope Adsr = new(attack: 0.1f, decay: 0.2f, sustain: 0.5f, release: 0.4f);

    // time, hold, level
    [Theory]
    [InlineData(-0.1f, 1f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.05f, 1f, 0.5f)] // half-way up the attack
    [InlineData(0.1f, 1f, 1f)] // top
    [InlineData(0.2f, 1f, 0.75f)] // half-way down the decay
    [InlineData(0.3f, 1f, 0.5f)] // sustain
    [InlineData(0.9f, 1f, 0.5f)]
    [InlineData(1.2f, 1f, 0.25f)] // half-way through the release from sustain
    [InlineData(1.4f, 1f, 0f)] // released
    [InlineData(5f, 1f, 0f)]
    [InlineData(0.25f, 0.05f, 0.25f)] // let go mid-attack at 0.5: half-way through the release
    [InlineData(0.15f, 0.2f, 0.875f)] // still in the decay while held
    public void Level_follows_attack_decay_sustain_release(float time, float hold, float expected)
    {
        Assert.Equal(expected, Adsr.LevelAt(time, hold), 4);
    }

    [Fact]
    public void Without_a_release_the_note_stops_when_let_go()
    {
        var gate = new Envelope(0f, 0f, 1f, 0f);

        Assert.Equal(1f, gate.LevelAt(0.999f, 1f));
        Assert.Equal(0f, gate.LevelAt(1f, 1f));
        Assert.Equal(1f, gate.Length(1f));
    }

    [Fact]
    public void A_rendered_square_note_carries_the_envelope_exactly()
    {
        // A square is always at full scale, so the size of each sample is the envelope's level.
        var instrument = Plain(Waveform.Square) with { Envelope = Adsr, Volume = 0.8f };
        var buffer = new float[NoteRenderer.SampleCount(instrument, 0.5f, Rate)];

        var written = NoteRenderer.Render(instrument, 300.0, 0.5f, buffer, Rate);

        Assert.Equal((int)Math.Ceiling(0.9 * Rate), written);
        for (var i = 0; i < buffer.Length; i += 97)
        {
            Assert.Equal(Adsr.LevelAt(i / (float)Rate, 0.5f) * 0.8f, Math.Abs(buffer[i]), 4);
        }
    }

    [Theory]
    [InlineData(-0.1f, 0f, 0.5f, 0f)]
    [InlineData(0f, float.NaN, 0.5f, 0f)]
    [InlineData(0f, 0f, 1.5f, 0f)]
    [InlineData(0f, 0f, 0.5f, float.PositiveInfinity)]
    public void Bad_times_and_levels_are_refused(float attack, float decay, float sustain, float release)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Envelope(attack, decay, sustain, release));
    }
}
