/*
 * Exercises the static OrvaneEventBus, whose registrations are shared across the process and not
 * tied to a test instance. The reset therefore runs in both the constructor and Dispose, so each
 * test starts without subscribers and leaves none behind.
 */
namespace Tessaro.Tests;

public sealed class OrvaneEventBusTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly Journal journal = new();

    public OrvaneEventBusTests() => OrvaneEventBus.ResetForTests();

    public void Dispose()
    {
        OrvaneEventBus.ResetForTests();
        log.Dispose();
    }

    [Fact]
    public void The_facade_registers_posts_and_unregisters_on_one_bus()
    {
        var listener = new Listener("menu", journal);

        OrvaneEventBus.Register(listener);
        OrvaneEventBus.Post(new Ping(1));
        OrvaneEventBus.UnRegister(listener);
        OrvaneEventBus.Post(new Ping(2));

        Assert.Equal(new[] { "menu:ping1" }, journal.Lines);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Resetting_for_tests_forgets_every_registration()
    {
        var listener = new Listener("stale", journal);
        OrvaneEventBus.Register(listener);

        // The listener is never unregistered, so the empty journal has to come from the reset.
        OrvaneEventBus.ResetForTests();
        OrvaneEventBus.Post(new Ping(1));

        Assert.Empty(journal.Lines);
    }
}
