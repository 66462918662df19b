/*
 * Checks two components that react to the flight's events: the clock that posts TimeUpdateEvent
 * and the marker that follows the rocket. Events are posted on the bus by hand, then the headless
 * host runs frames so the components can act on them. The scope is declared before the recorder,
 * so the clean bus exists by the time the recorder is made.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Game.Launch;
using FlightTimer = ZorlunLaunch.Game.Launch.Timer;

namespace ZorlunLaunch.Tests.Launch;

public sealed class FlightClockAndMarkerTests : IDisposable
{
    /// <summary>
    /// A quarter second has an exact binary value, so the summed times can be compared without a
    /// tolerance.
    /// </summary>
    private const double Step = 0.25;

    private readonly LaunchScope _scope = new(Step);
    private readonly Recorder _recorder = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_flight_clock_pauses_while_the_ship_is_not_available_and_restarts_with_a_new_flight()
    {
        var clock = new GameObject("Timer").AddComponent<FlightTimer>();
        _scope.Host.RunFrame();
        _scope.Host.RunFrames(4);
        Assert.Empty(_recorder.All<TimeUpdateEvent>()); // not started

        LaunchScope.SetShipAvailable(true);
        OrvaneEventBus.Post(new SpaceShipStarFlyingEvent());
        _scope.Host.RunFrames(4);
        LaunchScope.SetShipAvailable(false);
        _scope.Host.RunFrames(4);
        LaunchScope.SetShipAvailable(true);
        _scope.Host.RunFrames(2);

        // Four frames give 0.25 to 1, the four frames without a ship add nothing, and the last two
        // go on to 1.5.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f], _recorder.All<TimeUpdateEvent>().Select(t => t.CurrentTime));

        // A second start event sets the count back, so one frame later the clock reads 0.25 and
        // not 1.75.
        OrvaneEventBus.Post(new SpaceShipStarFlyingEvent());
        _scope.Host.RunFrame();
        Assert.Equal(0.25f, clock.CurrentTime);
    }

    [Fact]
    public void The_landing_marker_shows_with_the_camera_and_rides_above_the_rocket_until_the_last_module()
    {
        var marker = new GameObject("LandingPoint");
        marker.Transform.Position = new Vector3(7f, 0f, 3f);
        var picture = marker.AddComponent<SpriteRenderer>();
        var point = marker.AddComponent<LandingPoint>(l => l.image = picture);
        var rocket = RocketBuilder.Build(null, 1);
        rocket.SetActive(true);
        rocket.Transform.Position = new Vector3(0f, 10f, 0f);
        Assert.False(picture.Enabled);

        OrvaneEventBus.Post(new SpaceShipInstantiatedEvent(rocket.GetComponent<SpaceShip>()!, false));
        OrvaneEventBus.Post(new CameraCenteredOnPlayerEvent());
        _scope.Host.RunFrame();
        Assert.True(picture.Enabled);
        // Only the height follows the rocket: 10 + 200 = 210, while x and z keep the marker's own
        // 7 and 3.
        Assert.Equal(new Vector3(7f, 210f, 3f), marker.Transform.Position);

        OrvaneEventBus.Post(new SpaceShipLastModuleEvent());
        // A marker still following would go to 50 + 200 = 250; staying at 210 shows that the last
        // module event let go of the rocket.
        rocket.Transform.Position = new Vector3(0f, 50f, 0f);
        _scope.Host.RunFrame();

        Assert.Equal(new Vector3(7f, 210f, 3f), point.Point.Position);
    }

    [Fact]
    public void The_landing_marker_stays_put_once_its_rocket_is_gone()
    {
        var marker = new GameObject("LandingPoint");
        marker.AddComponent<LandingPoint>();
        var rocket = RocketBuilder.Build(null, 1);
        rocket.SetActive(true);
        OrvaneEventBus.Post(new SpaceShipInstantiatedEvent(rocket.GetComponent<SpaceShip>()!, false));
        _scope.Host.RunFrame();
        // Read after a frame with the rocket present, so this is the followed position and not the
        // starting one.
        var at = marker.Transform.Position;

        GameObject.Destroy(rocket);
        _scope.Host.RunFrames(2);

        Assert.Equal(at, marker.Transform.Position);
        Assert.Empty(_scope.Errors);
    }
}
