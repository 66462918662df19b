/*
 * Tests EventHandler, the pairing of one target object with one method, without going through a
 * bus. Equality, hash code and text form are checked on handlers built from reflected methods, and
 * HandleEvent is called by hand to see that the record reaches the target. The remaining tests
 * cover construction and calls with missing or mismatched parts, including those of
 * EventWithHandler, which pairs a record with a handler.
 */
using System.Reflection;

namespace Tessaro.Tests;

public sealed class EventHandlerTests
{
    /// <summary>
    /// GetMethod with just a name needs a single public match: an added overload of the method
    /// would make it throw while these fields are initialised.
    /// </summary>
    private static readonly MethodInfo OnPing = typeof(Listener).GetMethod(nameof(Listener.OnPing))!;
    private static readonly MethodInfo OnPong = typeof(Listener).GetMethod(nameof(Listener.OnPong))!;

    [Fact]
    public void Handlers_are_equal_when_they_bind_the_same_object_to_the_same_method()
    {
        var listener = new Listener("a", new Journal());

        var first = new EventHandler(listener, OnPing);
        var second = new EventHandler(listener, OnPing);

        Assert.Equal(first, second);
        Assert.Equal(first.GetHashCode(), second.GetHashCode());
        // Fixes the formula: the method's hash code XOR the target's own.
        Assert.Equal(OnPing.GetHashCode() ^ listener.GetHashCode(), first.GetHashCode());
    }

    [Fact]
    public void Handlers_differ_by_method_and_by_target_identity()
    {
        var journal = new Journal();
        var listener = new Listener("a", journal);
        // The twins call themselves equal and both hash to 1, so their handlers share a hash code
        // too. Only comparing targets by reference tells the handlers apart.
        var twinA = new AlwaysEqual();
        var twinB = new AlwaysEqual();
        var method = typeof(AlwaysEqual).GetMethod(nameof(AlwaysEqual.OnPing))!;

        Assert.NotEqual(new EventHandler(listener, OnPing), new EventHandler(listener, OnPong));
        Assert.NotEqual(new EventHandler(listener, OnPing), new EventHandler(new Listener("a", journal), OnPing));
        // Value-equal subscribers are still two subscribers.
        Assert.NotEqual(new EventHandler(twinA, method), new EventHandler(twinB, method));
        Assert.False(new EventHandler(listener, OnPing).Equals("not a handler"));
    }

    [Fact]
    public void A_handler_reads_as_wrapper_around_its_method()
    {
        var handler = new EventHandler(new Listener("a", new Journal()), OnPing);

        // The inner part is the text reflection gives for the method, so renaming OnPing or moving
        // Ping to another namespace changes it.
        Assert.Equal("[wrapper Void OnPing(Tessaro.Tests.Ping)]", handler.ToString());
    }

    [Fact]
    public void HandleEvent_calls_the_method_on_its_target_with_the_record()
    {
        var journal = new Journal();
        var handler = new EventHandler(new Listener("a", journal), OnPong);

        handler.HandleEvent(new Pong(4));

        Assert.Equal(new[] { "a:pong4" }, journal.Lines);
        Assert.Equal(typeof(Pong), handler.EventType);
    }

    /// <summary>
    /// Each failing call is wrapped in an Action so that it throws inside Assert.Throws and not
    /// while the rows are being built.
    /// </summary>
    public static TheoryData<Action, string> PreconditionFailures => new()
    {
        { () => _ = new EventHandler(null!, OnPing), "EventHandler target can not be null ." },
        { () => _ = new EventHandler(new Listener("a", new Journal()), null!), "EventHandler method can not be null ." },
        { () => new EventHandler(new Listener("a", new Journal()), OnPing).HandleEvent(null!), "Event can not be null ." },
        { () => _ = new EventWithHandler(null!, new EventHandler(new Listener("a", new Journal()), OnPing)), "Event object is null." },
        { () => _ = new EventWithHandler(new Ping(1), null!), "EventHandler is null." },
    };

    [Theory]
    [MemberData(nameof(PreconditionFailures))]
    public void Missing_parts_fail_with_the_bus_own_text(Action build, string expected)
    {
        // Assert.Throws accepts only this exact type, so ArgumentNullException, which Post and
        // Register on the bus throw for null, would not pass here.
        var failure = Assert.Throws<NullReferenceException>(build);
        Assert.Equal(expected, failure.Message);
    }

    [Fact]
    public void A_method_of_another_type_cannot_be_bound()
    {
        // AlwaysEqual has its own OnPing with the same signature, but the method passed in belongs
        // to Listener, and that is what counts.
        Assert.Throws<ArgumentException>(() => new EventHandler(new AlwaysEqual(), OnPing));
    }

    private sealed class AlwaysEqual
    {
        [Subscribe]
        public void OnPing(Ping ping)
        {
        }

        public override bool Equals(object? obj) => obj is AlwaysEqual;

        public override int GetHashCode() => 1;
    }
}
