/*
 * Checks which virtual camera is shown at each stage, from the opening view through the rocket,
 * dialog and tutorial views to flight and the end view. Tests post the game's events in the order
 * the controller needs: the bundle with its zoom sizes, then the rocket, then a module update that
 * brings the first rocket view. CameraRig gives access to the views and the controller, and the
 * recorder counts how often the camera's arrival at the rocket is announced. Preferences and
 * stored progress are set before the rig is made, because creation picks the opening view.
 */
using System.Numerics;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Presentation;

namespace ZorlunLaunch.Tests.Presentation;

public sealed class CameraControllerTests : IDisposable
{
    private readonly PresentationScope _scope = new();
    private readonly PresentationRecorder _recorder = new();

    public void Dispose()
    {
        // The two are taken down in the reverse of the order they were made, so the recorder is
        // gone before the scope it works in.
        _recorder.Dispose();
        _scope.Dispose();
    }

    private static void Post(object record) => OrvaneEventBus.Post(record);

    /// <summary>A returning player (introduction seen, first flight done) with the rocket built and its first zoom given.</summary>
    private (CameraRig Rig, SpaceShip Ship) RocketOnThePad(
        int topModule = 3,
        Action<CameraController>? configure = null,
        float blendSeconds = 1f,
        bool tutorialDone = true)
    {
        // With this at 1 the introduction counts as seen, so the first module update leads to a
        // rocket view and not to the dialog.
        Preferences.SetInt("InitTextShown", 1);
        PresentationFixtures.SetFlightTutorialCompleted(tutorialDone);
        PresentationScope.MainCamera(blendSeconds);
        var rig = new CameraRig(c =>
        {
            c._gameSettings = _scope.Settings;
            configure?.Invoke(c);
        });

        // The opening view is on screen for a while before the rocket exists, so the rocket view blends in.
        _scope.Host.RunFrames(2);
        var ship = PresentationFixtures.Rocket();
        // Sizes are listed by module level from 0: level 0 gives 4, 1 gives 5, 2 gives 6 and 3
        // gives 7. The default top module of 3 therefore starts at zoom 7.
        Post(new ZorlunBundleDataLoadedEvent(PresentationFixtures.Bundle(4f, 5f, 6f, 7f)));
        Post(new SpaceShipInstantiatedEvent(ship, false));
        Post(new SpaceShipUpdateMembersEvent(topModule));
        return (rig, ship);
    }

    [Fact]
    public void The_camera_reports_arriving_at_the_rocket_once_when_the_first_blend_ends()
    {
        var (rig, _) = RocketOnThePad(blendSeconds: 1f);

        // Half a second is the middle of the one-second blend, so the camera must still be farther
        // away than the arrival distance and nothing may be announced.
        _scope.Host.RunSeconds(0.5);
        Assert.Equal(0, _recorder.Count<CameraCenteredOnPlayerEvent>());
        Assert.False(rig.Controller.BlendCompleted);
        Assert.True(rig.Controller.DistanceToCamera > CameraController.ArrivalDistance);

        _scope.Host.RunUntil(() => _recorder.Count<CameraCenteredOnPlayerEvent>() > 0, 120, "the arrival");
        Assert.True(rig.Controller.BlendCompleted);
        Assert.True(rig.Controller.DistanceToCamera <= CameraController.ArrivalDistance);

        // Later zoom changes blend again, but the arrival is told only once.
        Post(new SpaceShipUpdateMembersEvent(2));
        Post(new SpaceShipUpdateMembersEvent(1));
        _scope.Host.RunSeconds(3);
        Assert.Equal(1, _recorder.Count<CameraCenteredOnPlayerEvent>());
    }

    [Fact]
    public void A_camera_already_on_the_rocket_view_reports_in_the_same_step()
    {
        Preferences.SetInt("InitTextShown", 1);
        PresentationFixtures.SetFlightTutorialCompleted(true);
        var main = PresentationScope.MainCamera();
        var rig = new CameraRig(c => c._gameSettings = _scope.Settings);

        // The capsule stands at (1, 5); a zoom of 4 puts the view 2 below it.
        main.Transform.Position = new Vector3(1f, 3f, -10f);
        // This rocket position puts its capsule 3 higher, at y = 5. The view sits half the zoom
        // below that, 5 - 4 / 2 = 3, which is where the main camera already stands, so there is no
        // blend to wait for.
        var ship = PresentationFixtures.Rocket(new Vector3(1f, 2f, 0f));
        Post(new ZorlunBundleDataLoadedEvent(PresentationFixtures.Bundle(4f)));
        Post(new SpaceShipInstantiatedEvent(ship, false));

        // The arrival must be posted inside this call, as the count is read before any frame runs.
        Post(new SpaceShipUpdateMembersEvent(0));

        Assert.Equal(1, _recorder.Count<CameraCenteredOnPlayerEvent>());
        _scope.Host.RunSeconds(2);
        Assert.Equal(1, _recorder.Count<CameraCenteredOnPlayerEvent>());
    }

