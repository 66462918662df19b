/*
 * Checks how the player controller gets its character, builds the rocket, counts the score and
 * ends a flight. PlayerRig builds the controller with its surroundings, and posted events stand in
 * for the session, targets and launch sequence. Loaded brings the rig to a finished profile and
 * clears the recorder, so later counts cover only what the test does itself. Success posts one
 * good touch that is not the last. Several flags are static, so they must be set before the rig is
 * made or the event that reads them is posted.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Tests.Launch;

public sealed class PlayerControllerTests : IDisposable
{
    /// <summary>
    /// Declared before the recorder so that the clean bus is in place when the recorder is made.
    /// </summary>
    private readonly LaunchScope _scope = new();
    private readonly Recorder _recorder = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(100, 0f, 2f, 0)]
    [InlineData(100, 1f, 2f, 100)]
    [InlineData(100, 0.5f, 2f, 27)] // 0.2689 × 100, rounded up
    [InlineData(100, 0.75f, 2f, 55)] // 0.5449 × 100
    [InlineData(300, 0.5f, 2f, 81)] // 80.68
    [InlineData(100, 0.5f, 10f, 1)] // 0.0067 × 100: a steep curve gives little for an early touch
    [InlineData(100, 0.25f, 0f, 25)] // a flat curve is a straight line
    [InlineData(0, 0.9f, 2f, 0)]
    public void The_touch_score_is_the_next_whole_number_on_the_curve(int score, float quality, float power, int expected)
    {
        // The expected values fit score × (e^(power × quality) - 1) / (e^power - 1), rounded up.
        // For quality 0.5 and power 2 that is 1.718 / 6.389 = 0.2689. At power 0 the share is the
        // quality itself.
        Assert.Equal(expected, TapScoreCurve.Score(score, quality, power));
    }

    [Fact]
    public void The_flight_score_sums_each_touch_on_the_curve_with_its_own_points()
    {
        var rig = Loaded();
        Assert.Equal(0, rig.Player.GetScore());

        // The position in the flight sets the points on offer, 100 for the first touch and 200 for
        // the second; the first argument changes only the target's time.
        Success(0.5f, first: true); // 27 of 100
        Success(1f, first: false); // 200 of 200

        Assert.Equal(227, rig.Player.GetScore());
        // The event carries the running total, not the points of the latest touch: 27, then 27 +
        // 200.
        Assert.Equal([27, 227], _recorder.All<UpdatePointsEvent>().Select(p => p.Points));
    }

    [Fact]
    public void Without_a_stored_character_race_mode_opens_the_scanner()
    {
        new PlayerRig();
        // The controller looks for a character in its first frame, so nothing is posted before
        // this runs.
        _scope.Host.RunFrame();

        Assert.Equal(1, _recorder.Count<ShowQRScannerEvent>());
        Assert.Equal(0, _recorder.Count<SetZorlunIdEvent>());
    }

    [Theory]
    [InlineData("Z-1234", false, "Z-1234")]
    [InlineData("", true, "")] // practice flies without an id
    public void With_a_stored_character_or_in_practice_the_session_is_asked_for_it(string stored, bool practice, string expected)
    {
        // Both the stored id and the practice flag are read in the controller's first frame, so
        // they are set before the rig exists.
        Preferences.SetString(SessionManager.ZorlunIdKey, stored);
        LaunchScope.SetPracticeMode(practice);
        new PlayerRig();
        _scope.Host.RunFrame();

        Assert.Equal(new SetZorlunIdEvent(expected), _recorder.Single<SetZorlunIdEvent>());
        Assert.Equal(0, _recorder.Count<ShowQRScannerEvent>());
    }

    [Fact]
    public void An_initialised_session_builds_the_character_at_once()
    {
        Preferences.SetString(SessionManager.ZorlunIdKey, "Z-1");
        // With the session already initialised there is nothing to ask for, so the rocket is built
        // without a SetZorlunIdEvent.
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.SessionInitialized), true);
        var rig = new PlayerRig();
        _scope.Host.RunFrame();

        Assert.Equal(0, _recorder.Count<SetZorlunIdEvent>());
        Assert.NotNull(rig.Player.SpaceShip);
    }

    [Fact]
    public void The_profile_builds_the_figure_and_a_rocket_for_the_parts_bought_on_the_pad()
    {
        LaunchScope.SetPartsPurchased(1);
        var rig = new PlayerRig();
        _scope.Host.RunFrame();
        // The character type is put in the list before the profile event, because the controller
        // picks the figure's bundle from it.
        rig.List.UpdateData(ZorlunType.Mottle, null);

        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile()));

        // The build runs while the profile event is being handled, with no frame in between:
        // bundle first, then rocket, then its members.
        Assert.Equal(
            ["UserProfileInitializedEvent", "ZorlunBundleDataLoadedEvent", "SpaceShipInstantiatedEvent", "SpaceShipUpdateMembersEvent"],
            _recorder.NamesFrom<UserProfileInitializedEvent>());
        // One bought part selects template index 1, which has 3 modules: the 2 from the start and
        // the bought one.
        Assert.Equal(1, rig.Player.ModuleIndex);
        Assert.Equal(3, rig.Ship.AttachedModules);
        // The lower edge of the bounds is compared, since the rocket must stand on the pad and not
        // be centred on it.
        Assert.Equal(PlayerRig.PadRocket.Y, rig.Ship.GetSpaceShipBounds().Min.Y, 4);
        var figure = rig.Player.Zorlun!;
        Assert.True(figure.ActiveSelf);
        Assert.Equal(PlayerRig.PadCharacter, figure.Transform.Position);
        Assert.Equal(PlayerRig.Frames, figure.GetComponent<SpriteFrameAnimator>()!.Frames);
        Assert.Same(rig.List.Bundles[(int)ZorlunType.Mottle], rig.Player.MBundle);
        Assert.Same(rig.Player.MBundle, _recorder.Single<ZorlunBundleDataLoadedEvent>().ZorlunBundle);
    }

    [Fact]
    public void A_purchase_replaces_the_rocket_with_a_bigger_one()
    {
        var rig = Loaded();
        var old = rig.Ship;
        LaunchScope.SetPartsPurchased(2);

        OrvaneEventBus.Post(new SpaceShipUnlockModuleEvent(4));
        _scope.Host.RunFrame();

        // The old rocket is checked after a frame has run, by which time its destruction is
        // complete.
        Assert.True(old.IsDestroyed);
        Assert.Equal(4, rig.Ship.AttachedModules);
        // Loaded cleared the first rocket's event, so the single one left belongs to the
        // replacement.
        Assert.Same(rig.Ship, _recorder.Single<SpaceShipInstantiatedEvent>().SpaceShip);
    }

    [Fact]
    public void No_template_for_the_parts_bought_is_a_clear_error_and_no_rocket()
    {
        // There are templates for 0, 1 and 2 bought parts, so 3 is one past the end.
        LaunchScope.SetPartsPurchased(3);
        var rig = Loaded();

        Assert.Null(rig.Player.SpaceShip);
        Assert.Contains(_scope.Errors, e => e.Contains("3 rocket templates") && e.Contains("3 parts"));
        Assert.Equal(0, _recorder.Count<SpaceShipInstantiatedEvent>());
    }

    [Fact]
    public void Each_success_drops_a_module_and_the_last_target_counts_up_as_the_last()
    {
        var rig = Loaded();
        var first = new TapData(0.75f, 2f, 0, 1f, false, false);
        var last = new TapData(0.75f, 2f, 1, 4f, false, false);

        // The target and the next one differ, so this is not the last. The quality of 1 earns the
        // full 100 points.
        OrvaneEventBus.Post(new TapSuccesEvent(new TapOutputData(true, 1f, 3f), first, last, 3f));
        // Passing the same target as current and next marks it as the last. Quality 0 earns
        // nothing, so the total stays at 100 while the module still drops.
        OrvaneEventBus.Post(new TapSuccesEvent(new TapOutputData(true, 0f, 4f), last, last, 4f));

        Assert.Equal(
            [new UpdatePointsEvent(100, 3f, 4f, false), new UpdatePointsEvent(100, 4f, 4f, true)],
            _recorder.All<UpdatePointsEvent>());
        Assert.Equal(0, rig.Ship.AttachedModules);
        Assert.Equal(1, _recorder.Count<SpaceShipLastModuleEvent>());
        Assert.Equal([new TapOutputData(true, 1f, 3f), new TapOutputData(true, 0f, 4f)], rig.Player.TapDataScores);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_touch_ends_the_flight_then_explodes_then_breaks_the_rocket(bool expired)
    {
        var rig = Loaded();
        OrvaneEventBus.Post(new SpaceShipActivateShipEvent());
        // An earlier good touch gives the failed flight a score to keep: 27 points and one
        // recorded touch.
        Success(0.5f, first: true);
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(1f, 2f, -10f);
        camera.AddComponent<Camera>();
        // Cleared after the setup, so the list of names starts with the failure itself.
        _recorder.Clear();

        OrvaneEventBus.Post(expired ? new TapExpiredEvent() : new TapFailEvent(-1f, false));

        // The flight end is posted before the explosion and the destruction, so its listeners run
        // while the rocket has not yet been reported destroyed. TapEvent is filtered out because
        // it is not part of this order.
        Assert.Equal(
            [expired ? "TapExpiredEvent" : "TapFailEvent", "FlightEndedEvent", "ExplosionSpawnedEvent", "SpaceShipDestroyedEvent"],
            _recorder.Names.Where(n => n != "TapEvent"));
        var ended = _recorder.Single<FlightEndedEvent>();
        Assert.False(ended.Success);
        Assert.Equal(27, ended.Score);
        Assert.Single(ended.Taps);
        Assert.False(PlayerController.ShipAvailble);
        Assert.Equal(new Vector3(4f, 15f, 0f), GameObject.Find("Explosion")!.Transform.Position);
        Assert.Contains("Flight ended - success: False, score: 27", _scope.Ordinary);
        Assert.False(rig.Ship.Engine!.Moving);
    }

    [Fact]
    public void Without_an_explosion_template_the_rocket_is_destroyed_all_the_same()
    {
        Loaded(explosion: false);

        OrvaneEventBus.Post(new TapFailEvent(-1f, false));

        // The explosion is optional: without a template its event is missing, but the flight end
        // and the destruction still come once each.
        Assert.Equal(0, _recorder.Count<ExplosionSpawnedEvent>());
        Assert.Equal(1, _recorder.Count<SpaceShipDestroyedEvent>());
        Assert.Equal(1, _recorder.Count<FlightEndedEvent>());
    }

    [Fact]
    public void The_flight_ends_well_only_after_the_three_second_climb_to_the_landing_point()
    {
        var rig = Loaded();
        OrvaneEventBus.Post(new SpaceShipActivateShipEvent());
        // The marker is put at height 100 to give the climb a known goal.
        rig.LandingPoint.Transform.Position = new Vector3(0f, 100f, 0f);
        Success(1f, first: true);

        // Two default targets are equal, which marks the touch as the last and starts the climb.
        OrvaneEventBus.Post(new TapSuccesEvent(new TapOutputData(true, 0.75f, 5f), default, default, 5f));
        // Touches are shut off as soon as the climb starts, three seconds before the end is
        // posted.
        Assert.False(PlayerController.ShipAvailble);
        Assert.Equal(1, _recorder.Count<EnableEndCameraEvent>());
        // Measured after the last module has dropped, since the final height depends on the size
        // of what is left.
        var height = rig.Ship.GetSpaceShipBounds().Size.Y;

        // 2.9 and then 0.2 seconds fall on either side of the three-second climb.
        _scope.Host.RunSeconds(2.9);
        Assert.Equal(0, _recorder.Count<FlightEndedEvent>());
        _scope.Host.RunSeconds(0.2);

        var ended = _recorder.Single<FlightEndedEvent>();
        Assert.True(ended.Success);
        Assert.Equal(100 + 109, ended.Score); // 200 × 0.5449 = 108.98, rounded up
        // The goal is 105 plus one and a half heights: a ship 10 high would stop at 120.
        Assert.Equal(105f + (1.5f * height), rig.Ship.Transform.Position.Y, 3);
        Assert.Contains("Flight ended - success: True, score: 209", _scope.Ordinary);
    }

    [Fact]
    public void FlightEndedEvent_carries_a_copy_of_the_touches()
    {
        var rig = Loaded();
        Success(0.5f, first: true);
        OrvaneEventBus.Post(new TapFailEvent(-1f, false));
        var taps = _recorder.Single<FlightEndedEvent>().Taps;

        // A success after the end still adds to the controller's own list, which would show up in
        // the event if both shared one list.
        Success(1f, first: false);

        Assert.Single(taps);
        Assert.Equal(2, rig.Player.TapDataScores.Count);
        Assert.NotSame(rig.Player.TapDataScores, taps);
    }

    [Theory]
    [InlineData(false, true)] // no boarding: the figure goes when the button is pressed
    [InlineData(true, false)] // boarding: it walks in first and goes with the zoom out
    public void The_figure_leaves_the_pad_when_the_character_is_aboard(bool boarding, bool goneOnPress)
    {
        var rig = Loaded(LaunchScope.OfflineSettings(boarding));
        var figure = rig.Player.Zorlun!;

        OrvaneEventBus.Post(new LaunchButtonPressedEvent());
        // Without boarding the press alone hides the figure; with boarding it must stay visible
        // for the walk.
        Assert.Equal(goneOnPress, !figure.ActiveSelf);

        // Posted in both cases: it hides the boarded figure and must leave the already hidden one
        // hidden.
        OrvaneEventBus.Post(new ZoomOutFromCockPit());
        Assert.False(figure.ActiveSelf);
    }

    [Fact]
    public void The_rocket_flies_when_the_flight_starts_and_the_landing_point_rides_above_it()
    {
        var rig = Loaded();

        OrvaneEventBus.Post(new SpaceShipActivateShipEvent());
        OrvaneEventBus.Post(new SpaceShipStarFlyingEvent());
        _scope.Host.RunSeconds(1);

        Assert.True(PlayerController.ShipAvailble);
        Assert.True(rig.Ship.Engine!.Moving);
        // The marker keeps 200 above the rocket while it moves, so the rocket's current height is
        // used and not its start.
        Assert.Equal(rig.Ship.Transform.Position.Y + 200f, rig.LandingPoint.Transform.Position.Y, 3);
    }

    private PlayerRig Loaded(ZorlunLaunch.Foundation.GameSettings? settings = null, bool explosion = true)
    {
        // A stored id keeps the controller from opening the scanner in its first frame.
        Preferences.SetString(SessionManager.ZorlunIdKey, "Z-1");
        var rig = new PlayerRig(settings, explosion);
        _scope.Host.RunFrame();
        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile()));
        // Drops the setup events, so Single and Count in the tests see only later ones. A test
        // that needs the build events has to make its own rig.
        _recorder.Clear();
        return rig;
    }

    private static void Success(float quality, bool first)
    {
        var tap = new TapData(0.75f, 2f, 0, first ? 1f : 4f, false, false);
        // The next target's time of 9 differs from both 1 and 4, so a touch posted here is never
        // taken for the last.
        var next = new TapData(0.75f, 2f, 0, 9f, false, false);
        OrvaneEventBus.Post(new TapSuccesEvent(new TapOutputData(true, quality, 2f), tap, next, 2f));
    }
}
