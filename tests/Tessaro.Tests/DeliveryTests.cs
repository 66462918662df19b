/*
 * Pins down who hears a posted record and in what order. The tests register small handler classes
 * on one bus, post records and compare the shared journal with the exact list of lines expected. A
 * record posted from inside a handler joins a queue, and the outermost Post works through that
 * queue before it returns, which is why the journal can be checked straight after it. The captured
 * log is checked where a quiet delivery matters, since handler failures go there.
 */
namespace Tessaro.Tests;

public sealed class DeliveryTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly Journal journal = new();
    /// <summary>
    /// Built anew with each test's instance of the class, so registrations don't carry over between
    /// tests.
    /// </summary>
    private readonly EventBus bus = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void A_record_nobody_handles_is_dropped_quietly()
    {
        var pongOnly = new PongOnly(journal);
        // With a handler for another type registered the bus isn't empty, so it is the lookup by
        // record type that has to come up with nothing.
        bus.Register(pongOnly);

        bus.Post(new Ping(1));
        bus.Post(new Echo(0));

        Assert.Empty(journal.Lines);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Records_posted_by_handlers_wait_until_the_current_record_reached_everyone()
    {
        var first = new Relay("h1", journal, bus);
        var second = new Listener("h2", journal);
        var third = new PongOnly(journal);
        bus.Register(first);
        bus.Register(second);
        bus.Register(third);

        bus.Post(new Ping(1));

        // The nested Post returns with only h1:ping1 written, hence "with 1 lines". If it
        // delivered at once, three Pong lines would already be there and the count would be 4.
        Assert.Equal(
            new[]
            {
                "h1:ping1", "h1:posted pong with 1 lines", "h2:ping1",
                "h1:pong10", "h2:pong10", "pong-only:pong10",
            },
            journal.Lines);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_handler_posting_its_own_type_is_queued_not_recursive()
    {
        var echo = new EchoChain(journal, bus, maxDepth: 3);
        bus.Register(echo);

        bus.Post(new Echo(0));

        // Echo(0) to Echo(2) each queue the next one and Echo(3) stops the chain. Recursive
        // delivery would nest the lines instead: begin0, begin1 and so on, with end0 last.
        Assert.Equal(
            new[] { "begin0", "end0", "begin1", "end1", "begin2", "end2", "begin3", "end3" },
            journal.Lines);
    }

    [Fact]
    public void Later_posts_from_handlers_line_up_behind_everything_already_queued()
    {
        // h1 posts Pong then Echo while handling Ping; h2 posts Echo while handling Ping. The queue is
        // one line: Ping to h1 and h2, then h1's Pong, h1's Echo, h2's Echo.
        var poster1 = new ScriptedPoster("h1", journal, bus, new Pong(1), new Echo(1));
        var poster2 = new ScriptedPoster("h2", journal, bus, new Echo(2));
        bus.Register(poster1);
        bus.Register(poster2);

        bus.Post(new Ping(0));

        Assert.Equal(
            new[] { "h1:ping", "h2:ping", "h1:pong1", "h2:pong1", "h1:echo1", "h2:echo1", "h1:echo2", "h2:echo2" },
            journal.Lines);
    }

    [Fact]
    public void Every_handler_a_subscriber_declares_for_a_type_is_called()
    {
        var twice = new TwoPingHandlers(journal);
        bus.Register(twice);

        bus.Post(new Ping(7));

        // Sorted before comparing, because the order between two handlers of one subscriber isn't
        // part of what this test promises.
        Assert.Equal(new[] { "first7", "second7" }, journal.Lines.Order());
    }

    [Fact]
    public void Records_are_keyed_by_their_exact_type()
    {
        var pongOnly = new PongOnly(journal);
        var notes = new NoteListener(journal);
        bus.Register(pongOnly);
        bus.Register(notes);

        bus.Post(new Ping(1)); // same fields as Pong
        bus.Post(new LoudNote("hey")); // derives from Note
        bus.Post(new Note("hi"));

        // The LoudNote isn't offered to the handler of its base type. The plain Note that follows
        // shows the listener was registered and working.
        Assert.Equal(new[] { "note:hi" }, journal.Lines);
    }

    [Fact]
    public void Each_handler_gets_its_own_copy_of_a_value_record()
    {
        var first = new CounterMutator(journal);
        var second = new CounterMutator(journal);
        bus.Register(first);
        bus.Register(second);

        bus.Post(new Counter(5));

        // The first mutator sets its Counter to 99 before the second one runs; a shared record
        // would give saw5, saw99.
        Assert.Equal(new[] { "saw5", "saw5" }, journal.Lines);
    }

    [Fact]
    public void Delivery_follows_registration_order_and_reuses_freed_places_latest_first()
    {
        var s1 = new Listener("s1", journal);
        var s2 = new Listener("s2", journal);
        var s3 = new Listener("s3", journal);
        var s4 = new Listener("s4", journal);
        var s5 = new Listener("s5", journal);
        var s6 = new Listener("s6", journal);
        bus.Register(s1);
        bus.Register(s2);
        bus.Register(s3);
        bus.Register(s4);

        // Posting before the changes records the starting order and makes the second post show
        // that a bus already in use takes up changed registrations.
        bus.Post(new Ping(1));
        bus.UnRegister(s2);
        bus.UnRegister(s3);
        bus.Register(s5); // takes s3's place, freed last
        bus.Register(s6); // takes s2's place
        bus.Post(new Ping(2));

        // The places start as s1, s2, s3, s4. Removing s2 and then s3 frees the second and third,
        // s5 fills the third and s6 the second, so the next post runs s1, s6, s5, s4.
        Assert.Equal(
            new[] { "s1:ping1", "s2:ping1", "s3:ping1", "s4:ping1", "s1:ping2", "s6:ping2", "s5:ping2", "s4:ping2" },
            journal.Lines);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Posting_no_record_is_refused_with_a_clear_error()
    {
        var failure = Assert.Throws<ArgumentNullException>(() => bus.Post(null!));
        // The whole message is compared. ArgumentNullException appends the parameter's name to its
        // message when it is given one, so the bus must throw it without a name.
        Assert.Equal("Event can not be null .", failure.Message);
    }

    private sealed class PongOnly(Journal journal)
    {
        [Subscribe]
        public void OnPong(Pong pong) => journal.Write("pong-only:pong" + pong.Value);
    }

    /// <summary>Posts a Pong while handling a Ping and notes what had arrived when Post returned.</summary>
    private sealed class Relay(string name, Journal journal, IEventBus bus)
    {
        [Subscribe]
        public void OnPing(Ping ping)
        {
            journal.Write(name + ":ping" + ping.Value);
            bus.Post(new Pong(ping.Value * 10));
            // The count is read before this line is written, so it doesn't include itself.
            journal.Write(name + ":posted pong with " + journal.Lines.Count + " lines");
        }

        [Subscribe]
        public void OnPong(Pong pong) => journal.Write(name + ":pong" + pong.Value);
    }

    private sealed class EchoChain(Journal journal, IEventBus bus, int maxDepth)
    {
        [Subscribe]
        public void OnEcho(Echo echo)
        {
            journal.Write("begin" + echo.Depth);
            // This limit ends the chain. Without it each Echo would queue another, and the outer
            // Post would never return.
            if (echo.Depth < maxDepth)
            {
                bus.Post(new Echo(echo.Depth + 1));
            }

            journal.Write("end" + echo.Depth);
        }
    }

    private sealed class ScriptedPoster(string name, Journal journal, IEventBus bus, params object[] toPost)
    {
        [Subscribe]
        public void OnPing(Ping ping)
        {
            journal.Write(name + ":ping");
            foreach (var record in toPost)
            {
                // The static type is object here, so the bus has to pick the handlers by the
                // record's runtime type.
                bus.Post(record);
            }
        }

        [Subscribe]
        public void OnPong(Pong pong) => journal.Write(name + ":pong" + pong.Value);

        [Subscribe]
        public void OnEcho(Echo echo) => journal.Write(name + ":echo" + echo.Depth);
    }

    private sealed class TwoPingHandlers(Journal journal)
    {
        [Subscribe]
        public void First(Ping ping) => journal.Write("first" + ping.Value);

        [Subscribe]
        public void Second(Ping ping) => journal.Write("second" + ping.Value);
    }

    private sealed class NoteListener(Journal journal)
    {
        [Subscribe]
        public void OnNote(Note note) => journal.Write("note:" + note.Text);
    }

    private sealed class CounterMutator(Journal journal)
    {
        [Subscribe]
        public void OnCounter(Counter counter)
        {
            journal.Write("saw" + counter.Value);
            // Changed only after the value was written down, so the journal keeps what arrived and
            // the change can be seen only by a later handler sharing the record.
            counter.Value = 99;
        }
    }
}
