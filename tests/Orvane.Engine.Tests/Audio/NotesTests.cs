/*
 * Checks the conversions between note text, MIDI numbers 0 to 127 and frequencies in hertz,
 * including the text that Notes.Parse must refuse.
 */
using Orvane.Engine.Audio.Synth;

namespace Orvane.Engine.Tests.Audio;

public sealed class NotesTests
{
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("C#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("Bb2", 46)]
    [InlineData("B#3", 60)]
    [InlineData("Cb4", 59)]
    [InlineData("c4", 60)]
    [InlineData("C-1", 0)]
    [InlineData("G9", 127)]
    [InlineData("60", 60)]
    [InlineData("0", 0)]
    [InlineData("127", 127)]
    public void Names_and_numbers_parse(string text, int midi)
    {
        // A name works out as 12 × (octave + 1) plus the semitone, and an accidental may cross the
        // octave: B#3 is 48 + 11 + 1 = 60.
        Assert.Equal(midi, Notes.Parse(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("G#9")]
    [InlineData("Cb-1")]
    [InlineData("C10")]
    [InlineData("128")]
    [InlineData("-1")]
    [InlineData("C4 ")]
    [InlineData("C##4")]
    public void Other_text_is_a_clear_error(string text)
    {
        var error = Assert.Throws<FormatException>(() => Notes.Parse(text));
        // The quotes make a stray space visible, as in 'C4 '. G#9 and Cb-1 are well formed but
        // land on 128 and -1.
        Assert.Contains($"'{text}'", error.Message);
    }

    [Theory]
    [InlineData(69, 440.0)]
    [InlineData(57, 220.0)]
    [InlineData(81, 880.0)]
    [InlineData(60, 261.6256)]
    [InlineData(21, 27.5)]
    public void Frequencies_are_equal_tempered_from_a440(int midi, double hz)
    {
        Assert.Equal(hz, Notes.Frequency(midi), 3);
    }

    [Theory]
    [InlineData(60, "C4")]
    [InlineData(61, "C#4")]
    [InlineData(0, "C-1")]
    [InlineData(127, "G9")]
    public void Names_round_trip(int midi, string name)
    {
        // Number 61 comes back with a sharp, although Db4 parses to it too.
        Assert.Equal(name, Notes.Name(midi));
        Assert.Equal(midi, Notes.Parse(name));
    }
}