    /// <summary>
    /// The first zoom goes to the second rocket view, and later ones switch back and forth.
    /// Changing view each time lets the camera blend between two sizes, where resizing the shown
    /// view would jump.
    /// </summary>
    [Fact]
    public void Zoom_changes_alternate_the_two_rocket_views_at_the_bundles_size_per_level()
    {
        var (rig, _) = RocketOnThePad(topModule: 3);
        Assert.Equal("SpaceShipCamera2", rig.ActiveNames);
        Assert.Equal(7f, rig.ShipB.OrthographicSize);

        Post(new SpaceShipUpdateMembersEvent(2));
        Assert.Equal("SpaceShipCamera", rig.ActiveNames);
        Assert.Equal(6f, rig.ShipA.OrthographicSize);

        Post(new SpaceShipUpdateMembersEvent(0));
        Assert.Equal("SpaceShipCamera2", rig.ActiveNames);
        Assert.Equal(4f, rig.ShipB.OrthographicSize);

        // The dialog and tutorial views keep the same zoom, ready for when they are shown.
        Assert.Equal(4f, rig.Dialog.OrthographicSize);
        Assert.Equal(4f, rig.Tutorial.OrthographicSize);
    }

    /// <summary>
    /// The zoom for level 0 is 4. Following the capsule moves the view down by half of that, to -2,
    /// while following the rocket's centre needs no vertical offset.
    /// </summary>
    [Theory]
    [InlineData(CameraController.FollowTarget.MainModule, -2f)]
    [InlineData(CameraController.FollowTarget.SpaceShipCenter, 0f)]
    public void Views_follow_the_chosen_point_and_the_capsule_sits_half_way_up(CameraController.FollowTarget target, float offsetY)
    {
        var (rig, ship) = RocketOnThePad(topModule: 0, configure: c => c._followTarget = target);

        var expected = target == CameraController.FollowTarget.MainModule ? ship.MainModule!.Transform : ship.SpaceShipCenter;
        Assert.All(rig.All, c => Assert.Same(expected, c.Follow));
        Assert.Equal(offsetY, rig.ShipA.FollowOffset.Y);
        Assert.Equal(offsetY, rig.Fly2.FollowOffset.Y);
        Assert.Equal(-10f, rig.ShipA.FollowOffset.Z);
    }

    [Fact]
    public void A_rocket_replaced_before_its_first_zoom_leaves_the_arrival_to_the_new_rocket()
    {
        // A returning player's bundle loads twice at start: the first rocket is taken down before its
        // queued zoom update arrives, and only the second rocket's update may start the arrival watch.
        Preferences.SetInt("InitTextShown", 1);
        PresentationFixtures.SetFlightTutorialCompleted(true);
        PresentationScope.MainCamera(1f);
        var rig = new CameraRig(c => c._gameSettings = _scope.Settings);
        _scope.Host.RunFrames(2);
        var errors = new List<string>();
        // A named local function gives the same handler to add and to remove.
        void OnLine(Orvane.Engine.Core.LogLevel level, string line)
        {
            if (level == Orvane.Engine.Core.LogLevel.Error)
            {
                errors.Add(line);
            }
        }

        Orvane.Engine.Core.Log.LineWritten += OnLine;
        try
        {
            Post(new ZorlunBundleDataLoadedEvent(PresentationFixtures.Bundle(4f, 5f, 6f, 7f)));
            var first = PresentationFixtures.Rocket();
            Post(new SpaceShipInstantiatedEvent(first, false));
            // With the first rocket switched off, the update that follows must be ignored without
            // an error and without starting the arrival watch.
            first.GameObject.SetActive(false);
            Post(new SpaceShipUpdateMembersEvent(3));
            var second = PresentationFixtures.Rocket();
            Post(new SpaceShipInstantiatedEvent(second, false));
            Post(new SpaceShipUpdateMembersEvent(3));

            Assert.Empty(errors);
            Assert.Equal(0, _recorder.Count<CameraCenteredOnPlayerEvent>());
            _scope.Host.RunUntil(() => _recorder.Count<CameraCenteredOnPlayerEvent>() > 0, 180, "the arrival");
            Assert.True(rig.Controller.BlendCompleted);
        }
        finally
        {
            // The log event is static and outlives the test, so the handler is removed even when
            // an assertion fails; otherwise later tests would go on writing to this list.
            Orvane.Engine.Core.Log.LineWritten -= OnLine;
        }
    }

