/*
 * Checks that the bus calls handlers on differently declared subscribers, whichever way the record
 * reaches them. The theory crosses every shape with every route: it registers a subscriber, waits
 * for pending call compilation, then posts through PostOnce, either directly or from a Forwarder
 * inside an Echo delivery. Subscribers write to a journal made for that test, and its lines are
 * the observed result, while the log capture holds what the bus reports as errors. Two further
 * tests cover several buses used in turn and a subscriber collected while a delivery is running.
 */
using System.Runtime.CompilerServices;

namespace Tessaro.Tests;

/// <summary>
/// Handlers of every shape the game's subscribers take, on every way a record travels: straight to its
/// handlers (unboxed or boxed) and queued behind a running delivery.
/// </summary>
public sealed class HandlerShapeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the capture starts empty
    /// each time and Dispose puts the earlier error sink back.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The first two are posted by the test itself, the queued two from inside a running delivery.
    /// Within each pair only the static type of the posted argument differs.
    /// </summary>
    public enum Route
    {
        Value,
        Boxed,
        QueuedValue,
        QueuedBoxed,
    }

    /// <summary>
    /// Five shapes times four routes give 20 cases. A new Route member joins by itself, but a new
    /// shape string also needs its own case in the test, or it falls to the default and runs as the
    /// foreign record.
    /// </summary>
    public static TheoryData<string, Route> Shapes()
    {
        var data = new TheoryData<string, Route>();
        foreach (var shape in new[] { "private class, private record", "override", "inherited", "generic class", "foreign record" })
        {
            foreach (var route in Enum.GetValues<Route>())
            {
                data.Add(shape, route);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_handler_shape_hears_its_record_on_every_route(string shape, Route route)
    {
        var journal = new Journal();
        var bus = new EventBus();
        // Held as object, so the record's static type is lost here and PostOnce has to restore it
        // for an unboxed post.
        object subscriber;
        object record;
        string expected;
        switch (shape)
        {
            case "private class, private record":
                subscriber = new SecretListener(journal);
                record = new Secret(7);
                expected = "secret:7";
                break;
            case "override":
                // Registered as its base's type: the subscriber's own override must run.
                subscriber = new LouderListener(journal);
                record = new Ping(3);
                expected = "louder:3";
                break;
            case "inherited":
                subscriber = new HeirListener(journal);
                record = new Ping(4);
                expected = "base:4";
                break;
            case "generic class":
                subscriber = new TaggedListener<string>(journal, "tag");
                record = new Ping(5);
                expected = "tag:5";
                break;
            default:
                // A record type from another assembly, which the bus's compiled calls cannot name freely.
                subscriber = new SpanListener(journal);
                // TotalSeconds of this span is the double 2, which prints without decimals, hence
                // "span:2".
                record = TimeSpan.FromSeconds(2);
                expected = "span:2";
                break;
        }

        bus.Register(subscriber);

        // Only a private generic class is left to its fallback call; every other shape is compiled.
        Assert.True(HandlerCallCompiler.WaitForPending(TimeSpan.FromSeconds(30)));
        // A separate finder looks the handlers up again under the record's runtime type.
        // Assert.Single also requires one handler per record type, so an override must not be
        // listed beside the base method it replaces.
        var invoker = Assert.Single(new AttributeHandlerFinder().FindAllHandlers(subscriber).Get(record.GetType())!).Invoker;
        Assert.Equal(shape != "generic class", invoker.IsCompiled);

        // The Echo post starts a delivery, and the Forwarder posts the record while it runs, so
        // the record has to wait its turn. The outer Post returns only after the queue is drained,
        // which is why the journal can be read straight afterwards.
        if (route is Route.QueuedValue or Route.QueuedBoxed)
        {
            bus.Register(new Forwarder(bus, record, boxed: route == Route.QueuedBoxed));
            bus.Post(new Echo(1));
        }
        else
        {
            PostOnce(bus, record, boxed: route == Route.Boxed);
        }

        // Comparing the whole list also catches a handler that runs twice, which a search for the
        // expected line would miss.
        Assert.Equal(new[] { expected }, journal.Lines);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Two_buses_posting_the_same_type_in_turn_each_reach_only_their_own_handlers()
    {
        var journal = new Journal();
        var first = new EventBus();
        var second = new EventBus();
        first.Register(new Listener("first", journal));
        second.Register(new Listener("second", journal));
        var empty = new EventBus();

        // Alternating buses on one record type would expose a handler lookup remembered per type
        // instead of per bus. The empty bus posts last in each round, right after two buses that
        // do have handlers.
        for (var i = 0; i < 3; i++)
        {
            first.Post(new Ping(i));
            second.Post(new Ping(i));
            empty.Post(new Ping(i));
        }

        Assert.Equal(
            new[] { "first:ping0", "second:ping0", "first:ping1", "second:ping1", "first:ping2", "second:ping2" },
            journal.Lines);
    }

    [Fact]
    public void A_subscriber_dropped_and_collected_mid_delivery_is_skipped_safely()
    {
        // The remover unregisters the doomed subscriber, forgets the only strong reference and collects.
        // Its handler is then referenced by nothing but the running delivery; the rest must still hear.
        var journal = new Journal();
        var bus = new EventBus();
        var remover = new Remover(bus, journal);
        bus.Register(remover);
        // Registered between the remover and the last listener, so the remover runs first and the
        // doomed handler is still ahead in the same delivery when its subscriber is collected.
        var doomed = RegisterDoomed(bus, journal, remover);
        bus.Register(new Listener("last", journal));

        bus.Post(new Ping(1));
        // By now the remover has nothing left to drop, so this post shows that ordinary delivery
        // goes on after the collection.
        bus.Post(new Ping(2));

        Assert.False(doomed.TryGetTarget(out _));
        Assert.Equal(new[] { "remover:1", "last:ping1", "remover:2", "last:ping2" }, journal.Lines);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Must stay out of line: inlined, the local could live on in the test's frame and keep the
    /// listener from being collected. Only a weak reference is returned, which leaves the remover
    /// with the strong one.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Listener> RegisterDoomed(EventBus bus, Journal journal, Remover remover)
    {
        var doomed = new Listener("doomed", journal);
        bus.Register(doomed);
        remover.Doomed = doomed;
        return new WeakReference<Listener>(doomed);
    }

    /// <summary>
    /// The static type of the argument decides the path: an object goes in boxed, while the pattern
    /// variables below carry the struct type and go in unboxed. A record type without a case here
    /// is not posted at all unless boxed, so a new shape's record must be added to the switch.
    /// </summary>
    private static void PostOnce(EventBus bus, object record, bool boxed)
    {
        if (boxed)
        {
            bus.Post(record);
            return;
        }

        switch (record)
        {
            case Secret secret:
                bus.Post(secret);
                break;
            case Ping ping:
                bus.Post(ping);
                break;
            case TimeSpan span:
                bus.Post(span);
                break;
        }
    }

    private readonly record struct Secret(int Value);

    private sealed class SecretListener(Journal journal)
    {
        [Subscribe]
        public void OnSecret(Secret secret) => journal.Write("secret:" + secret.Value);
    }

    public class LoudListener(Journal journal)
    {
        protected Journal Journal { get; } = journal;

        [Subscribe]
        public virtual void OnPing(Ping ping) => Journal.Write("loud:" + ping.Value);
    }

    /// <summary>
    /// The override carries no Subscribe attribute, so the handler has to be found through the base
    /// declaration and still be called virtually.
    /// </summary>
    private sealed class LouderListener(Journal journal) : LoudListener(journal)
    {
        public override void OnPing(Ping ping) => Journal.Write("louder:" + ping.Value);
    }

    private class BaseListener(Journal journal)
    {
        [Subscribe]
        public void OnPing(Ping ping) => journal.Write("base:" + ping.Value);
    }

    /// <summary>
    /// Declares no handler, so the one that runs must come from the private base class.
    /// </summary>
    private sealed class HeirListener(Journal journal) : BaseListener(journal);

    private sealed class TaggedListener<TTag>(Journal journal, TTag tag)
    {
        [Subscribe]
        public void OnPing(Ping ping) => journal.Write(tag + ":" + ping.Value);
    }

    private sealed class SpanListener(Journal journal)
    {
        [Subscribe]
        public void OnSpan(TimeSpan span) => journal.Write("span:" + span.TotalSeconds);
    }

    /// <summary>Posts the given record from inside a delivery, so it waits in the queue.</summary>
    private sealed class Forwarder(EventBus bus, object record, bool boxed)
    {
        [Subscribe]
        public void OnEcho(Echo echo) => PostOnce(bus, record, boxed);
    }

    private sealed class Remover(EventBus bus, Journal journal)
    {
        public Listener? Doomed { get; set; }

        [Subscribe]
        public void OnPing(Ping ping)
        {
            journal.Write("remover:" + ping.Value);
            if (Drop())
            {
                // Reached only on the post that dropped the listener. The second collection picks
                // up whatever finalizers released after the first.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
            }
        }

        // In a frame of its own, so no stack slot of the handler still holds the subscriber.
        [MethodImpl(MethodImplOptions.NoInlining)]
        private bool Drop()
        {
            if (Doomed == null)
            {
                return false;
            }

            // Unregistering needs the reference, so it comes before the property is cleared.
            bus.UnRegister(Doomed);
            Doomed = null;
            return true;
        }
    }
}
