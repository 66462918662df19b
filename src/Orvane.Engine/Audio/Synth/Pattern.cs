using System.Globalization;

namespace Orvane.Engine.Audio.Synth;

/// <summary>
/// A phrase of notes on a grid of steps (a step is a sixteenth at four steps per beat). Built note by
/// note (<c>new Pattern().Note("C4", 2).Rest().Note(64)</c>) or parsed from text, one token per step:
/// <list type="bullet">
/// <item>a note name or MIDI number ("C4", "F#3", "Bb2", "60"), several joined by '+' for a chord ("C4+E4+G4");</item>
/// <item>a velocity after a colon ("C4:0.5", "C3+G3:0.8");</item>
/// <item>"." holds the notes before it one step longer; "-" is a rest; "|" (a bar line) is ignored.</item>
/// </list>
/// </summary>
public sealed class Pattern
{
    private readonly List<PatternNote> _notes = new();
    private int _cursor;
    private int _lastStart = -1;
    private int _lastCount;

    /// <summary>The notes in the order they were added.</summary>
    public IReadOnlyList<PatternNote> Notes => _notes;

    /// <summary>Steps from the start to the end of the last note or rest.</summary>
    public int Length { get; private set; }

    /// <summary>Adds a note at the end and moves the end past it.</summary>
    public Pattern Note(int midi, int steps = 1, float velocity = 1f)
    {
        At(_cursor, midi, steps, velocity);
        _lastStart = _notes.Count - 1;
        _lastCount = 1;
        _cursor += steps;
        return this;
    }

    public Pattern Note(string name, int steps = 1, float velocity = 1f) => Note(Synth.Notes.Parse(name), steps, velocity);

    /// <summary>Several notes starting together at the end (a chord), then moves the end past them.</summary>
    public Pattern Chord(ReadOnlySpan<int> midis, int steps = 1, float velocity = 1f)
    {
        if (midis.IsEmpty)
        {
            throw new ArgumentException("A chord needs at least one note.", nameof(midis));
        }

        var first = _notes.Count;
        foreach (var midi in midis)
        {
            At(_cursor, midi, steps, velocity);
        }

        _lastStart = first;
        _lastCount = midis.Length;
        _cursor += steps;
        return this;
    }

    /// <summary>Moves the end on by <paramref name="steps"/> of silence.</summary>
    public Pattern Rest(int steps = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        _cursor += steps;
        _lastStart = -1;
        _lastCount = 0;
        Length = Math.Max(Length, _cursor);
        return this;
    }

    /// <summary>Places a note anywhere, overlapping others if asked (layers, drum hits); the end stays.</summary>
    public Pattern At(int step, int midi, int steps = 1, float velocity = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(step);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        ArgumentOutOfRangeException.ThrowIfLessThan(midi, Synth.Notes.Lowest);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(midi, Synth.Notes.Highest);
        if (!(velocity >= 0f && velocity <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(velocity), velocity, "A note's velocity must lie in 0..1.");
        }

        _notes.Add(new PatternNote(step, midi, steps, velocity));
        Length = Math.Max(Length, step + steps);
        return this;
    }

    /// <summary>A copy moved by <paramref name="semitones"/>; notes pushed out of 0..127 are a clear error.</summary>
    public Pattern Transposed(int semitones)
    {
        var copy = new Pattern { _cursor = _cursor, Length = Length };
        foreach (var note in _notes)
        {
            var midi = note.Midi + semitones;
            if (midi is < Synth.Notes.Lowest or > Synth.Notes.Highest)
            {
                throw new ArgumentOutOfRangeException(
                    nameof(semitones), semitones, $"Moving {Synth.Notes.Name(note.Midi)} by {semitones} semitones leaves the note range.");
            }

            copy._notes.Add(note with { Midi = midi });
        }

        return copy;
    }

    /// <summary>A pattern from its text (see the type's summary); a bad token is a clear error naming it.</summary>
    public static Pattern Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var pattern = new Pattern();
        Span<int> chord = stackalloc int[8];
        var tokenNumber = 0;
        foreach (var range in text.AsSpan().SplitAny(" \t\r\n"))
        {
            var token = text.AsSpan()[range];
            if (token.IsEmpty || token is "|")
            {
                continue;
            }

            tokenNumber++;
            if (token is "-")
            {
                pattern.Rest();
                continue;
            }

            if (token is ".")
            {
                if (tokenNumber == 1)
                {
                    throw Bad(token, tokenNumber, "a hold needs something before it to hold");
                }

                pattern.Hold();
                continue;
            }

            var velocity = 1f;
            var colon = token.IndexOf(':');
            if (colon >= 0)
            {
                if (!float.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out velocity)
                    || !(velocity >= 0f && velocity <= 1f))
                {
                    throw Bad(token, tokenNumber, "the velocity after ':' must be a number from 0 to 1");
                }

                token = token[..colon];
            }

            var count = 0;
            foreach (var part in token.Split('+'))
            {
                if (count == chord.Length)
                {
                    throw Bad(token, tokenNumber, $"a chord has at most {chord.Length} notes");
                }

                if (!Synth.Notes.TryParse(token[part], out chord[count]))
                {
                    throw Bad(token, tokenNumber, "write a note such as C4, F#3 or Bb2, a MIDI number 0..127, '.', '-' or '|'");
                }

                count++;
            }

            pattern.Chord(chord[..count], 1, velocity);
        }

        return pattern;
    }

    public override string ToString() => $"pattern of {Length} steps, {_notes.Count} notes";

    /// <summary>Holds the last notes (or the last rest) one step longer.</summary>
    private void Hold()
    {
        for (var i = _lastStart; i >= 0 && i < _lastStart + _lastCount; i++)
        {
            _notes[i] = _notes[i] with { Steps = _notes[i].Steps + 1 };
        }

        _cursor++;
        Length = Math.Max(Length, _cursor);
    }

    private static FormatException Bad(ReadOnlySpan<char> token, int number, string why) =>
        new($"Pattern token {number} '{token}': {why}.");
}
