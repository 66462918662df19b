/*
 * Builds looping tracks from step patterns: each method creates a fresh Song, adds one channel per
 * instrument and returns it, sharing no state with the others. Within a channel, Add and Rest
 * calls follow one another in time, and a number after a pattern repeats it, so together they fill
 * the song's Length. Channels line up only by step position, so a chord changed in one usually
 * needs a matching change in the others. Instruments come from SoundKit; `with` alters a copy and
 * leaves the shared one as it was.
 */
using Orvane.Engine.Audio.Synth;
using static ZorlunLaunch.Art.SoundKit;

namespace ZorlunLaunch.Art;

/// <summary>The five music tracks, written as patterns of sixteenth steps (16 to a bar).</summary>
internal static class GameMusic
{
    /// <summary>Four bars at 120: an arpeggio climbing through C, A minor, F and G, a riser into the loop.</summary>
    public static Song Intro()
    {
        // 64 sixteenths are 16 beats, so the loop lasts 8 seconds at 120.
        var song = new Song(120f) { Length = 64 };
        // One string per bar and chord. The first three play an eight-note climb twice; the last
        // breaks the pattern to reach B6 just before the restart.
        song.AddChannel(Arp with { Volume = 0.24f }, 0.9f, 0.25f)
            .Add("C4 E4 G4 C5 E5 G5 C6 E6 C4 E4 G4 C5 E5 G5 C6 E6")
            .Add("A3 C4 E4 A4 C5 E5 A5 C6 A3 C4 E4 A4 C5 E5 A5 C6")
            .Add("F3 A3 C4 F4 A4 C5 F5 A5 F3 A3 C4 F4 A4 C5 F5 A5")
            .Add("G3 B3 D4 G4 B4 D5 G5 B5 D6 G5 B5 D6 G6 D6 G6 B6");
        song.AddChannel(Pad, 0.8f, -0.2f)
            .Add(HeldBar("C4+E4+G4")).Add(HeldBar("A3+C4+E4")).Add(HeldBar("F3+A3+C4")).Add(HeldBar("G3+B3+D4"));
        song.AddChannel(Bass, 0.8f)
            .Add(HeldBar("C2")).Add(HeldBar("A1")).Add(HeldBar("F1")).Add(HeldBar("G1"));
        song.AddChannel(Bell, 0.6f, -0.3f)
            .Add("C6 . . . . . . . G5 . . . . . . . A5 . . . . . . . E5 . . . . . . . F5 . . . . . . . C6 . . . . . . . D6 . . . . . . . G6 . . . . . . .");
        // The 48-step rest skips three bars, so the riser sounds only in the fourth and ends where
        // the loop restarts.
        song.AddChannel(Riser, 0.7f).Rest(48).Add(HeldBar("C5"));
        // After the same rest, hits fall on steps 9, 11, 13, 14, 15 and 16 of the last bar: the
        // gap halves to build tension.
        song.AddChannel(Kick, 0.7f).Rest(48).Add("- - - - - - - - C2 - C2 - C2 C2 C2 C2");
        return song;
    }

    /// <summary>Eight calm bars at 120 in half time: soft chords, a slow bass, a few sung notes, light bells.</summary>
    public static Song Menu()
    {
        var song = new Song(120f) { Length = 128 };
        // The second line repeats the first except for bar 7, where D minor replaces F, and bar 8,
        // which swaps the F for a higher G.
        song.AddChannel(Pad with { Volume = 0.12f }, 0.9f)
            .Add(HeldBar("C4+E4+G4+B4")).Add(HeldBar("A3+C4+E4+G4")).Add(HeldBar("F3+A3+C4+E4")).Add(HeldBar("G3+B3+D4+F4"))
            .Add(HeldBar("C4+E4+G4+B4")).Add(HeldBar("A3+C4+E4+G4")).Add(HeldBar("D4+F4+A4+C5")).Add(HeldBar("G3+B3+D4+G4"));
        // Two notes a bar. The second string differs from its fifth note on, following the pad to
        // D; its closing B1 leads a semitone up to the opening C2.
        song.AddChannel(Bass with { Volume = 0.5f }, 0.8f)
            .Add("C2 . . . . . . . G2 . . . . . . . A1 . . . . . . . E2 . . . . . . . F2 . . . . . . . C2 . . . . . . . G1 . . . . . . . D2 . . . . . . .")
            .Add("C2 . . . . . . . G2 . . . . . . . A1 . . . . . . . E2 . . . . . . . D2 . . . . . . . A2 . . . . . . . G1 . . . . . . . B1 . . . . . . .");
        song.AddChannel(SoftLead, 0.7f, -0.15f)
            .Add("E5 . . . . . G5 . . . . . D5 . . . C5 . . . . . . . E5 . . . D5 . . . ")
            .Add("C5 . . . . . A4 . . . . . G4 . . . D5 . . . . . . . - - - - - - - - ")
            .Add("E5 . . . . . G5 . . . . . A5 . . . G5 . . . . . E5 . . . . . D5 . . .")
            .Add("F5 . . . . . E5 . . . . . D5 . . . B4 . . . . . . . - - - - - - - - ");
        // This 64-step phrase can play twice although bars 3 and 7 have different chords, because
        // its A5, C6 and F5 belong to both.
        song.AddChannel(Bell with { Volume = 0.16f }, 0.8f, 0.35f)
            .Add("- - G5 - - - E6 - - - G5 - - - C6 - - - E5 - - - C6 - - - E5 - - - A5 - - - A5 - - - C6 - - - F5 - - - A5 - - - D5 - - - B5 - - - D6 - - - G5 -", 2);
        song.AddChannel(Hat with { Volume = 0.12f }, 0.7f, 0.3f).Add("- - C7 - - - C7:0.5 - - - C7 - - - C7:0.5 -", 8);
        // The pattern is two bars long, so four repeats, not eight, make 128 steps.
        song.AddChannel(Kick with { Volume = 0.5f }, 0.6f).Add("C2 - - - - - - - - - - - - - - - C2:0.5 - - - - - - - - - - - - - - -", 4);
        return song;
    }

