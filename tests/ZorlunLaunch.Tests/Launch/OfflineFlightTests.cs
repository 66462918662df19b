/*
 * Joins the session, player, targets, clock and launch sequence in one scene and checks how a
 * flight ends. The constructor sets the stored and static flags, builds the objects and runs two
 * frames, after which the practice rocket stands ready. LiftOff then posts the outside events up
 * to the start of the targets, and each test goes on from there with touches or waiting. Results
 * are read from the recorder and from the static state of SessionManager and PlayerController.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Tests.Launch;

/// <summary>
/// A whole practice flight in one scene: the session, the player controller with its pad and landing
/// point, the tap targets, the flight clock and the launch sequence, with the test playing the camera,
/// the launch button and the countdown.
/// </summary>
public sealed class OfflineFlightTests : IDisposable
{
    private readonly LaunchScope _scope = new();
    private readonly Recorder _recorder = new();
    private readonly TapRig _taps;
    private readonly PlayerRig _player;

    public OfflineFlightTests()
    {
        // The three flags skip the introduction and the tutorial panel and let the flight start
        // without a stored character id.
        Preferences.SetInt(GameFlow.InitTextShownKey, 1);
        LaunchScope.SetFlightTutorialCompleted(true);
        LaunchScope.SetPracticeMode(true);
        var settings = LaunchScope.OfflineSettings();
        _taps = new TapRig();
        // The player is held back until the session exists, because its request for a character
        // needs the session to answer.
        _player = new PlayerRig(settings, startPlayer: false);
        new GameObject("SessionManager").AddComponent<SessionManager>(s =>
        {
            s._spaceShipList = _player.List;
            s._gameSettings = settings;
            s._balanceSettings = PlayerRig.Balance;
        });
        _player.AddPlayer();
        new GameObject("Timer").AddComponent<ZorlunLaunch.Game.Launch.Timer>();
        new GameObject("GameFlow").AddComponent<GameFlow>(f => f._gameSettings = settings);
        _scope.Host.RunFrames(2);
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Touching_every_target_late_in_its_window_flies_the_capsule_to_the_landing_point()
    {
        LiftOff();
        // Two modules match the two targets: each good touch drops one.
        Assert.Equal(2, _player.Ship.AttachedModules);

        for (var target = 0; target < 2; target++)
        {
            _scope.Host.RunUntil(() => _taps.Circle.IsShown && _taps.Circle.CanUse, description: $"target {target}");
            // Waiting for a fill of 0.9 makes the touch late, which explains the recorded range of
            // 0.9 to 1.
            _scope.Host.RunUntil(() => _taps.Circle.MainFillPercent >= 0.9f);
            _scope.Touch(_taps.OnTarget);
        }

        Assert.Equal(0, _player.Ship.AttachedModules);
        Assert.Equal(2, _recorder.Count<SpaceShipModuleRealesedEvent>());
        Assert.True(_recorder.All<UpdatePointsEvent>().Last().LastTap);
        // The good end comes only after the three-second climb, so the test waits slightly longer.
        _scope.Host.RunSeconds(3.1);

        var ended = _recorder.Single<FlightEndedEvent>();
        Assert.True(ended.Success);
        Assert.Equal(2, ended.Taps.Count);
        Assert.All(ended.Taps, t => Assert.InRange(t.TapPercente, 0.9f, 1f));
        Assert.Equal(_player.Player.GetScore(), ended.Score);
        // Two perfect touches give 100 + 200 = 300. At 0.9 the curve gives about 0.79, or 80 + 159
        // = 239, well above the lower limit.
        Assert.InRange(ended.Score, 200, 300);
        Assert.Equal(ended.Score, SessionManager.FlyScore);
        Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void A_touch_beside_the_first_target_blows_the_rocket_up_and_ends_the_flight_at_once()
    {
        LiftOff();
        // The circle must be shown and the manager active, or the touch would not be judged as a
        // miss.
        _scope.Host.RunUntil(() => _taps.Circle.IsShown && _taps.Manager.Activated);

        _scope.Touch(TapRig.Nowhere);

        var ended = _recorder.Single<FlightEndedEvent>();
        Assert.False(ended.Success);
        Assert.Equal(0, ended.Score);
        Assert.True(SessionManager.WasShipdestroyed);
        Assert.False(_taps.Circle.IsShown);
        // Four seconds outlast the climb of a good flight, so a second, delayed end would be
        // counted here.
        _scope.Host.RunSeconds(4);
        Assert.Equal(1, _recorder.Count<FlightEndedEvent>());
    }

    [Fact]
    public void The_flight_clock_runs_from_lift_off_while_the_ship_takes_touches()
    {
        LiftOff();
        _scope.Host.RunSeconds(1);

        var clock = _recorder.All<TimeUpdateEvent>().Last().CurrentTime;
        // The margin of 0.05 seconds is three frames at 1/60, enough for the frames around
        // lift-off.
        Assert.InRange(clock, 0.95f, 1.05f);
        Assert.True(PlayerController.ShipAvailble);
    }

    // The session builds the practice character on the controller's request, the camera finds the
    // rocket, the player presses launch and the countdown runs out.
    private void LiftOff()
    {
        // The constructor's frames already made this request and its answer, so the rocket exists
        // before the camera event.
        Assert.Equal(1, _recorder.Count<SetZorlunIdEvent>());
        Assert.NotNull(_player.Player.SpaceShip);
        OrvaneEventBus.Post(new CameraCenteredOnPlayerEvent());
        _scope.Host.RunFrame();
        OrvaneEventBus.Post(new LaunchButtonPressedEvent());
        _scope.Host.RunFrame();
        // One frame after the press is enough because the offline session answers the target
        // request at once.
        Assert.Equal(1, _recorder.Count<CountDownStartEvent>());
        OrvaneEventBus.Post(new CountDownFinishedEvent());
        _scope.Host.RunFrame();
        Assert.Equal(1, _recorder.Count<StartTapsEvent>());
    }
}
