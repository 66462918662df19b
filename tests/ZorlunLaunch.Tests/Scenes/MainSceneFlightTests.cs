/*
 * Plays practice flights from the menu to their end and judges them mainly by the bus records the
 * game posts. Each test creates its own MainSceneGame, runs to the menu, presses the launch button
 * and touches targets or lets them run out; the scene's recorder keeps the posts in order with
 * their times. Tests take an index into that record before an action and read from there, so
 * earlier posts do not count. Most of them start as a returning player, which skips the
 * introduction and tutorial; the first-run test covers those. Exact scores depend on the seed and
 * on the fixed frame step.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.Settings;
using ZorlunLaunch.Testing;

namespace ZorlunLaunch.Tests.Scenes;

/// <summary>Whole practice flights in the main scene, played with a finger as a player plays them.</summary>
public sealed class MainSceneFlightTests
{
    /// <summary>
    /// These keys must match the ones the game reads, or the returning player would be treated as a
    /// new one.
    /// </summary>
    private const string InitTextShown = "InitTextShown";
    private const string FlightTutorialCompleted = "FlightTutorialCompleted";

    // A returning player: introduction seen, first flight done.
    private static MainSceneGame ReturningPlayer(int seed = 7) => new(seed: seed, beforeStart: () =>
    {
        // Set through beforeStart, which runs after the fresh data folder is in place but before
        // the game starts, so the first scene already finds them.
        Preferences.SetInt(InitTextShown, 1);
        Preferences.SetInt(FlightTutorialCompleted, 1);
    });

    [Fact]
    public void A_first_run_plays_the_introduction_shows_the_tutorial_panel_and_points_a_hand_at_every_target()
    {
        using var scene = new MainSceneGame();
        scene.RunToMenu();
        // The later searches start here, so posts made while the scene was still loading cannot
        // satisfy them.
        int start = scene.Posts.IndexOf<CameraCenteredOnPlayerEvent>();

        // The lab opens, the character introduces itself, the lab closes, then the launch button shows.
        scene.RunUntilPosted<ToggleLaunchButtonEvent>(start, maxFrames: 6000);
        // ToggleLabEvent is listed twice on purpose: the first opens the lab and the second closes
        // it, and the helper needs a separate post for each.
        AssertInOrder(
            scene.Posts.NamesFrom(start),
            nameof(ToggleLabEvent), nameof(LabToggleStartedEvent), nameof(LabToggledEvent),
            nameof(ZorlunShowIconEvent), nameof(ShowZorlunMessegeEvent), nameof(ZorlunMessegeCompletedEvent),
            nameof(ToggleLabEvent), nameof(ZorlunHideIconEvent), nameof(ToggleLaunchButtonEvent));
        // The game itself stores this once the introduction has played; it is the same value the
        // returning player is given.
        Assert.Equal(1, Preferences.GetInt(InitTextShown));

        // Before the first flight the tutorial's hand points at the launch button.
        GameObject launch = GameObject.Find(MainSceneBuilder.PracticeLaunchButtonName)!;
        GameObject? hand = GameObject.Find(TutorialHands.HandName);
        Assert.NotNull(hand);
        Assert.Same(launch.Transform, hand!.Transform.Parent);

        scene.PressLaunch();
        scene.RunUntilPosted<ShowTutorialPanelEvent>();
        scene.Game.RunFrame();
        Assert.True(HeadlessGame.IsShown(MainSceneBuilder.TutorialPanelContentName));
        // No targets are asked for while the panel is open; the request must wait for its close
        // button.
        Assert.Equal(0, scene.Posts.Count<RequestTapDataEvent>());

        // Taken before the close button is touched, because the posts checked below may come
        // within that very touch.
        int beforeClose = scene.Posts.All.Count;
        scene.TapElement(MainSceneBuilder.TutorialPanelCloseName);
        Assert.False(HeadlessGame.IsShown(MainSceneBuilder.TutorialPanelContentName));
        AssertInOrder(scene.Posts.NamesFrom(beforeClose), nameof(TutorialPanelClosedEvent), nameof(RequestTapDataEvent), nameof(UpdateTapDataEvent), nameof(CountDownStartEvent));

        // Every target brings the hand with its tooltip, on the target itself, and loses it when hit.
        int targets = DesignerSettings.Get<BalanceSettings>().PartsUnlockedOnStart;
        // The number of targets follows the shipped balance, so a change there does not break the
        // test.
        for (int i = 0; i < targets; i++)
        {
            scene.TouchNextTarget(0.8f);
        }

        scene.RunUntilPosted<FlightEndedEvent>();
        var hands = scene.Posts.Of<ShowTutorialHandAtPositionEvent>().ToList();
        Assert.Equal(targets, hands.Count);
        Assert.All(hands, h =>
        {
            Assert.NotNull(h.Parent.GameObject.GetComponent<TapCircle>());
            Assert.Equal(Vector2.Zero, h.LocalPosition);
            Assert.True(h.ShowTooltip);
        });
        // One hide for each show, so no hand is left behind after the last hit.
        Assert.Equal(targets, scene.Posts.Count<HideTutorialHandEvent>());
        Assert.True(scene.Posts.Of<FlightEndedEvent>().Single().Success);
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void A_returning_player_goes_from_the_launch_button_straight_to_the_countdown_and_the_lift_off_posts()
    {
        using var scene = ReturningPlayer();
        scene.RunToMenu();
        int start = scene.Posts.IndexOf<CameraCenteredOnPlayerEvent>();
        scene.PressLaunch();
        scene.RunUntilPosted<StartTapsEvent>(start);

        // Copied once and used for both the absent and the ordered names, so all these checks look
        // at the same stretch of the record.
        List<string> posts = scene.Posts.NamesFrom(start);
        Assert.DoesNotContain(nameof(ToggleLabEvent), posts);
        Assert.DoesNotContain(nameof(ShowTutorialPanelEvent), posts);
        Assert.Null(GameObject.Find(TutorialHands.HandName));
        AssertInOrder(
            posts,
            nameof(ToggleLaunchButtonEvent), nameof(LaunchButtonPressedEvent), nameof(RequestTapDataEvent),
            nameof(UpdateTapDataEvent), nameof(GameStartedEvent), nameof(ZorlunShowIconEvent), nameof(CountDownStartEvent),
            nameof(CountDownFinishedEvent), nameof(SpaceShipStartFireEvent), nameof(SpaceShipActivateShipEvent),
            nameof(SpaceShipStarFlyingEvent), nameof(ToggleLaunchButtonEvent), nameof(ToggleMeterEvent),
            nameof(HideZorluns), nameof(StartTapsEvent));

        // The taps are generated offline, so the countdown starts in the frame they are asked for.
        int request = scene.Posts.IndexOf<RequestTapDataEvent>(start);
        Assert.Equal(scene.Posts.All[request].Time, scene.Posts.TimesOf<CountDownStartEvent>().Single());
        Assert.False(HeadlessGame.IsShown(MainSceneBuilder.PracticeLaunchButtonName));
    }

    [Fact]
    public void The_countdown_reads_three_two_one_and_lifts_off_a_second_after_one()
    {
        using var scene = ReturningPlayer();
        scene.RunToMenu();
        scene.PressLaunch();
        scene.RunUntilPosted<CountDownStartEvent>();
        float t0 = scene.Posts.TimesOf<CountDownStartEvent>().Single();
        // The label is read a frame after the start post, when it has had time to be drawn with
        // its first number.
        scene.Game.RunFrame();
        Assert.Contains("3", scene.Game.ActiveLabelTexts());
        scene.Game.RunSeconds(1.0);
        Assert.Contains("2", scene.Game.ActiveLabelTexts());
        scene.RunUntilPosted<SpaceShipStarFlyingEvent>();
        Assert.Contains("To the Moon!", scene.Game.ActiveLabelTexts());

        // Times are measured at whole frames of a 60 per second step, so an event may fall up to
        // one frame from its ideal moment.
        const float frame = 1f / 60f;
        // The posted value runs one below the label: 2, 1 and 0 are posted about 0, 1 and 2
        // seconds after the start, while the label reads 3 just after the start and 2 a second
        // later.
        Assert.Equal([2, 1, 0], scene.Posts.Of<CountDownUpdateEvent>().Select(e => e.CurrentTime));
        float[] updates = scene.Posts.TimesOf<CountDownUpdateEvent>().ToArray();
        for (int i = 0; i < updates.Length; i++)
        {
            Assert.InRange(updates[i] - t0, i - frame, i + frame);
        }

        float finished = scene.Posts.TimesOf<CountDownFinishedEvent>().Single();
        Assert.InRange(finished - t0, 3f - frame, 3f + frame);
        // Exact equality is meant here: the fire and the lift-off must be posted in the same frame
        // as the countdown's end.
        Assert.Equal(finished, scene.Posts.TimesOf<SpaceShipStartFireEvent>().Single());
        Assert.Equal(finished, scene.Posts.TimesOf<SpaceShipStarFlyingEvent>().Single());
    }

    [Fact]
    public void A_perfect_flight_scores_every_target_on_the_curve_and_ends_after_the_climb_to_the_landing_point()
    {
        using var scene = ReturningPlayer();
        BalanceSettings balance = DesignerSettings.Get<BalanceSettings>();
        scene.RunToMenu();
        scene.PressLaunch();
        int targets = balance.PartsUnlockedOnStart;
        for (int i = 0; i < targets; i++)
        {
            // The touch comes in the first frame found at or past 0.97, so the recorded fractions
            // below are slightly higher.
            scene.TouchNextTarget(0.97f);
        }

        scene.RunUntilPosted<FlightEndedEvent>();
        var touches = scene.Posts.Of<TapSuccesEvent>().ToList();
        Assert.Equal(targets, touches.Count);
        Assert.Equal(0, scene.Posts.Count<TapFailEvent>() + scene.Posts.Count<TapExpiredEvent>());

        // This seed's touches land at these points of their windows; on the shipped curve
        // (e^2q - 1) / (e^2 - 1) they earn 93.75 of 100 and 116.92 of 125, each rounded up.
        Assert.Equal(2, targets);
        // These fractions hold for seed 7 and the current frame step; changing either, or the
        // length of the windows, means working out the points again.
        Assert.Equal(0.9722f, touches[0].Output.TapPercente, 0.0004f);
        Assert.Equal(0.9712f, touches[1].Output.TapPercente, 0.0004f);
        // Points are posted as a running total: 94 after the first target, then 94 + 117 = 211
        // after the second.
        Assert.Equal([94, 94 + 117], scene.Posts.Of<UpdatePointsEvent>().Select(p => p.Points));
        int expected = 94 + 117;
        Assert.True(scene.Posts.Of<UpdatePointsEvent>().Last().LastTap);
        FlightEndedEvent end = scene.Posts.Of<FlightEndedEvent>().Single();
        Assert.True(end.Success);
        Assert.Equal(expected, end.Score);
        // The end must carry the same outputs in the order they were touched.
        Assert.Equal(touches.Select(t => t.Output), end.Taps);

        // The last module goes, then the rocket takes three seconds to reach the landing point.
        float lastModule = scene.Posts.TimesOf<SpaceShipLastModuleEvent>().Single();
        // The 0.02 allows for a little more than one frame, which is about 0.0167 seconds.
        Assert.True(scene.Posts.TimesOf<FlightEndedEvent>().Single() - lastModule >= 3f - 0.02f);
        Assert.Equal(1, scene.Posts.Count<EnableEndCameraEvent>());
    }

    // The end's touches are a copy made ready before the flight; a later end must not share it.
    [Fact]
    public void Each_flight_end_carries_its_own_copy_of_the_touches()
    {
        using var scene = ReturningPlayer();
        scene.RunToMenu();
        scene.PressLaunch();
        for (int i = 0; i < DesignerSettings.Get<BalanceSettings>().PartsUnlockedOnStart; i++)
        {
            scene.TouchNextTarget(0.9f);
        }

        scene.RunUntilPosted<FlightEndedEvent>();
        var player = GameObject.FindFirstObjectByType<ZorlunLaunch.Game.Launch.PlayerController>()!;
        // Called directly to post a second end without flying again. The touches are unchanged, so
        // the two lists must be equal in content yet be different objects.
        player.SendScore(false);

        var ends = scene.Posts.Of<FlightEndedEvent>().ToList();
        Assert.Equal(2, ends.Count);
        Assert.NotSame(ends[0].Taps, ends[1].Taps);
        Assert.Equal(scene.Posts.Of<TapSuccesEvent>().Select(t => t.Output), ends[0].Taps);
        Assert.Equal(ends[0].Taps, ends[1].Taps);
        // The end must not hand out the player's own working list, or a later change to it would
        // alter an end already posted.
        Assert.NotSame(player.TapDataScores, ends[0].Taps);
    }

    [Fact]
    public void A_target_left_to_run_out_blows_the_rocket_up_and_ends_the_flight_with_nothing_scored()
    {
        using var scene = ReturningPlayer();
        scene.RunToMenu();
        scene.PressLaunch();
        scene.RunUntilPosted<TapExpiredEvent>();
        // The explosion and destruction may be posted after the expiry, so one more frame is run
        // before the order is read.
        scene.Game.RunFrame();

        int expired = scene.Posts.IndexOf<TapExpiredEvent>();
        AssertInOrder(scene.Posts.NamesFrom(expired), nameof(TapExpiredEvent), nameof(FlightEndedEvent), nameof(ExplosionSpawnedEvent), nameof(SpaceShipDestroyedEvent));
        FlightEndedEvent end = scene.Posts.Of<FlightEndedEvent>().Single();
        Assert.False(end.Success);
        Assert.Equal(0, end.Score);
        // No target was touched, so there is nothing to keep; the test with a touch beside the
        // target covers a failure after a scored one.
        Assert.Empty(end.Taps);
        Assert.False(MainSceneGame.Target!.IsShown);

        // The blast is drawn where the camera looks, although its root is put above and beside it.
        GameObject blast = GameObject.Find("Blast")!;
        Vector3 camera = Orvane.Engine.Rendering.Camera.Main!.Transform.Position;
        // Half a unit either way, so the blast's own placement may differ a little from the
        // camera's centre.
        Assert.InRange(blast.Transform.Position.X - camera.X, -0.5f, 0.5f);
        Assert.InRange(blast.Transform.Position.Y - camera.Y, -0.5f, 0.5f);
    }

    [Fact]
    public void A_touch_beside_the_target_is_a_failure_that_keeps_the_touches_scored_before_it()
    {
        using var scene = ReturningPlayer();
        scene.RunToMenu();
        scene.PressLaunch();
        scene.TouchNextTarget(0.8f);
        // Measured from the centre, 1.4 target sizes is well past the edge, which lies half a size
        // away. The offset points towards the middle of the screen: right for a target on the left
        // half, left otherwise, so the touch stays on screen.
        float beside = MainSceneBuilder.TargetSize * 1.4f;
        scene.TouchNextTarget(0.5f, new Vector2(MainSceneGame.Target!.Transform.Position.X < Orvane.Engine.Rendering.Screen.Width / 2f ? beside : -beside, 0f));

        TapFailEvent fail = scene.Posts.Of<TapFailEvent>().Single();
        // A miss carries -1 in place of a window fraction, which tells it apart from a touch made
        // at zero.
        Assert.Equal(-1f, fail.Percent);
        Assert.False(fail.ActiveTap);
        FlightEndedEvent end = scene.Posts.Of<FlightEndedEvent>().Single();
        Assert.False(end.Success);
        Assert.Single(end.Taps);
        // Single also proves that the miss posted no points of its own; the end keeps the total of
        // the first touch.
        Assert.Equal(scene.Posts.Of<UpdatePointsEvent>().Single().Points, end.Score);
        Assert.Equal(1, scene.Posts.Count<SpaceShipDestroyedEvent>());
    }

    [Fact]
    public void A_touch_in_the_first_second_of_the_climb_is_ignored_and_one_on_an_empty_sky_after_it_fails()
    {
        using var scene = ReturningPlayer();
        scene.RunToMenu();
        scene.PressLaunch();
        scene.RunUntilPosted<SpaceShipStarFlyingEvent>();
        // 0.3 seconds after lift-off is inside the first second, when touches are ignored.
        scene.Game.RunSeconds(0.3);
        Assert.False(MainSceneGame.Target!.IsShown);

        // Where no target or button is: the middle of the sky below the zones.
        var emptySky = new Vector2(540f, 1180f);
        int before = scene.Posts.All.Count;
        scene.Game.TapReference(emptySky.X, emptySky.Y);
        List<string> early = scene.Posts.NamesFrom(before);
        // The touch itself must be seen on the bus; otherwise the missing failure would only show
        // that no input arrived.
        Assert.Contains(nameof(TapEvent), early);
        Assert.DoesNotContain(nameof(TapFailEvent), early);
        Assert.DoesNotContain(nameof(FlightEndedEvent), early);
        Assert.True(PlayerController.ShipAvailble);

        // This brings the climb to about 1.3 seconds, past the ignored first second.
        scene.Game.RunSeconds(1.0);
        if (MainSceneGame.Target!.IsShown)
        {
            // The first target came early; play it so the next touch meets an empty sky.
            scene.TouchNextTarget(0.8f);
            // Gives the touched target time to go before the next touch.
            scene.Game.RunSeconds(0.6);
        }

        scene.Game.TapReference(emptySky.X, emptySky.Y);
        // Whether or not a target was played first, only the touch on the empty sky may fail.
        Assert.Equal(1, scene.Posts.Count<TapFailEvent>());
        Assert.False(scene.Posts.Of<FlightEndedEvent>().Single().Success);
    }

    [Fact]
    public void The_camera_says_it_has_reached_the_rocket_once_per_menu()
    {
        using var scene = ReturningPlayer();
        scene.RunToMenu();
        // The wait is there to catch a repeated post; counting right after arrival would not.
        scene.Game.RunSeconds(5);
        Assert.Equal(1, scene.Posts.Count<CameraCenteredOnPlayerEvent>());

        // Back to the menu: a fresh scene arrives at its rocket once more.
        OrvaneGames.ScenesManagement.ScenesLoader.LoadScene(OrvaneGames.ScenesManagement.Scenes.Spaceship);
        scene.Game.RunSeconds(5);
        // The recorder lives through the scene change, so this total includes the first menu's
        // post.
        Assert.Equal(2, scene.Posts.Count<CameraCenteredOnPlayerEvent>());
    }

    // The names appear in this order, others may come between them.
    private static void AssertInOrder(List<string> posts, params string[] expected)
    {
        int at = 0;
        foreach (string name in expected)
        {
            int found = posts.IndexOf(name, at);
            Assert.True(found >= 0, $"'{name}' was not posted after position {at}; posts: {string.Join(", ", posts)}");
            // Searching on from the next position makes a name listed twice need two posts. For
            // posts A, B, A and expected A, A, the first is found at 0, the search resumes at 1
            // and the second is found at 2.
            at = found + 1;
        }
    }
}
