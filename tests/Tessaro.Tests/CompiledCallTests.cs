namespace Tessaro.Tests;

/// <summary>
/// A record type is delivered through a warming loop until its handlers' compiled calls arrive, then
/// through the settled loop, whose calls test destroyed subscribers themselves. Whoever hears what
/// must not change at that step. The types here are used by no other test, so their calls are made
/// only when this test lets the compiler go.
/// </summary>
public sealed class CompiledCallTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly Journal journal = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void Deliveries_are_the_same_before_the_compiled_calls_arrive_after_and_on_a_fresh_bus()
    {
        var bus = new EventBus();
        var cast = new Cast(journal);
        using (HandlerCallCompiler.HoldForTests())
        {
            cast.RegisterOn(bus);
            Assert.All(cast.Invokers(), invoker => Assert.False(invoker.IsSettled));
            Exercise(bus, cast, "before the compiled calls");
        }

        Assert.True(HandlerCallCompiler.WaitForPending(TimeSpan.FromSeconds(30)));
        Assert.All(cast.Invokers(), invoker => Assert.True(invoker.IsCompiled));

        // The same bus takes the compiled calls up at its next post; a fresh bus starts with them.
        Exercise(bus, cast, "once they arrived");
        var fresh = new EventBus();
        var freshCast = new Cast(journal);
        freshCast.RegisterOn(fresh);
        Exercise(fresh, freshCast, "on a fresh bus");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Neighbours_of_one_class_are_called_in_order_and_a_failure_among_them_stops_only_itself(bool boxed)
    {
        // Runs of one class (a, b, c and e, f) around another class (d), with b failing inside its run.
        var bus = new EventBus();
        var members = new object[]
        {
            new Member("a", journal), new Member("b", journal, fail: true), new Member("c", journal),
            new Outsider("d", journal), new Member("e", journal), new Member("f", journal),
        };
        foreach (var member in members)
        {
            bus.Register(member);
        }

        Assert.True(EventBus.WaitForHandlerCalls(TimeSpan.FromSeconds(30)));
        for (var round = 1; round <= 2; round++)
        {
            journal.Lines.Clear();
            log.Lines.Clear();
            if (boxed)
            {
                bus.Post((object)new Chime(round));
            }
            else
            {
                bus.Post(new Chime(round));
            }

            Assert.Equal(new[] { "a", "c", "d", "e", "f" }.Select(name => name + ":" + round), journal.Lines);
            Assert.Equal(new[] { "b failed" }, log.Lines);
        }
    }

    private void Exercise(EventBus bus, Cast cast, string stage)
    {
        var cases = new (string What, Action Act, string[] Heard, int Failures)[]
        {
            ("a value post", () => bus.Post(new Tone(1)), ["mortal:1", "plain:1", "reborn:1"], 1),
            ("a boxed post", () => bus.Post((object)new Tone(2)), ["mortal:2", "plain:2", "reborn:2"], 1),
            ("a post after two are destroyed", () =>
            {
                cast.Mortal.IsDestroyed = true;
                cast.Reborn.Gone = true;
                bus.Post(new Tone(3));
            }, ["plain:3"], 1),
            ("a queued post", () => bus.Post(new Echo(4)), ["plain:4"], 1),
            ("a handler called by hand on a destroyed subscriber", () =>
                new EventHandler(cast.Mortal, typeof(Mortal).GetMethod(nameof(Mortal.OnTone))!).HandleEvent(new Tone(5)),
                ["mortal:5"], 0),
        };

        cast.Mortal.IsDestroyed = false;
        cast.Reborn.Gone = false;
        foreach (var (what, act, heard, failures) in cases)
        {
            journal.Lines.Clear();
            log.Lines.Clear();
            act();
            Assert.True(heard.SequenceEqual(journal.Lines), stage + ", " + what + ": heard " + string.Join(", ", journal.Lines));
            Assert.True(log.Lines.Count == failures && log.Lines.All(line => line == "thrower failed"),
                stage + ", " + what + ": logged " + string.Join(", ", log.Lines));
        }
    }

    private readonly record struct Tone(int Value);

    private readonly record struct Chime(int Value);

    private sealed class Member(string name, Journal journal, bool fail = false)
    {
        [Subscribe]
        public void OnChime(Chime chime)
        {
            if (fail)
            {
                throw new InvalidOperationException(name + " failed");
            }

            journal.Write(name + ":" + chime.Value);
        }
    }

    private sealed class Outsider(string name, Journal journal)
    {
        [Subscribe]
        public void OnChime(Chime chime) => journal.Write(name + ":" + chime.Value);
    }

    private sealed class Cast(Journal journal)
    {
        public Mortal Mortal { get; } = new(journal);

        public Reborn Reborn { get; } = new(journal);

        private readonly object[] all =
            [new Relay(), new Thrower(), new Plain(journal)];

        public void RegisterOn(EventBus bus)
        {
            // Delivery order: mortal, thrower, plain, reborn; the relay hears only Echo.
            ((Relay)all[0]).Bus = bus;
            bus.Register(all[0]);
            bus.Register(Mortal);
            bus.Register(all[1]);
            bus.Register(all[2]);
            bus.Register(Reborn);
        }

        public IEnumerable<HandlerInvoker<Tone>> Invokers() =>
            new object[] { Mortal, all[1], all[2], Reborn }.Select(subscriber =>
                (HandlerInvoker<Tone>)new AttributeHandlerFinder().FindAllHandlers(subscriber).Get(typeof(Tone))!.Single().Invoker);
    }

    private sealed class Mortal(Journal journal) : ISubscriberLifetime
    {
        public bool IsDestroyed { get; set; }

        [Subscribe]
        public void OnTone(Tone tone) => journal.Write("mortal:" + tone.Value);
    }

    private sealed class Plain(Journal journal)
    {
        [Subscribe]
        public void OnTone(Tone tone) => journal.Write("plain:" + tone.Value);
    }

    private sealed class Thrower
    {
        [Subscribe]
        public void OnTone(Tone tone) => throw new InvalidOperationException("thrower failed");
    }

    /// <summary>Declares the handler, and is never destroyed itself.</summary>
    private class Immortal(Journal journal) : ISubscriberLifetime
    {
        public bool IsDestroyed => false;

        [Subscribe]
        public void OnTone(Tone tone) => journal.Write("reborn:" + tone.Value);
    }

    /// <summary>Inherits the handler but answers the destroyed test anew: its own answer counts.</summary>
    private sealed class Reborn(Journal journal) : Immortal(journal), ISubscriberLifetime
    {
        public bool Gone { get; set; }

        bool ISubscriberLifetime.IsDestroyed => Gone;
    }

    private sealed class Relay
    {
        public EventBus? Bus { get; set; }

        [Subscribe]
        public void OnEcho(Echo echo) => Bus!.Post(new Tone(echo.Depth));
    }
}
