using System.Globalization;

namespace Orvane.Engine.Audio.Synth;

/// <summary>
/// Note names and MIDI numbers: "C4" is 60 (middle C), "A4" is 69 at 440 Hz; sharps with '#', flats
/// with 'b' ("F#3", "Bb2"); octaves from -1 ("C-1" is 0) to 9 ("G9" is 127).
/// </summary>
public static class Notes
{
    public const int A4 = 69;
    public const double A4Frequency = 440.0;
    public const int Lowest = 0;
    public const int Highest = 127;

    private static readonly int[] LetterOffsets = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C
    private static readonly string[] SharpNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>Equal-tempered frequency of a MIDI note (fractions bend between notes).</summary>
    public static double Frequency(double midi) => A4Frequency * Math.Pow(2.0, (midi - A4) / 12.0);

    /// <summary>The MIDI number of a note name or a plain number ("C#4", "61"); a clear error otherwise.</summary>
    public static int Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return TryParse(text, out var midi)
            ? midi
            : throw new FormatException($"'{text}' is not a note: write a name such as C4, F#3 or Bb2, or a MIDI number 0..127");
    }

    public static bool TryParse(ReadOnlySpan<char> text, out int midi)
    {
        midi = 0;
        if (text.IsEmpty)
        {
            return false;
        }

        if (char.IsAsciiDigit(text[0]))
        {
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out midi) && midi is >= Lowest and <= Highest;
        }

        var letter = char.ToUpperInvariant(text[0]);
        if (letter is < 'A' or > 'G')
        {
            return false;
        }

        var semitone = LetterOffsets[letter - 'A'];
        var at = 1;
        if (at < text.Length && (text[at] == '#' || text[at] == 'b'))
        {
            semitone += text[at] == '#' ? 1 : -1;
            at++;
        }

        if (!int.TryParse(text[at..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
        {
            return false;
        }

        var value = ((octave + 1) * 12) + semitone;
        if (value is < Lowest or > Highest || octave is < -1 or > 9)
        {
            return false;
        }

        midi = value;
        return true;
    }

    /// <summary>The name of a MIDI note, with sharps ("C#4").</summary>
    public static string Name(int midi)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(midi, Lowest);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(midi, Highest);
        return SharpNames[midi % 12] + ((midi / 12) - 1).ToString(CultureInfo.InvariantCulture);
    }
}