    [Fact]
    public void A_zoom_change_while_the_rocket_is_hidden_switches_no_view()
    {
        var (rig, ship) = RocketOnThePad(topModule: 3);
        ship.GameObject.SetActive(false);

        // Level 1 would normally bring the other view at zoom 5, so the unchanged view and its 7
        // show that the update was skipped.
        Post(new SpaceShipUpdateMembersEvent(1));

        Assert.Equal("SpaceShipCamera2", rig.ActiveNames);
        Assert.Equal(7f, rig.ShipB.OrthographicSize);
    }

    /// <summary>
    /// The module update brings the dialog at zoom 5, the size for level 1. Of the two lab toggles,
    /// only the one carrying false ends the dialog and moves on to the tutorial view, which then
    /// stays through further zoom changes until launch.
    /// </summary>
    [Fact]
    public void The_first_run_opens_on_the_dialog_then_the_tutorial_view()
    {
        Preferences.SetInt("InitTextShown", 0);
        PresentationScope.MainCamera();
        var rig = new CameraRig(c => c._gameSettings = _scope.Settings);
        Assert.Equal("StartCamera", rig.ActiveNames);

        Post(new ZorlunBundleDataLoadedEvent(PresentationFixtures.Bundle(4f, 5f)));
        Post(new SpaceShipInstantiatedEvent(PresentationFixtures.Rocket(), false));
        Post(new SpaceShipUpdateMembersEvent(1));
        Assert.Equal("DialogCamera", rig.ActiveNames);
        Assert.True(rig.Controller.InDialog);
        Assert.Same(rig.Dialog, rig.Controller.CurrentSpaceShipCamera);
        Assert.Equal(5f, rig.Dialog.OrthographicSize);

        Post(new LabToggleStartedEvent(true));
        Assert.Equal("DialogCamera", rig.ActiveNames);

        Post(new LabToggleStartedEvent(false));
        Assert.Equal("TutorialCamera", rig.ActiveNames);
        Assert.False(rig.Controller.InDialog);
        Assert.True(rig.Controller.InTutorial);

        Post(new SpaceShipUpdateMembersEvent(0));
        Assert.Same(rig.Tutorial, rig.Controller.CurrentSpaceShipCamera);
        Assert.Equal("TutorialCamera", rig.ActiveNames);

        Post(new LaunchButtonPressedEvent());
        Assert.False(rig.Controller.InTutorial);
    }

    [Fact]
    public void With_the_logo_shown_before_the_menu_opens_on_the_view_without_it()
    {
        // The flag is set before the rig exists, since the opening view is chosen during creation.
        PresentationFixtures.SetLogoDisplayed(true);
        PresentationScope.MainCamera();

        var rig = new CameraRig(c => c._gameSettings = _scope.Settings);

        Assert.Equal("StartNoLogoCamera", rig.ActiveNames);
    }

    [Fact]
    public void Launch_without_boarding_goes_straight_to_the_flight_view_at_the_rocket_zoom()
    {
        _scope.Settings.PlayRocketAnimation = false;
        var (rig, _) = RocketOnThePad(topModule: 2);

        Post(new LaunchButtonPressedEvent());

        Assert.Equal("FlyCamera1", rig.ActiveNames);
        Assert.Equal(6f, rig.Fly1.OrthographicSize);
        Assert.Equal(6f, rig.Controller.LastOrtho);
        Assert.True(rig.Controller.Flying);
        // Launch clears the vertical offset on the views that have a follow-offset body; the
        // filter leaves out those without one.
        Assert.All(rig.All.Where(c => c.HasFollowOffsetBody), c => Assert.Equal(0f, c.FollowOffset.Y));

        // In flight, zoom changes alternate the flight views and leave the offsets alone.
        Post(new SpaceShipUpdateMembersEvent(1));
        Assert.Equal("FlyCamera2", rig.ActiveNames);
        Assert.Equal(5f, rig.Fly2.OrthographicSize);
        Post(new SpaceShipUpdateMembersEvent(0));
        Assert.Equal("FlyCamera1", rig.ActiveNames);
        Assert.Equal(4f, rig.Fly1.OrthographicSize);
        Assert.Equal(0f, rig.Fly1.FollowOffset.Y);
    }