    /// <summary>Eight driving bars at 140 in A minor: four on the floor, pumping bass, arpeggios and a soaring lead.</summary>
    public static Song Flight()
    {
        // 128 steps are 32 beats, about 13.7 seconds at 140.
        var song = new Song(140f) { Length = 128 };
        song.AddChannel(Lead, 0.75f, -0.15f)
            .Add("A5 . . . E5 . . . A5 . B5 . C6 . . . A5 . . . . . . . F5 . G5 . A5 . . .")
            .Add("G5 . . . E5 . . . G5 . A5 . G5 . E5 . D5 . . . . . . . - - - - - - - -")
            .Add("E5 . A5 . C6 . . . B5 . A5 . G5 . . . A5 . . . F5 . . . A5 . C6 . D6 . . .")
            .Add("E6 . . . D6 . C6 . G5 . . . C6 . . . B5 . . . . . . . D6 . . . B5 . G5 .");
        // Root and octave alternate every two steps. The last half bar moves from G to B, which
        // steps down to the A2 that opens the loop.
        song.AddChannel(Bass, 0.85f)
            .Add("A2 . A3 . A2 . A3 . A2 . A3 . A2 . A3 . F2 . F3 . F2 . F3 . F2 . F3 . F2 . F3 .")
            .Add("C3 . C4 . C3 . C4 . C3 . C4 . C3 . C4 . G2 . G3 . G2 . G3 . G2 . G3 . G2 . G3 .", 1)
            .Add("A2 . A3 . A2 . A3 . A2 . A3 . A2 . A3 . F2 . F3 . F2 . F3 . F2 . F3 . F2 . F3 .")
            .Add("C3 . C4 . C3 . C4 . C3 . C4 . C3 . C4 . G2 . G3 . G2 . G3 . B2 . B3 . B2 . B3 .");
        // Each bar splits as 6 + 6 + 4 steps, so the figures drift against the four-step kick and
        // meet it again at the next bar line.
        song.AddChannel(Arp, 0.8f, 0.3f)
            .Add("A4 C5 E5 A5 E5 C5 A4 C5 E5 A5 E5 C5 A4 C5 E5 C5 F4 A4 C5 F5 C5 A4 F4 A4 C5 F5 C5 A4 F4 A4 C5 A4")
            .Add("C5 E5 G5 C6 G5 E5 C5 E5 G5 C6 G5 E5 C5 E5 G5 E5 G4 B4 D5 G5 D5 B4 G4 B4 D5 G5 D5 B4 G4 B4 D5 B4", 1)
            .Add("A4 C5 E5 A5 E5 C5 A4 C5 E5 A5 E5 C5 A4 C5 E5 C5 F4 A4 C5 F5 C5 A4 F4 A4 C5 F5 C5 A4 F4 A4 C5 A4")
            .Add("C5 E5 G5 C6 G5 E5 C5 E5 G5 C6 G5 E5 C5 E5 G5 E5 G4 B4 D5 G5 D5 B4 G4 B4 D5 G5 D5 B4 G4 B4 D5 B4");
        song.AddChannel(Kick, 0.9f).Add("C2 - - - C2 - - - C2 - - - C2 - - -", 8);
        // Seven plain bars and one fill make eight; a longer fill needs fewer repeats.
        song.AddChannel(Snare, 0.7f, -0.1f).Add("- - - - D5 - - - - - - - D5 - - -", 7).Add("- - - - D5 - - - - - D5 - D5 D5 D5 D5");
        song.AddChannel(Hat, 0.6f, 0.4f).Add("C8:0.6 C8:0.25 C8:0.8 C8:0.25", 32);
        return song;
    }

