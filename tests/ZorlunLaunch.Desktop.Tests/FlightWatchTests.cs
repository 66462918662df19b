/*
 * Checks what FlightWatch.Flying says after a run of game events. Each row spells its events as
 * words in one string; the test posts the matching event objects on a real EventBus with the watch
 * registered, and looks at the state only after the last one.
 */
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Desktop;

namespace ZorlunLaunch.Desktop.Tests;

public sealed class FlightWatchTests
{
    public static TheoryData<string, bool> Sequences => new()
    {
        { "", false },
        { "liftoff", true },
        // The climb to the landing point and the landing are still the flight.
        { "liftoff landed", true },
        { "liftoff landed landing-done", false },
        { "liftoff destroyed", false },
        { "liftoff menu", false },
        { "liftoff landed landing-done liftoff", true },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_flight_runs_from_lift_off_to_the_landing_s_end_or_the_rocket_s_loss(string events, bool flying)
    {
        var bus = new EventBus();
        var watch = new FlightWatch();
        bus.Register(watch);

        // Dropping empty entries makes the "" row post nothing, so it checks the state before any
        // event.
        foreach (var name in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The cast on one arm makes the whole switch expression an object, whichever event is
            // created.
            bus.Post(name switch
            {
                "liftoff" => new SpaceShipActivateShipEvent(),
                "landed" => new FlightEndedEvent(true, 100, []),
                "destroyed" => new FlightEndedEvent(false, 40, []),
                "landing-done" => new LandingCompletedEvent(50, 1f),
                "menu" => (object)new ReturnToMenuEvent(),
                _ => throw new ArgumentException(name),
            });
        }

        Assert.Equal(flying, watch.Flying);
    }
}