    [Fact]
    public void Launch_with_boarding_waits_for_the_cockpit_close_up_and_the_zoom_out()
    {
        var (rig, ship) = RocketOnThePad(topModule: 2);
        rig.ZoomIn.Transform.Position = new Vector3(8f, -4f, -10f);

        Post(new LaunchButtonPressedEvent());
        // With boarding on, which is the setting's state here without the test touching it, launch
        // alone leaves the rocket view in place.
        Assert.Equal("SpaceShipCamera2", rig.ActiveNames);

        Post(new ZoomToCockpitEvent());
        Assert.Equal("ZoomInCamera", rig.ActiveNames);
        Assert.Equal(2f, rig.ZoomIn.OrthographicSize);
        // The close-up takes only its height from the capsule: the -4 is replaced, while the x of
        // 8 and the z of -10 stay as placed.
        Assert.Equal(new Vector3(8f, ship.GetMainModuleCenterPositio().Y, -10f), rig.ZoomIn.Transform.Position);

        Post(new ZoomOutFromCockPit());
        // The zoom-out switches the flight view on without switching the close-up off, so both are
        // active and flight begins here, not at the launch press.
        Assert.Equal("FlyCamera1,ZoomInCamera", rig.ActiveNames);
        Assert.Equal(6f, rig.Fly1.OrthographicSize);
        Assert.True(rig.Controller.Flying);
        Assert.All(rig.All.Where(c => c.HasFollowOffsetBody), c => Assert.Equal(0f, c.FollowOffset.Y));

        // The flight view, switched on last, is the one shown.
        _scope.Host.RunFrame();
        Assert.Same(rig.Fly1, Orvane.Engine.Rendering.Camera.Main!.GetComponent<Orvane.Engine.Cameras.CameraBrain>()!.ActiveCamera);
    }

    /// <summary>
    /// Ignition sets the shake to 3 on both flight views and lift-off sets it back to 0. No frame
    /// runs between the two posts, so the result must depend on their order and not on time
    /// passing.
    /// </summary>
    [Fact]
    public void Ignition_and_lift_off_in_one_step_leave_the_flight_views_still()
    {
        var (rig, _) = RocketOnThePad();

        Post(new SpaceShipStartFireEvent());
        Assert.Equal(3f, rig.Fly1.Noise!.AmplitudeGain);
        Assert.Equal(3f, rig.Fly2.Noise!.FrequencyGain);

        Post(new SpaceShipActivateShipEvent());
        Assert.Equal(0f, rig.Fly1.Noise.AmplitudeGain);
        Assert.Equal(0f, rig.Fly1.Noise.FrequencyGain);
        Assert.Equal(0f, rig.Fly2.Noise.AmplitudeGain);
    }

    [Fact]
    public void The_last_module_brings_the_end_view_and_a_destroyed_rocket_is_followed_no_more()
    {
        var (rig, _) = RocketOnThePad(topModule: 2);
        Post(new SpaceShipUpdateMembersEvent(1));
        Assert.Equal("SpaceShipCamera", rig.ActiveNames);

        Post(new EnableEndCameraEvent());
        Assert.Equal("EndCamera", rig.ActiveNames);

        Post(new SpaceShipDestroyedEvent());
        // Each view lets go of its target, so none keeps following the transform of a rocket that
        // is gone.
        Assert.All(rig.All, c => Assert.Null(c.Follow));
    }

    /// <summary>
    /// The bundle has sizes for levels 0 to 3, so level 9 has none. The views still alternate, from
    /// the second to the first, but the new one is given the last good zoom, the 5 of level 1.
    /// </summary>
    [Fact]
    public void A_level_missing_from_the_bundle_is_reported_and_the_zoom_kept()
    {
        var (rig, _) = RocketOnThePad(topModule: 1);

        Post(new SpaceShipUpdateMembersEvent(9));

        Assert.Contains(_scope.Errors, e => e.Contains("none for module level 9", StringComparison.Ordinal));
        Assert.Equal("SpaceShipCamera", rig.ActiveNames);
        Assert.Equal(5f, rig.ShipA.OrthographicSize);
    }

    /// <summary>
    /// One bundle gives two lines, numbered 1 and 2. The first is matched only by its start and
    /// end, so the text between them may change, while the second must match in full.
    /// </summary>
    [Fact]
    public void The_bundle_log_lines_are_written()
    {
        RocketOnThePad(topModule: 0);

        Assert.Contains(_scope.Lines, l => l.Text.StartsWith("Came bundle test ", StringComparison.Ordinal) && l.Text.EndsWith(" 1", StringComparison.Ordinal));
        Assert.Contains(_scope.Lines, l => l.Text == "Came bundle test 2");
    }
}