    /// <summary>Four slow bars at 84 in D minor: a dark drone, a heartbeat, a nervous pulse and a lonely ping.</summary>
    public static Song Landing()
    {
        // 64 steps are 16 beats, about 11.4 seconds at 84.
        var song = new Song(84f) { Length = 64 };
        song.AddChannel(Drone, 0.9f)
            .Add(HeldBar("D2+A2")).Add(HeldBar("A#1+F2")).Add(HeldBar("G1+D2")).Add(HeldBar("A1+E2"));
        song.AddChannel(Pad with { Volume = 0.09f }, 0.8f, 0.2f)
            .Add(HeldBar("D4+F4+A4")).Add(HeldBar("D4+F4+A#4")).Add(HeldBar("D4+G4+A#4")).Add(HeldBar("C#4+E4+A4"));
        song.AddChannel(Kick with { Volume = 0.7f }, 0.8f).Add("C2 - C2:0.6 - - - - - - - - - - - - -", 4);
        // D4 belongs to the first three chords, so it simply repeats. The fourth is A major, which
        // has no D, hence C#4 and E4.
        song.AddChannel(Arp with { Volume = 0.12f }, 0.8f, -0.3f)
            .Add("D4 - D4:0.5 - D4 - D4:0.5 - D4 - D4:0.5 - D4 - D4:0.5 -", 3)
            .Add("C#4 - C#4:0.5 - C#4 - C#4:0.5 - E4 - E4:0.5 - E4 - E4:0.6 -");
        song.AddChannel(Bell with { Volume = 0.2f, VibratoSemitones = 0.2f, VibratoDelay = 0.3f }, 0.7f, 0.35f)
            .Add("A5 . . . . . . . - - - - - - F5 - F5 . . . . . . . - - - - - - - - G5 . . . . . . . - - - - A#5 - A5 - C#6 . . . . . . . - - - - - - - -");
        song.AddChannel(Hat with { Volume = 0.1f }, 0.6f, 0.3f).Add("- - - - - - C8 - - - - - - - C8:0.5 -", 4);
        return song;
    }

    /// <summary>A one-bar brass fanfare at 126, then four cheerful bars that run back into it.</summary>
    public static Song Score()
    {
        // 80 steps are 16 of fanfare plus 64 of tune, about 9.5 seconds; channels that sit out
        // either part rest for its exact length.
        var song = new Song(126f) { Length = 80 };
        song.AddChannel(Brass, 0.85f, -0.1f)
            .Add("C4+E4+G4 . . - C4+E4+G4 - C4+F4+A4 . . . D4+G4+B4 . . . . .")
            .Rest(64);
        // Doubles the fanfare's rhythm an octave up, then carries the tune alone while the chord
        // channel rests.
        song.AddChannel(Brass with { Volume = 0.22f }, 0.6f, 0.2f)
            .Add("C5 . . - C5 - F5 . . . G5 . . . . .")
            .Add("E5 . . . G5 . C6 . . . B5 . A5 . G5 . A5 . . . C6 . . . A5 . F5 . . . . . G5 . . . B5 . D6 . . . C6 . B5 . G5 . C6 . . . G5 . . . E5 . G5 . C6 . . .");
        // After the fanfare the bass spends a bar each on C, F, G and C, its last four notes
        // climbing C2, E2, G2, B2 back to the opening C2.
        song.AddChannel(Bass, 0.8f)
            .Add("C2 . . - C2 - F2 . . . G2 . . . . .")
            .Add("C2 . C3 . G2 . C3 . C2 . C3 . G2 . C3 . F2 . F3 . C3 . F3 . F2 . F3 . C3 . F3 . G2 . G3 . D3 . G3 . G2 . G3 . D3 . G3 . C2 . C3 . G2 . C3 . C2 . E2 . G2 . B2 .");
        song.AddChannel(Arp with { Volume = 0.14f }, 0.7f, 0.35f)
            .Rest(16)
            .Add("C5 E5 G5 E5 C5 E5 G5 E5 F5 A5 C6 A5 F5 A5 C6 A5 G5 B5 D6 B5 G5 B5 D6 B5 C5 E5 G5 E5 C6 G5 E5 C5", 2);
        // The roll grows from 0.4 to a full hit on step 7, exactly where the brass moves to its F
        // chord.
        song.AddChannel(Snare, 0.65f).Add("D5:0.4 D5:0.5 D5:0.6 D5:0.7 D5:0.8 D5:0.9 D5 - - - - - D5 D5 D5 D5").Add("- - - - D5 - - - - - - - D5 - - -", 4);
        // In the first bar the kick lands on steps 1, 7 and 11 with the brass chords, so a change
        // to that rhythm must be made in both.
        song.AddChannel(Kick, 0.8f).Add("C2 - - - - - C2 - - - C2 - - - - -").Add("C2 - - - C2 - - - C2 - - - C2 - - -", 4);
        song.AddChannel(Hat, 0.5f, 0.4f).Rest(16).Add("C8 C8:0.3 C8:0.7 C8:0.3", 16);
        return song;
    }
}
