/*
 * Covers what the bus does when something goes wrong, and separates two outcomes. Failures in a
 * handler, in unregistering or in merging handlers into the registry are logged, and the bus stays
 * usable. A null or malformed subscriber makes Register throw to its caller instead. The tests
 * provoke each case with a small faulty subscriber or finder, then compare the captured log, and
 * where delivery matters the journal, with the exact lines expected.
 */
using System.Reflection;

namespace Tessaro.Tests;

public sealed class FailureTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly Journal journal = new();
    private readonly EventBus bus = new();

    public void Dispose() => log.Dispose();

    public static TheoryData<Exception, string> HandlerFailures => new()
    {
        { new InvalidOperationException("engine stalled"), "engine stalled" },
        { new NullReferenceException("no fuel"), "no fuel" },
        // An invoker that wraps the failure must still log the handler's own text.
        { new TargetInvocationException(new FormatException("bad count")), "bad count" },
    };

    [Theory]
    [MemberData(nameof(HandlerFailures))]
    public void A_failing_handler_is_logged_and_everyone_else_still_hears_every_record(
        Exception failure, string expectedText)
    {
        var before = new Listener("before", journal);
        // Placed between two listeners, to show that the failure affects neither the handler
        // before it nor the one after it.
        var thrower = new Thrower(bus, failure);
        var after = new Listener("after", journal);
        bus.Register(before);
        bus.Register(thrower);
        bus.Register(after);

        bus.Post(new Ping(1));

        // One line only: the thrower handles Ping but not Pong, so it fails once.
        Assert.Equal(new[] { expectedText }, log.Lines);
        // The Pong the thrower queued before failing is still delivered, to everyone.
        Assert.Equal(
            new[] { "before:ping1", "after:ping1", "before:pong1", "after:pong1" },
            journal.Lines);
    }

    [Fact]
    public void Unregistering_for_types_nobody_registered_logs_once_per_type_and_changes_nothing()
    {
        var stranger = new Listener("stranger", journal);

        bus.UnRegister(stranger);

        // Listener handles both Ping and Pong, and neither type has an entry in the registry, so
        // the same line comes twice.
        Assert.Equal(new[] { "Key is not contained.", "Key is not contained." }, log.Lines);
    }

    [Fact]
    public void Unregistering_an_object_that_is_not_registered_names_it_and_leaves_others_registered()
    {
        var member = new Listener("member", journal);
        var stranger = new Listener("stranger", journal);
        bus.Register(member);

        bus.UnRegister(stranger);
        bus.Post(new Ping(1));
        bus.Post(new Pong(2));

        // Here the member has created entries for both types, so the lookup succeeds and it is the
        // stranger's own handlers that are missing. That gives a different message from the one
        // for an unknown type, again once per type.
        Assert.Equal(
            new[]
            {
                "missing event handlers for an annotated method. Is stranger registered?",
                "missing event handlers for an annotated method. Is stranger registered?",
            },
            log.Lines);
        Assert.Equal(new[] { "member:ping1", "member:pong2" }, journal.Lines);
    }

    [Fact]
    public void Each_record_type_is_unregistered_on_its_own()
    {
        // Ping has registered handlers (someone else's), Pong was never registered by anyone.
        var pingOnly = new PingOnly(journal);
        var stranger = new Listener("stranger", journal);
        bus.Register(pingOnly);

        bus.UnRegister(stranger);

        // Pong gives the first line and Ping the second. They are sorted because the order in
        // which the types are handled isn't part of the test.
        Assert.Equal(
            new[] { "Key is not contained.", "missing event handlers for an annotated method. Is stranger registered?" },
            log.Lines.Order());
    }

    [Fact]
    public void A_failing_merge_is_logged_and_the_registry_stays_usable()
    {
        var broken = new EventBus(new BrokenFinder());

        // A plain object will do as subscriber, since BrokenFinder ignores it and returns the
        // broken map.
        broken.Register(new object());
        broken.Register(new object()); // would deadlock or throw had the first left the lock held

        Assert.Equal(new[] { "registry refused", "registry refused" }, log.Lines);
    }

    /// <summary>
    /// Each row pairs a subscriber that breaks one rule for handlers with a fragment the error
    /// message must contain.
    /// </summary>
    public static TheoryData<object, string> MalformedSubscribers => new()
    {
        { new TwoParameters(), "exactly one parameter" },
        { new NoParameter(), "exactly one parameter" },
        { new ReturnsValue(), "must return void" },
        { new PrivateHandler(), "not public" },
        { new StaticHandler(), "instance method" },
        { new ByReference(), "by value" },
    };

    [Theory]
    [MemberData(nameof(MalformedSubscribers))]
    public void A_malformed_handler_is_refused_at_registration_with_a_clear_error(object subscriber, string hint)
    {
        // The exception reaches the caller of Register, unlike that of a failing merge, and so the
        // log must stay empty.
        var failure = Assert.Throws<ArgumentException>(() => bus.Register(subscriber));

        Assert.Contains(hint, failure.Message);
        Assert.Contains(subscriber.GetType().Name, failure.Message);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Registering_nothing_is_refused()
    {
        var failure = Assert.Throws<ArgumentNullException>(() => bus.Register(null!));
        // An exact match again, so the exception must not carry a parameter name, which would be
        // added to the message.
        Assert.Equal("Subscriber can not be null .", failure.Message);
    }

    private sealed class Thrower(IEventBus bus, Exception failure)
    {
        [Subscribe]
        public void OnPing(Ping ping)
        {
            // Posted before the throw, so the Pong is already queued when the handler fails and
            // must still be delivered.
            bus.Post(new Pong(ping.Value));
            throw failure;
        }
    }

    private sealed class PingOnly(Journal journal)
    {
        [Subscribe]
        public void OnPing(Ping ping) => journal.Write("ping-only");
    }

    private sealed class BrokenFinder : IHandlerFindingStrategy
    {
        public IMultiMap<Type, EventHandler> FindAllHandlers(object source) => new BrokenMap();
    }

    private sealed class BrokenMap : IMultiMap<Type, EventHandler>
    {
        /// <summary>
        /// Only this member throws the expected text. The others throw NotSupportedException with a
        /// different message, so the log also shows that the merge stopped at reading the keys.
        /// </summary>
        public IReadOnlyCollection<Type> Keys => throw new InvalidOperationException("registry refused");

        public bool Add(Type key, EventHandler value) => throw new NotSupportedException();

        public void AddAll(IMultiMap<Type, EventHandler> map) => throw new NotSupportedException();

        public HashSet<EventHandler>? Get(Type key) => throw new NotSupportedException();

        public HashSet<EventHandler> GetSet(Type key) => throw new NotSupportedException();

        public void Clear() => throw new NotSupportedException();

        public bool ContainsKeyValuePair(Type key, EventHandler value) => throw new NotSupportedException();

        public bool ContainsKey(Type key) => throw new NotSupportedException();

        public bool ContainsValue(EventHandler value) => throw new NotSupportedException();

        public bool Remove(Type key, EventHandler value) => throw new NotSupportedException();

        public bool RemoveAll(Type key) => throw new NotSupportedException();
    }

    public sealed class TwoParameters
    {
        /// <summary>
        /// Ping alone would be a valid parameter; the second one breaks the rule, as a post
        /// supplies a single record.
        /// </summary>
        [Subscribe]
        public void OnPing(Ping ping, Pong pong)
        {
        }
    }

    public sealed class NoParameter
    {
        /// <summary>
        /// With no parameter there is no record type to file the handler under.
        /// </summary>
        [Subscribe]
        public void OnNothing()
        {
        }
    }

    public sealed class ReturnsValue
    {
        /// <summary>
        /// Public, on an instance and with one parameter by value, so the return type is the only
        /// thing left to refuse.
        /// </summary>
        [Subscribe]
        public int OnPing(Ping ping) => ping.Value;
    }

    public sealed class PrivateHandler
    {
        /// <summary>
        /// A search of public methods alone would miss this one and register nothing without a
        /// word. Refusing it requires looking at non-public methods too.
        /// </summary>
        [Subscribe]
        private void OnPing(Ping ping)
        {
        }

        public void Touch() => OnPing(default);
    }

    public sealed class StaticHandler
    {
        /// <summary>
        /// Likewise found only if the search includes static methods; a static method has no
        /// subscriber to be bound to.
        /// </summary>
        [Subscribe]
        public static void OnPing(Ping ping)
        {
        }
    }

    public sealed class ByReference
    {
        /// <summary>
        /// Reflection reports an "in" parameter as a by-reference type, which differs from
        /// typeof(Ping), so a handler filed under it would not match a posted Ping.
        /// </summary>
        [Subscribe]
        public void OnPing(in Ping ping)
        {
        }
    }
}
