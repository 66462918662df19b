/*
 * Drives the launch sequence step by step and checks what it posts and when. GameFlow runs alone
 * in most cases, so the test posts the answers that the camera, button, panels and countdown would
 * give. Flow creates the component and lets it settle, Answer posts one record and runs one frame,
 * and Posted lists the sequence's own events in order. The stored introduction mark and the static
 * tutorial flag decide which branch runs, so they are set before Flow is called.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Tests.Launch;

public sealed class GameFlowTests : IDisposable
{
    // What the sequence itself posts; the test plays the other components' answers.
    private static readonly HashSet<string> FlowPosts =
    [
        "ToggleLaunchButtonEvent", "ToggleLabEvent", "ZorlunShowIconEvent", "ShowZorlunMessegeEvent", "ZorlunHideIconEvent",
        "ZoomToCockpitEvent", "WalkInToCockpitAnimationEvent", "ZorlunToggleNameEvent", "ZoomOutFromCockPit",
        "ShowTutorialPanelEvent", "RequestTapDataEvent", "CountDownStartEvent", "SpaceShipStartFireEvent",
        "SpaceShipActivateShipEvent", "SpaceShipStarFlyingEvent", "ToggleMeterEvent", "HideZorluns", "StartTapsEvent",
    ];

    /// <summary>
    /// Made before the recorder, because field initialisers run in order and the scope sets up the
    /// clean bus.
    /// </summary>
    private readonly LaunchScope _scope = new();
    private readonly Recorder _recorder = new();

    public GameFlowTests()
    {
        // With the tutorial done, its panel stays out of the sequence; the tutorial case turns the
        // flag off again before it calls Flow.
        LaunchScope.SetFlightTutorialCompleted(true);
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_returning_player_without_boarding_goes_straight_from_the_button_to_the_countdown_and_lift_off()
    {
        // A stored 1 skips the introduction, so the camera event leads straight to the launch
        // button.
        Preferences.SetInt(GameFlow.InitTextShownKey, 1);
        // Another scene's rate, so the flight's own is seen being set.
        Time.TargetFrameRate = 30;
        Flow(LaunchScope.OfflineSettings());

        // The order of answers matters: the camera enables the button, the press asks for targets,
        // the target list starts the countdown, and its end starts the flight.
        Answer(new CameraCenteredOnPlayerEvent());
        Answer(new LaunchButtonPressedEvent());
        Answer(new UpdateTapDataEvent([new TapInputData(0, 0.75f, 1f, 3f)]));
        Answer(new CountDownFinishedEvent());

        Assert.Equal(
            [
                "ToggleLaunchButtonEvent", "RequestTapDataEvent", "ZorlunShowIconEvent", "CountDownStartEvent",
                "SpaceShipStartFireEvent", "SpaceShipActivateShipEvent", "SpaceShipStarFlyingEvent", "ToggleLaunchButtonEvent",
                "ToggleMeterEvent", "HideZorluns", "StartTapsEvent",
            ],
            Posted());
        // The names alone cannot tell the two button events apart; the values show it goes on
        // before the press and off at lift-off.
        Assert.Equal([new ToggleLaunchButtonEvent(true), new ToggleLaunchButtonEvent(false)], _recorder.All<ToggleLaunchButtonEvent>());
        Assert.Equal(new ToggleMeterEvent(true), _recorder.Single<ToggleMeterEvent>());
        Assert.Equal(60, Time.TargetFrameRate);
    }

    [Fact]
    public void Nothing_happens_before_the_camera_has_found_the_rocket()
    {
        Preferences.SetInt(GameFlow.InitTextShownKey, 1);
        Flow(LaunchScope.OfflineSettings());

        // At the default step of 1/60 second, 120 frames are two seconds, which rules out a start
        // by timeout.
        _scope.Host.RunFrames(120);

        Assert.Empty(Posted());
    }

    [Fact]
    public void The_first_run_marks_the_introduction_as_shown_before_it_plays()
    {
        var flow = Flow(LaunchScope.OfflineSettings());

        // The introduction mark is left unset here, so this answer enters the first-run branch.
        Answer(new CameraCenteredOnPlayerEvent());

        Assert.Equal(1, Preferences.GetInt(GameFlow.InitTextShownKey));
        // Only the lab panel has been asked for, so the mark was stored before any message was
        // shown.
        Assert.Equal(["ToggleLabEvent"], Posted());

        // Leaving the scene during the introduction: the next start skips it.
        GameObject.Destroy(flow.GameObject);
        _scope.Host.RunFrame();
        // Reading again after a reload checks the stored value, which the next start of the scene
        // depends on.
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt(GameFlow.InitTextShownKey));
    }

    [Fact]
    public void The_first_run_plays_the_introduction_between_the_lab_panel_moves()
    {
        Flow(LaunchScope.OfflineSettings());

        Answer(new CameraCenteredOnPlayerEvent());
        // The lab panel has to report that it is open before the icon and message are posted.
        Answer(new LabToggledEvent(true));
        Assert.Equal(["ToggleLabEvent", "ZorlunShowIconEvent", "ShowZorlunMessegeEvent"], Posted());

        // Completing the message closes the lab, hides the icon and enables the button; the press
        // that follows then asks for the targets.
        Answer(new ZorlunMessegeCompletedEvent());
        Answer(new LaunchButtonPressedEvent());

        Assert.Equal(
            ["ToggleLabEvent", "ZorlunShowIconEvent", "ShowZorlunMessegeEvent", "ToggleLabEvent", "ZorlunHideIconEvent", "ToggleLaunchButtonEvent", "RequestTapDataEvent"],
            Posted());
        Assert.Equal([new ToggleLabEvent(true), new ToggleLabEvent(false)], _recorder.All<ToggleLabEvent>());
    }

    [Fact]
    public void A_launch_press_that_came_early_lets_the_flow_through_at_once()
    {
        Preferences.SetInt(GameFlow.InitTextShownKey, 1);
        Flow(LaunchScope.OfflineSettings());
        // The press is posted while the flow still waits for the camera, so it must be remembered
        // through the three frames.
        OrvaneEventBus.Post(new LaunchButtonPressedEvent());
        _scope.Host.RunFrames(3);

        Answer(new CameraCenteredOnPlayerEvent());

        Assert.Equal(["ToggleLaunchButtonEvent", "RequestTapDataEvent"], Posted());
        // Equal frame numbers show that the early press costs no extra frame once the camera event
        // arrives.
        Assert.Equal(_recorder.FrameOf<ToggleLaunchButtonEvent>(), _recorder.FrameOf<RequestTapDataEvent>());
    }

    [Fact]
    public void Offline_targets_start_the_countdown_in_the_frame_of_the_request()
    {
        Preferences.SetInt(GameFlow.InitTextShownKey, 1);
        var settings = LaunchScope.OfflineSettings();
        // A real session answers the target request here, so the test posts no UpdateTapDataEvent
        // of its own.
        new GameObject("SessionManager").AddComponent<SessionManager>(s =>
        {
            s._gameSettings = settings;
            s._balanceSettings = PlayerRig.Balance;
        });
        Flow(settings);

        Answer(new CameraCenteredOnPlayerEvent());
        Answer(new LaunchButtonPressedEvent());

        // Request, answer and countdown share one frame, because the session replies while the
        // request is being handled.
        Assert.Equal(_recorder.FrameOf<RequestTapDataEvent>(), _recorder.FrameOf<CountDownStartEvent>());
        Assert.Equal(2, _recorder.Single<UpdateTapDataEvent>().Taps.Count);
    }

    [Fact]
    public void Boarding_walks_the_character_in_and_asks_for_targets_a_second_after_the_zoom_out()
    {
        Preferences.SetInt(GameFlow.InitTextShownKey, 1);
        Flow(LaunchScope.OfflineSettings(boarding: true));

        Answer(new CameraCenteredOnPlayerEvent());
        Answer(new LaunchButtonPressedEvent());
        // Boarding puts the cockpit zoom and the walk between the press and the target request,
        // and hides the name.
        Assert.Equal(["ToggleLaunchButtonEvent", "ZoomToCockpitEvent", "WalkInToCockpitAnimationEvent", "ZorlunToggleNameEvent"], Posted());
        Assert.Equal(new ZorlunToggleNameEvent(false), _recorder.Single<ZorlunToggleNameEvent>());

        Answer(new WalkInToCockpitAnimationCompletedEvent());
        // 0.9 and then 0.2 seconds fall on either side of the one-second wait: no request at 0.9,
        // one by 1.1.
        _scope.Host.RunSeconds(0.9);
        Assert.Equal(0, _recorder.Count<RequestTapDataEvent>());
        _scope.Host.RunSeconds(0.2);

        // The first four names were checked above, so they are skipped.
        Assert.Equal(["ZoomOutFromCockPit", "RequestTapDataEvent"], Posted().Skip(4));
        // Frames are turned into seconds: 60 frames at a step of 1/60 make 1 second. Up to two
        // extra frames are accepted, and the tiny margin below allows for rounding.
        var waited = (_recorder.FrameOf<RequestTapDataEvent>() - _recorder.FrameOf<ZoomOutFromCockPit>()) * _scope.Host.Clock.Step;
        Assert.InRange(waited, 1.0 - 1e-6, 1.0 + (2 * _scope.Host.Clock.Step));
    }

    [Fact]
    public void Before_the_first_successful_flight_the_tutorial_panel_comes_before_the_targets()
    {
        LaunchScope.SetFlightTutorialCompleted(false);
        Preferences.SetInt(GameFlow.InitTextShownKey, 1);
        Flow(LaunchScope.OfflineSettings());

        Answer(new CameraCenteredOnPlayerEvent());
        Answer(new LaunchButtonPressedEvent());
        // Half a second without an answer shows that the flow really waits for the panel to close.
        _scope.Host.RunFrames(30);
        Assert.Equal(["ToggleLaunchButtonEvent", "ShowTutorialPanelEvent"], Posted());

        Answer(new TutorialPanelClosedEvent());

        Assert.Equal(["ToggleLaunchButtonEvent", "ShowTutorialPanelEvent", "RequestTapDataEvent"], Posted());
    }

    [Fact]
    public void A_target_list_the_zones_cannot_hold_keeps_the_flight_waiting_and_a_good_one_releases_it()
    {
        Preferences.SetInt(GameFlow.InitTextShownKey, 1);
        // The rig supplies the tap zones that the list is checked against; the other cases run
        // without one.
        new TapRig();
        var flow = Flow(LaunchScope.OfflineSettings());
        Answer(new CameraCenteredOnPlayerEvent());
        Answer(new LaunchButtonPressedEvent());

        // Zone 7 does not exist in the rig, so this list must be refused with an error that names
        // the zone.
        Answer(new UpdateTapDataEvent([new TapInputData(7, 0.75f, 1f, 3f)]));
        _scope.Host.RunFrames(60);

        Assert.False(flow.TapDataRecieved);
        Assert.Equal(0, _recorder.Count<CountDownStartEvent>());
        Assert.Contains(_scope.Errors, e => e.Contains("zone 7"));

        // The same wait accepts a later list with a usable zone, so one refusal does not end the
        // flight.
        Answer(new UpdateTapDataEvent([new TapInputData(2, 0.75f, 1f, 3f)]));

        Assert.Equal(1, _recorder.Count<CountDownStartEvent>());
    }

    private GameFlow Flow(GameSettings settings)
    {
        // Settings go in through the setup callback, so the component has them before its first
        // frame.
        var flow = new GameObject("GameFlow").AddComponent<GameFlow>(f => f._gameSettings = settings);
        // Two frames bring the sequence to its first wait, ready for the camera event.
        _scope.Host.RunFrames(2);
        return flow;
    }

    // Another component's record, then the frame it is noticed in.
    private void Answer(object record)
    {
        OrvaneEventBus.Post(record);
        _scope.Host.RunFrame();
    }

    /// <summary>
    /// Answers posted by the test are not in FlowPosts, so they drop out and only the sequence's
    /// own events are compared.
    /// </summary>
    private List<string> Posted() => _recorder.Names.Where(FlowPosts.Contains).ToList();
}
