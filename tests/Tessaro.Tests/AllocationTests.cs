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
        object record = new Ping(1);
        for (var i = 0; i < 100; i++)
        {
            bus.Post(record); // warm up: compile every path first
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            bus.Post(record);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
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
        private readonly object pong = new Pong(2);

        [Subscribe]
        public void OnPing(Ping ping) => bus.Post(pong);
    }
}
