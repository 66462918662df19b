/*
 * Covers when a subscriber starts and stops hearing records: registering twice or again, joining
 * or leaving during a delivery, being destroyed, and being garbage collected. Each test posts to
 * the bus and compares the journal lines in order. Several cases rest on one rule: a post made
 * inside a handler is paired with the subscribers registered at that moment, but delivered after
 * the running delivery. The private subscriber classes act on the bus from their handlers to bring
 * about those moments.
 */
using System.Runtime.CompilerServices;

namespace Tessaro.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly Journal journal = new();
    /// <summary>
    /// A new bus comes with each test case, since xUnit creates the class anew, so no registration
    /// carries over.
    /// </summary>
    private readonly EventBus bus = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void Registering_twice_delivers_once_and_one_unregistration_stops_it()
    {
        var listener = new Listener("twice", journal);

        bus.Register(listener);
        bus.Register(listener);
        bus.Post(new Ping(1));
        // One call undoes both registrations: they are not counted, and Ping 2 leaves no line.
        bus.UnRegister(listener);
        bus.Post(new Ping(2));

        Assert.Equal(new[] { "twice:ping1" }, journal.Lines);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Unregistering_then_registering_again_resumes_delivery()
    {
        // What a component that registers when enabled and unregisters when disabled goes through.
        var listener = new Listener("toggled", journal);

        bus.Register(listener);
        bus.UnRegister(listener);
        // Posted while the listener is off the bus, so it is lost and not held back for the later
        // registration.
        bus.Post(new Ping(1));
        bus.Register(listener);
        bus.Post(new Ping(2));

        Assert.Equal(new[] { "toggled:ping2" }, journal.Lines);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_pair_already_queued_arrives_even_after_its_subscriber_unregistered()
    {
        var leaver = new Leaver(journal, bus);
        bus.Register(leaver);

        bus.Post(new Ping(1)); // queues Pong to the leaver, then it unregisters
        // The leaver is gone by the time of this post, so no "leaver:pong2" follows.
        bus.Post(new Pong(2));

        Assert.Equal(new[] { "leaver:ping1", "leaver:pong1" }, journal.Lines);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_subscriber_registered_during_a_delivery_hears_only_later_posts()
    {
        var late = new Listener("late", journal);
        var recruiter = new Recruiter(journal, bus, late);
        var other = new Listener("other", journal);
        bus.Register(recruiter);
        bus.Register(other);

        // The late listener joins while Ping 1 is being delivered and misses it, but hears the
        // Pong posted just after it joined. That Pong comes after "other:ping1" because it waits
        // for the Ping delivery to end.
        bus.Post(new Ping(1));

        Assert.Equal(new[] { "recruiter:ping1", "other:ping1", "other:pong1", "late:pong1" }, journal.Lines);
    }

    [Theory]
    [InlineData(true, new[] { "trigger" })]
    [InlineData(false, new[] { "trigger", "victim:pong1" })]
    public void A_destroyed_subscriber_misses_its_queued_pairs_but_a_disabled_one_does_not(
        bool destroy, string[] expected)
    {
        var victim = new Component("victim", journal);
        var trigger = new Trigger(journal, bus, victim, destroy);
        bus.Register(trigger);
        bus.Register(victim);

        bus.Post(new Echo(1)); // the trigger queues a Pong to the victim, then destroys or disables it

        // A destroyed victim is passed over when its pair's turn comes, even though it was live
        // when the pair was queued.
        Assert.Equal(expected, journal.Lines);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_destroyed_subscriber_left_registered_hears_nothing_more()
    {
        var forgotten = new Component("forgotten", journal);
        bus.Register(forgotten);

        // Nothing unregisters the component, so the bus has to notice the flag itself and skip the
        // handler without logging an error.
        forgotten.IsDestroyed = true;
        bus.Post(new Pong(1));

        Assert.Empty(journal.Lines);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_bus_does_not_keep_a_subscriber_alive()
    {
        var handle = RegisterAndDrop(bus, journal);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Posted after the collection, so an entry left for the dead listener must neither run nor
        // write to the error log.
        bus.Post(new Ping(1));

        Assert.False(handle.TryGetTarget(out _));
        Assert.Empty(journal.Lines);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Kept out of line so that the strong reference ends with this frame and the collection in the
    /// test can take the listener.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Listener> RegisterAndDrop(IEventBus bus, Journal journal)
    {
        var dropped = new Listener("dropped", journal);
        bus.Register(dropped);
        return new WeakReference<Listener>(dropped);
    }

    private sealed class Leaver(Journal journal, IEventBus bus)
    {
        [Subscribe]
        public void OnPing(Ping ping)
        {
            journal.Write("leaver:ping" + ping.Value);
            // Posted while still registered, so the Pong is paired with this subscriber.
            // Unregistering first would leave it without a receiver.
            bus.Post(new Pong(ping.Value));
            bus.UnRegister(this);
        }

        [Subscribe]
        public void OnPong(Pong pong) => journal.Write("leaver:pong" + pong.Value);
    }

    private sealed class Recruiter(Journal journal, IEventBus bus, object recruit)
    {
        [Subscribe]
        public void OnPing(Ping ping)
        {
            journal.Write("recruiter:ping" + ping.Value);
            // Registering before the post puts the recruit among the Pong's receivers; in the
            // other order it would miss the Pong as well.
            bus.Register(recruit);
            bus.Post(new Pong(ping.Value));
        }
    }

    /// <summary>Stands in for an engine component: can be disabled (bus untouched) or destroyed.</summary>
    private sealed class Component(string name, Journal journal) : ISubscriberLifetime
    {
        public bool IsDestroyed { get; set; }

        /// <summary>
        /// OnPong does not consult it, and the disabled case shows that the bus does not either.
        /// </summary>
        public bool Enabled { get; set; } = true;

        [Subscribe]
        public void OnPong(Pong pong) => journal.Write(name + ":pong" + pong.Value);
    }

    private sealed class Trigger(Journal journal, IEventBus bus, Component victim, bool destroy)
    {
        [Subscribe]
        public void OnEcho(Echo echo)
        {
            journal.Write("trigger");
            // Queued before the victim changes; otherwise the test could not tell a check made at
            // delivery from one made at the post.
            bus.Post(new Pong(echo.Depth));
            if (destroy)
            {
                victim.IsDestroyed = true;
            }
            else
            {
                victim.Enabled = false;
            }
        }
    }
}
