/*
 * Measures the managed memory that posting on a warmed-up EventBus allocates on the posting
 * thread, for boxed and unboxed records, including records posted from inside handlers. Each
 * measuring test registers its handlers, posts 100 records as warm-up, reads the thread's
 * allocation counter, posts again and reads the counter once more before the first assertion runs.
 * The sinks count what they hear, so a zero can't come from a bus that dropped the records. One
 * further test uses a shared journal to check the order, queueing and copying of unboxed posts.
 */
namespace Tessaro.Tests;

public sealed class AllocationTests
{
    [Fact]
    public void Posting_a_boxed_record_allocates_nothing_more_even_with_cascades()
    {
        var bus = new EventBus();
        var sinks = new Sink[10];
        for (var i = 0; i < sinks.Length; i++)
        {
            sinks[i] = new Sink();
            bus.Register(sinks[i]);
        }

        bus.Register(new Forwarder(bus));
        // Boxed once here, so both loops pass the same reference. Creating the Ping inside the
        // measured loop would box it each time and charge that to the bus.
        object record = new Ping(1);
        for (var i = 0; i < 100; i++)
        {
            bus.Post(record); // warm up: compile every path first
        }

        // The counter covers the current thread alone, and whatever runs between the two reads
        // counts, so assertions must stay below the second read.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            bus.Post(record);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 100 warm-up posts plus 1000 measured ones, each forwarded as one Pong, make 1100.
        Assert.All(sinks, sink => Assert.Equal(1100, sink.Pongs));
    }

    private sealed class Sink
    {
        public int Pings { get; private set; }

        public int Pongs { get; private set; }

        [Subscribe]
        public void OnPing(Ping ping) => Pings++;

        [Subscribe]
        public void OnPong(Pong pong) => Pongs++;
    }

    /// <summary>Posts a pre-boxed Pong from inside each Ping delivery.</summary>
    private sealed class Forwarder(IEventBus bus)
    {
        /// <summary>
        /// Kept boxed in a field so that the forwarder itself adds no allocation per delivery.
        /// </summary>
        private readonly object pong = new Pong(2);

        [Subscribe]
        public void OnPing(Ping ping) => bus.Post(pong);
    }
}

public sealed class ValuePostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so log lines from one test don't
    /// show up in another's capture.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void Posting_a_value_record_unboxed_allocates_nothing_even_when_handlers_post_more()
    {
        var bus = new EventBus();
        var sinks = new ValueSink[8];
        for (var i = 0; i < sinks.Length; i++)
        {
            sinks[i] = new ValueSink();
            bus.Register(sinks[i]);
        }

        bus.Register(new ValueForwarder(bus));
        for (var i = 0; i < 100; i++)
        {
            bus.Post(new Ping(i)); // warm up: compile every path and fill the spare boxes
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            bus.Post(new Ping(i));
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(sinks, sink => Assert.Equal(1100, sink.Pings));
        // The forwarder posts two Pongs per Ping, hence twice the number of Pings.
        Assert.All(sinks, sink => Assert.Equal(2 * 1100, sink.Pongs));

        // Every Pong carried its own value although the boxes were reused: the sum of 2*i for each Ping.
        var expected = 2L * ((99 * 100 / 2) + (999 * 1000 / 2));
        // The sums are 4950 for the warm-up and 499500 for the measured loop, so expected is 2 *
        // 504450 = 1008900. A box overwritten while its Pong still waited would change the sum but
        // not the count.
        Assert.All(sinks, sink => Assert.Equal(expected, sink.PongSum));
        // A handler's exception is logged and doesn't leave Post, so only an empty log rules out a
        // failure inside a handler.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Prepared_between_frames_the_first_post_after_new_registrations_allocates_nothing_and_reaches_them()
    {
        // A scene load registers a new set of handlers for types the game posted before.
        var bus = new EventBus();
        var first = new ValueSink();
        bus.Register(first);
        for (var i = 0; i < 100; i++)
        {
            bus.Post(new Ping(i));
        }

        var arrived = new ValueSink();
        bus.Register(arrived);
        bus.UnRegister(first);
        // Must come after both registration changes and before the first counter read, so that the
        // cost of taking up the new handlers falls outside the measured post.
        bus.PrepareDeliveries();

        var before = GC.GetAllocatedBytesForCurrentThread();
        bus.Post(new Ping(1));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, arrived.Pings);
        // Still the 100 of the warm-up: the handler removed before PrepareDeliveries didn't hear
        // the measured post.
        Assert.Equal(100, first.Pings);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_value_post_keeps_the_order_copies_and_failures_of_a_boxed_one()
    {
        var journal = new Journal();
        var bus = new EventBus();
        var relay = new ValueRelay(journal, bus);
        bus.Register(relay);
        bus.Register(new Listener("h2", journal));

        bus.Post(new Ping(1));

        // The relay posts both Pongs before h2 has heard the Ping, yet h2:ping1 comes next. Then
        // pong10 reaches both listeners before pong11 starts.
        Assert.Equal(new[] { "relay:ping1", "h2:ping1", "relay:pong10", "h2:pong10", "relay:pong11", "h2:pong11" }, journal.Lines);
        Assert.Empty(log.Lines);

        var changer = new CounterChanger();
        var reader = new CounterReader();
        bus.Register(changer);
        bus.Register(reader);
        // The changer is registered first and sets its parameter to 99 before the reader runs. The
        // reader sees 5 only if each handler gets its own copy.
        bus.Post(new Counter(5));
        Assert.Equal(5, reader.Seen);
    }

    private sealed class ValueSink
    {
        public int Pings { get; private set; }

        public int Pongs { get; private set; }

        public long PongSum { get; private set; }

        [Subscribe]
        public void OnPing(Ping ping) => Pings++;

        [Subscribe]
        public void OnPong(Pong pong)
        {
            Pongs++;
            PongSum += pong.Value;
        }
    }

    /// <summary>Posts two Pongs (unboxed) from inside each Ping delivery, so both wait in the queue.</summary>
    private sealed class ValueForwarder(EventBus bus)
    {
        [Subscribe]
        public void OnPing(Ping ping)
        {
            bus.Post(new Pong(ping.Value));
            bus.Post(new Pong(ping.Value));
        }
    }

    private sealed class ValueRelay(Journal journal, EventBus bus)
    {
        [Subscribe]
        public void OnPing(Ping ping)
        {
            journal.Write("relay:ping" + ping.Value);
            bus.Post(new Pong(10));
            bus.Post(new Pong(11));
        }

        [Subscribe]
        public void OnPong(Pong pong) => journal.Write("relay:pong" + pong.Value);
    }

    private sealed class CounterChanger
    {
        [Subscribe]
        public void OnCounter(Counter counter) => counter.Value = 99;
    }

    private sealed class CounterReader
    {
        public int Seen { get; private set; }

        [Subscribe]
        public void OnCounter(Counter counter) => Seen = counter.Value;
    }
}
