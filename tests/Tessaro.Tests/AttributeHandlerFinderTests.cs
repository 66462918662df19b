/*
 * Checks how AttributeHandlerFinder turns a subscriber's marked methods into handlers grouped by
 * record type. Most tests call the finder directly on a Derived object, whose handlers come partly
 * from Base; one passes the finder to an EventBus and posts, to see which method body really runs.
 */
namespace Tessaro.Tests;

public sealed class AttributeHandlerFinderTests
{
    private readonly AttributeHandlerFinder finder = new();

    [Fact]
    public void Marked_public_methods_of_the_type_and_its_bases_are_listed()
    {
        var names = finder.GetMarkedMethods(new Derived()).Select(m => m.Name).Order();

        // OnPong is listed once although both classes declare it, and NotAHandler is left out
        // because it has no marker. Sorting keeps the check free of reflection order.
        Assert.Equal(new[] { "OnEcho", "OnPing", "OnPong" }, names);
    }

    [Fact]
    public void Handlers_are_grouped_by_record_type_and_bound_to_the_subscriber()
    {
        var subscriber = new Derived();

        var map = finder.FindAllHandlers(subscriber);

        Assert.Equal(new[] { typeof(Echo), typeof(Ping), typeof(Pong) }, map.Keys.OrderBy(t => t.Name));
        Assert.All(map.Keys, type => Assert.Same(subscriber, Assert.Single(map.GetSet(type)).Target));
    }

    [Fact]
    public void An_override_without_the_marker_stays_a_handler_and_is_called_once()
    {
        var journal = new Journal();
        var subscriber = new Derived { Journal = journal };
        var bus = new EventBus(finder);
        bus.Register(subscriber);

        bus.Post(new Pong(1));

        // The marker sits only on the base method, yet the override's body runs, and a single line
        // shows it wasn't called for both declarations.
        Assert.Equal(new[] { "derived pong" }, journal.Lines);
    }

    [Fact]
    public void Finding_again_gives_fresh_handlers_equal_to_the_first_ones()
    {
        var subscriber = new Derived();

        var first = finder.FindAllHandlers(subscriber).GetSet(typeof(Ping)).Single();
        var again = finder.FindAllHandlers(subscriber).GetSet(typeof(Ping)).Single();

        Assert.NotSame(first, again);
        // Equality between separate instances lets a newly found handler match one that a hash set
        // already holds.
        Assert.Equal(first, again);
        Assert.Same(first.Method, again.Method);
    }

    private class Base
    {
        public Journal Journal { get; init; } = new();

        [Subscribe]
        public void OnPing(Ping ping) => Journal.Write("base ping");

        [Subscribe]
        public virtual void OnPong(Pong pong) => Journal.Write("base pong");

        public void NotAHandler(Echo echo) => Journal.Write("never");
    }

    private sealed class Derived : Base
    {
        public override void OnPong(Pong pong) => Journal.Write("derived pong");

        [Subscribe]
        public void OnEcho(Echo echo) => Journal.Write("echo");
    }
}
