/*
 * Checks how step patterns are built, from text or by chained calls, and how they are transposed.
 * Both routes must give the same list of PatternNote values: start step, MIDI number, length in
 * steps and velocity.
 */
using Orvane.Engine.Audio.Synth;

namespace Orvane.Engine.Tests.Audio;

public sealed class PatternTests
{
    [Fact]
    public void Text_gives_notes_holds_rests_chords_and_velocities()
    {
        // Bars take no step. C4 starts at 0 and its dot makes it 2 long, E4 is at 2, the rest at
        // 3, the chord holds from 4 to 6 with its velocity on both notes, a rest is at 7 and 72 at
        // 8.
        var pattern = Pattern.Parse("C4 . E4 - | G4+B4:0.5 . . | - 72");

        Assert.Equal(
            new[]
            {
                new PatternNote(0, 60, 2, 1f),
                new PatternNote(2, 64, 1, 1f),
                new PatternNote(4, 67, 3, 0.5f),
                new PatternNote(4, 71, 3, 0.5f),
                new PatternNote(8, 72, 1, 1f),
            },
            pattern.Notes);
        Assert.Equal(9, pattern.Length);
    }

    [Fact]
    public void A_trailing_rest_or_held_rest_counts_in_the_length()
    {
        Assert.Equal(4, Pattern.Parse("C4 - . .").Length);
        Assert.Single(Pattern.Parse("C4 - . .").Notes);
        // The dots extend the rest before them, not the earlier note, so C4 stays one step long.
        Assert.Equal(1, Pattern.Parse("C4 - . .").Notes[0].Steps);
    }

    [Fact]
    public void Built_in_code_it_matches_the_text()
    {
        var built = new Pattern().Note("C4", 2).Note(64).Rest().Chord([67, 71], 3, 0.5f).Rest().Note(72);

        Assert.Equal(Pattern.Parse("C4 . E4 - G4+B4:0.5 . . - C5").Notes, built.Notes);
        Assert.Equal(9, built.Length);
    }

    [Fact]
    public void Transposing_moves_every_note_and_keeps_the_timing()
    {
        var moved = Pattern.Parse("C4 . - E4").Transposed(12);

        Assert.Equal(new[] { new PatternNote(0, 72, 2, 1f), new PatternNote(3, 76, 1, 1f) }, moved.Notes);
        Assert.Equal(4, moved.Length);
        // G9 is 127, the highest MIDI note, so one semitone more is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Pattern.Parse("G9").Transposed(1));
    }

    [Theory]
    [InlineData("C4 X4", "token 2 'X4'")]
    [InlineData(". C4", "token 1 '.'")]
    [InlineData("C4:2", "velocity")]
    [InlineData("C4:loud", "velocity")]
    [InlineData("C4+", "token 1")]
    [InlineData("C4 G#9", "token 2")]
    public void Bad_text_names_the_token(string text, string expected)
    {
        var error = Assert.Throws<FormatException>(() => Pattern.Parse(text));
        // Tokens are numbered from 1. A leading dot fails because there is nothing yet to hold.
        Assert.Contains(expected, error.Message);
    }
}
