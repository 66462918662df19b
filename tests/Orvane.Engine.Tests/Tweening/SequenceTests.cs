/*
 * Checks how a sequence lays tweens, pauses and callbacks on one timeline and plays them back.
 * Tests mostly build a sequence with chained calls, step the engine by hand in frames of a tenth
 * of a second, then compare positions and a log of callbacks. The log is the main evidence, as it
 * shows both the frame a callback ran in and the order within that frame. Other tests cover killed
 * or destroyed part targets, builds that must be refused, and changes made during play.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Tweening;

namespace Orvane.Engine.Tests.Tweening;

public sealed class SequenceTests : TweenTest
{
    private readonly List<string> _log = new();

    // Events as "frame:name"; frames are tenths of a second.
    private Action Note(string name) => () => _log.Add($"{Time.FrameCount}:{name}");

    /// <summary>
    /// Times in seconds: a runs 0 to 1, b 0 to 0.5 because Join shares the start of the part before
    /// it, the interval 1 to 1.5, "call" falls at 1.5 and c runs 1.5 to 2. "early" sits at 0.2
    /// without moving the end, so the length stays 2. Call order matters, since Append goes to the
    /// current end.
    /// </summary>
    private Sequence BuildTimeline(Transform t)
    {
        return Sequence.Create()
            .Append(t.MoveXTo(10f, 1f).SetEase(Ease.Linear).OnStart(Note("a+")).OnComplete(Note("a")))
            .Join(t.MoveYTo(10f, 0.5f).SetEase(Ease.Linear).OnComplete(Note("b")))
            .AppendInterval(0.5f)
            .AppendCallback(Note("call"))
            .Append(t.MoveXTo(0f, 0.5f).SetEase(Ease.Linear).OnStart(Note("c+")).OnComplete(Note("c")))
            .InsertCallback(0.2f, Note("early"))
            .OnStart(Note("seq+"))
            .OnComplete(Note("seq"));
    }

    [Fact]
    public void Appends_joins_intervals_and_callbacks_land_at_their_times()
    {
        var t = Make();
        var sequence = BuildTimeline(t);
        Assert.Equal(2f, sequence.Duration, 5);

        Tick(5);
        Near(new Vector3(5, 10, 0), t.Position);
        // Frame 15 ends the interval, so "call" and the start of c share it. Two frames later c is
        // 0.2 of 0.5 seconds in, and X is 10 - 10 * 0.4 = 6.
        Tick(10);
        Tick(2);
        Near(new Vector3(6, 10, 0), t.Position); // the last move started where the first one ended
        Tick(5);

        Assert.Equal(
            ["1:seq+", "1:a+", "2:early", "5:b", "10:a", "15:call", "15:c+", "20:c", "20:seq"],
            _log);
        Assert.Equal(new Vector3(0, 10, 0), t.Position);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void One_long_frame_plays_the_parts_in_time_order()
    {
        var t = Make();
        BuildTimeline(t);
        // One frame longer than the whole timeline gives every entry the number 1, so only the
        // order shows that parts play by time: "early" was added after c but must come before b.
        Frame(5f);
        Assert.Equal(["1:seq+", "1:a+", "1:early", "1:b", "1:a", "1:call", "1:c+", "1:c", "1:seq"], _log);
        Assert.Equal(new Vector3(0, 10, 0), t.Position);
    }

    [Fact]
    public void Completing_a_waiting_sequence_plays_everything_at_once_in_order()
    {
        var t = Make();
        var sequence = BuildTimeline(t).SetDelay(3f);
        // This uses 0.1 of the 3 seconds of delay, so nothing has started yet and Complete has to
        // run the start callbacks as well.
        Tick();
        Assert.True(sequence.Complete());
        Assert.Equal(["1:seq+", "1:a+", "1:early", "1:b", "1:a", "1:call", "1:c+", "1:c", "1:seq"], _log);
        Assert.Equal(new Vector3(0, 10, 0), t.Position);
    }

    [Fact]
    public void Insert_places_a_part_at_a_time_and_join_follows_it()
    {
        var t = Make();
        // Both moves start at 0.35, and frame 4, at 0.4, is the first to pass that point. The last
        // Append goes to the end of the whole timeline at 1, not to the end of the inserted parts
        // at 0.55, so "after" comes in frame 10.
        var sequence = Sequence.Create()
            .Append(Tween.Delay(1f))
            .Insert(0.35f, t.MoveXTo(3f, 0.2f).SetEase(Ease.Linear).OnStart(Note("x+")))
            .Join(t.MoveYTo(3f, 0.2f).SetEase(Ease.Linear).OnStart(Note("y+")))
            .Append(Tween.Delay(0f).OnComplete(Note("after")));

        Assert.Equal(1f, sequence.Duration, 5); // the inserted parts end inside the first second
        Tick(20);
        Assert.Equal(["4:x+", "4:y+", "10:after"], _log);
        Assert.Equal(new Vector3(3, 3, 0), t.Position);
    }

    [Fact]
    public void A_repeating_sequence_puts_its_parts_back_each_round()
    {
        var t = Make();
        Sequence.Create()
            .Append(t.MoveXTo(10f, 1f).SetEase(Ease.Linear))
            .AppendCallback(Note("call"))
            .SetLoops(2)
            .OnStepComplete(Note("round"))
            .OnComplete(Note("done"));

        // Half way through the second round. X is 5 only if the move went back to 0 after frame
        // 10; a round starting at 10 would stay at 10.
        Tick(15);
        Near(5f, t.Position.X);
        Tick(5);
        Assert.Equal(10f, t.Position.X);
        Assert.Equal(["10:call", "10:round", "20:call", "20:round", "20:done"], _log);
    }

    [Fact]
    public void Sequences_nest()
    {
        var t = Make();
        var inner = Sequence.Create()
            .AppendCallback(Note("inner+"))
            .Append(t.MoveXTo(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(Note("inner"));
        Sequence.Create()
            .AppendInterval(0.5f)
            .Append(inner)
            .AppendCallback(Note("outer"));

        // The inner sequence starts at 0.5, so at 0.8 its move is 0.3 of 0.5 seconds in, which
        // gives 0.6.
        Tick(8);
        Near(0.6f, t.Position.X);
        Tick(5);
        Assert.Equal(["5:inner+", "10:inner", "10:outer"], _log);
    }

    [Fact]
    public void A_part_that_repeats_without_end_spins_until_the_sequence_ends()
    {
        // A wrecked module: a short wait, then it flies off while spinning, and is hidden when the flight is over.
        var module = Make("Module");
        // The endless spin doesn't stretch the sequence: its length is the 0.3 wait plus the
        // 3-second flight.
        var flight = Sequence.Create()
            .AppendInterval(0.3f)
            .Append(module.MoveXTo(50f, 3f).SetEase(Ease.Linear))
            .Join(module.LocalRotateTo(180f, 2f, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1))
            .OnComplete(Note("hidden"));
        Assert.Equal(3.3f, flight.Duration, 4);

        Tick(28); // 2.5 s into the spin: its second round, a quarter through
        Near(45f, module.LocalEulerAngles.Z, 1e-2f);
        Tick(5);
        Assert.Equal(["33:hidden"], _log);
        Assert.Equal(50f, module.Position.X);
        Assert.False(Tweens.IsTweening(module));
    }

    [Fact]
    public void Killing_a_part_s_target_stops_that_part_and_the_rest_plays_on()
    {
        var a = Make("A");
        var b = Make("B");
        Sequence.Create()
            .Append(a.MoveXTo(10f, 1f).SetEase(Ease.Linear).OnKill(Note("a killed")))
            .Join(b.MoveXTo(10f, 1f).SetEase(Ease.Linear).OnComplete(Note("b done")))
            .AppendCallback(Note("end"));

        Tick(5);
        Assert.True(Tweens.IsTweening(a));
        Assert.Equal(1, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        Assert.Equal(1, Tweens.Complete(b)); // a part can be finished early too
        Assert.Equal(10f, b.Position.X);
        // Leads to frame 11. "end" still comes in frame 10, because stopping or finishing parts
        // early doesn't shift what follows them.
        Tick(6);

        Near(5f, a.Position.X);
        Assert.Equal(10f, b.Position.X);
        Assert.Equal(["5:a killed", "5:b done", "10:end"], _log);
    }

    [Fact]
    public void A_destroyed_part_target_stops_the_whole_sequence_quietly()
    {
        var go = new GameObject("Gangway");
        var other = Make("Other");
        var sequence = Sequence.Create()
            .Append(go.Transform.MoveXTo(10f, 1f))
            .Join(other.MoveXTo(10f, 2f))
            .AppendCallback(Note("end"))
            .OnComplete(Note("done"))
            .OnKill(Note("killed"));

        Tick(2);
        // Takes effect at the end of frame 3, so "killed" comes in frame 4. Neither "end" nor
        // "done" may run, and the other target stops short of 10 although it still exists.
        GameObject.Destroy(go);
        Tick(30);

        Assert.False(sequence.IsActive);
        Assert.Equal(["4:killed"], _log);
        Assert.Empty(Errors);
        Assert.True(other.Position.X < 10f);
    }

    public static TheoryData<string, Action> BadBuilds() => new()
    {
        {
            "stale tween", () =>
            {
                var t = Tween.Delay(1f);
                t.Kill();
                Sequence.Create().Append(t);
            }
        },
        {
            "tween in another sequence", () =>
            {
                var t = Tween.Delay(1f);
                Sequence.Create().Append(t);
                Sequence.Create().Join(t);
            }
        },
        {
            "the sequence itself", () =>
            {
                var s = Sequence.Create();
                s.Append(s);
            }
        },
        {
            "an ancestor", () =>
            {
                var outer = Sequence.Create();
                var inner = Sequence.Create();
                outer.Append(inner);
                inner.Append(outer);
            }
        },
        {
            "a playing tween", () =>
            {
                var t = Tween.Delay(1f);
                // This frame makes the tween a playing one. A fresh tween is accepted, as the
                // first Append of the second case shows.
                GameLoop.Tick(0.1f);
                Sequence.Create().Append(t);
            }
        },
    };

    [Theory]
    [MemberData(nameof(BadBuilds))]
    public void Parts_that_cannot_join_are_refused(string name, Action build)
    {
        _ = name;
        Assert.Throws<ArgumentException>(build);
    }

    [Fact]
    public void A_playing_sequence_cannot_change_and_cannot_yoyo()
    {
        var sequence = Sequence.Create().AppendInterval(1f);
        Assert.Throws<NotSupportedException>(() => ((Tween)sequence).SetLoops(2, LoopType.Yoyo));
        Assert.Throws<NotSupportedException>(() => ((Tween)sequence).SetEase(Ease.Linear));
        // The first frame closes the sequence for building; the same AppendInterval call was
        // accepted before it.
        Tick();
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => sequence.AppendCallback(() => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sequence.Create().Insert(-1f, Tween.Delay(1f)));
    }
    // Each change lands on a sequence that plays in the middle of a part, where its frames are quiet.
    public static TheoryData<string, Action<Sequence>, float, int, string[]> ChangesWhilePlaying() => new()
    {
        { "nothing", _ => { }, 6f, 3, [] },
        { "pause", s => s.Pause(), 3f, 0, [] },
        { "pause and play", s => { s.Pause(); s.Play(); }, 6f, 3, [] },
        { "kill", s => s.Kill(), 3f, 0, ["3:killed"] },
        { "complete", s => s.Complete(), 10f, 0, ["3:end", "3:done", "3:killed"] },
        { "late phase", s => s.SetUpdate(late: true), 6f, 3, [] },

        // Destruction waits for the end of the next frame, which still steps it.
        { "target destroyed", s => { var owner = new GameObject("Owner"); s.SetTarget(owner); GameObject.Destroy(owner); }, 4f, 1, ["5:killed"] },
    };

    /// <summary>
    /// The move stands at 3 when the change is made and gains 1 per frame. So 6 with three updates
    /// means that no frame was lost or played twice, as when moving to the late phase, and 4 with
    /// one update means a single further step before the kill.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesWhilePlaying))]
    public void A_sequence_in_the_middle_of_a_part_obeys_changes_at_the_next_frame(
        string name, Action<Sequence> change, float expectedX, int laterUpdates, string[] expectedLog)
    {
        var t = Make();
        var updates = 0;
        var sequence = Sequence.Create()
            .Append(t.MoveXTo(10f, 1f).SetEase(Ease.Linear))
            .AppendCallback(Note("end"))
            .OnUpdate(() => updates++)
            .OnComplete(Note("done"))
            .OnKill(Note("killed"));
        Tick(3);

        change(sequence);
        // Counted after the change, so an update caused by the change itself would not show up in
        // the later ones.
        var updatesBefore = updates;
        Tick(3);

        Near(expectedX, t.Position.X);
        // An empty log also stands for a live sequence: frame 6 is well before "end" at frame 10,
        // and the cases that do log something finish with "killed".
        Assert.Equal(expectedLog.Length == 0, sequence.IsActive);
        Assert.True(updatesBefore + laterUpdates == updates, $"{name}: {updates - updatesBefore} updates");
        Assert.Equal(expectedLog, _log.ToArray());
    }
}
