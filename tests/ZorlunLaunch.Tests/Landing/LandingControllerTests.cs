/*
 * Plays landings on a headless engine and checks their scores, event order, timing, cameras and
 * characters. Each test opens a LandingScope, sets up static inputs such as the flight score and
 * the tutorial flag, and only then builds the stage, which starts from them. It then runs frames
 * until the awaited event has been posted. With the tutorial completed the descent starts by
 * itself; otherwise it waits for the panel to close. Capsule and camera descend for separate
 * durations, and the character walks out only after both have arrived.
 */
using System.Numerics;
using Orvane.Engine.Cameras;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Presentation;
using ZorlunLaunch.Scenes.Landing;
using EngineInput = Orvane.Engine.Input.Input;

namespace ZorlunLaunch.Tests.Landing;

public sealed class LandingControllerTests
{
    /// <summary>
    /// Upper bound for each wait, about 33 s of game time at 60 frames a second, so that a landing
    /// that never ends fails instead of hanging.
    /// </summary>
    private const int MaxFrames = 2000;

    // With nothing to steer it (no drift), the capsule keeps the tilt a case gives it.
    [Theory]
    [InlineData(0f, 150, 1f)]
    [InlineData(9f, 120, 0.8f)]
    [InlineData(-9f, 120, 0.8f)]
    [InlineData(22.5f, 75, 0.5f)]
    [InlineData(-22.5f, 75, 0.5f)]
    [InlineData(44f, 4, 0.0222222f)]
    [InlineData(45f, 0, 0f)]
    [InlineData(-45f, 0, 0f)]
    public void A_landing_earns_its_share_of_fifteen_percent_of_the_flight_score_by_its_tilt(float tilt, int score, float quality)
    {
        using var scope = new LandingScope();
        LandingScope.SetFlyScore(1000);
        LandingScope.SetFlightTutorialCompleted(true);
        LandingStage.Stage stage = LandingStage.Build(LandingStage.Settings(staticVelocity: 0f));
        scope.Host.RunFrame();
        // Fifteen percent of the flight score of 1000 is the most a landing can earn here.
        Assert.Equal(150, stage.Controller.LandingScoreMax);

        // Quality falls in a straight line from 1 upright to 0 at 45 degrees, to either side. A
        // tilt of 9 gives 1 - 9/45 = 0.8 and 0.8 * 150 = 120 points. A tilt of 44 gives 1/45 and
        // 3.33 points, expected as 4, so fractions are rounded up.
        stage.Capsule.Transform.LocalEulerAngles = new Vector3(0f, 0f, tilt);
        scope.Host.RunUntil(() => scope.Posts.Count<LandingCompletedEvent>() > 0, MaxFrames, "the landing to complete");

        LandingCompletedEvent done = Assert.Single(scope.Posts.Of<LandingCompletedEvent>());
        Assert.Equal(score, done.Score);
        Assert.Equal(quality, done.LandingAngle, 5);
        Assert.InRange(done.LandingAngle, 0f, 1f);
        Assert.Equal($"+{score}", stage.ScoreText.Text);
    }

    [Fact]
    public void A_flight_score_of_nothing_gives_a_landing_of_nothing_shown_as_plus_zero()
    {
        using var scope = new LandingScope();
        LandingScope.SetFlyScore(0);
        LandingScope.SetFlightTutorialCompleted(true);
        LandingStage.Stage stage = LandingStage.Build();
        scope.Host.RunFrames(30);

        // With a maximum of 0 there is nothing to earn at any tilt, so the drift that the default
        // settings may bring cannot affect the result.
        Assert.Equal(0, stage.Controller.LandingScoreMax);
        Assert.Equal("+0", stage.ScoreText.Text);
        scope.Host.RunUntil(() => scope.Posts.Count<LandingCompletedEvent>() > 0, MaxFrames, "the landing to complete");
        Assert.Equal(0, Assert.Single(scope.Posts.Of<LandingCompletedEvent>()).Score);
    }

    [Fact]
    public void A_first_landing_waits_upright_behind_its_panel_and_a_second_close_does_not_restart_it()
    {
        using var scope = new LandingScope();
        LandingScope.SetFlyScore(1000);
        LandingStage.Stage stage = LandingStage.Build(LandingStage.Settings(ship: 2f, camera: 2f));
        // At 60 frames a second this is 2 s, as long as the whole descent would take, so the
        // unchanged heights below prove that the landing is waiting.
        scope.Host.RunFrames(120);

        Assert.Equal(1, scope.Posts.Count<ShowTutorialPanelEvent>());
        Assert.True(LandingStage.Stage.TutorialContent.ActiveSelf);
        Assert.False(stage.Controller.StartedLanding);
        Assert.False(stage.Capsule.IsLanding);
        Assert.Equal("+150", stage.ScoreText.Text);
        Assert.Equal(17f, stage.Capsule.Transform.Position.Y, 4);
        Assert.Equal(14f, stage.CameraRig.Position.Y, 4);
        Assert.Equal(0f, stage.Capsule.LocalAngle);

        // The panel lies over the steering zones: a finger there steers nothing, and the keys steer an idle capsule not at all.
        LandingScope.FingerDown(new Vector2(200f, 300f));
        EngineInput.PushKeyDown(Key.Right);
        scope.Host.RunFrames(10);
        LandingScope.FingerUp(new Vector2(200f, 300f));
        EngineInput.PushKeyUp(Key.Right);
        scope.Host.RunFrames(10);
        Assert.Equal(0, scope.Posts.Count<LandingStartLeftTouchEvent>());
        Assert.Equal(0f, stage.Capsule.AngularVelocity);
        Assert.Equal(0f, stage.Capsule.LocalAngle);

        Button close = LandingStage.Stage.FindIncludingInactive<Button>(LandingSceneBuilder.TutorialPanelCloseName);
        // Presses the button through the input system at its own centre and does not call its
        // handler, so the test also covers that the touch reaches it.
        Vector2 centre = ((RectTransform)close.Transform).GetWorldBounds().Center;
        LandingScope.FingerDown(centre);
        LandingScope.FingerUp(centre);
        // One second of a two-second descent, which leaves both the ship and the camera on their
        // way when they are checked.
        scope.Host.RunFrames(60);

        Assert.Equal(1, scope.Posts.Count<TutorialPanelClosedEvent>());
        Assert.False(LandingStage.Stage.TutorialContent.ActiveSelf);
        Assert.True(stage.Capsule.IsLanding);
        float shipY = stage.Capsule.Transform.Position.Y;
        float cameraY = stage.CameraRig.Position.Y;
        // The upper limits lie half a unit below the starting heights of 17 and 14, so both must
        // clearly have moved.
        Assert.InRange(shipY, LandingStage.ShipEndY, 16.5f);
        Assert.InRange(cameraY, 0f, 13.5f);

        // A restart would put ship and camera back at the top. Both must instead be lower one
        // frame later.
        OrvaneEventBus.Post(default(TutorialPanelClosedEvent));
        scope.Host.RunFrame();
        Assert.True(stage.Capsule.Transform.Position.Y < shipY);
        Assert.True(stage.CameraRig.Position.Y < cameraY);

        scope.Host.RunUntil(() => scope.Posts.Count<LandingCompletedEvent>() > 0, MaxFrames, "the landing to complete");
        // Runs on for another second so that a second ending, if one were pending, would show in
        // the counts.
        scope.Host.RunFrames(60);
        Assert.Equal(1, scope.Posts.Count<LandingEndedEvent>());
        Assert.Equal(1, scope.Posts.Count<LandingCompletedEvent>());
    }

    [Fact]
    public void After_touchdown_the_capsule_straightens_and_the_character_walks_out_in_order()
    {
        using var scope = new LandingScope();
        LandingScope.SetFlyScore(1000);
        LandingScope.SetFlightTutorialCompleted(true);
        // Another scene's rate, so the landing's own is seen being set.
        Time.TargetFrameRate = 30;
        LandingStage.Stage stage = LandingStage.Build(LandingStage.Settings(ship: 1f, camera: 1f));
        scope.Host.RunFrame();
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.True(stage.ScoreContainer.ActiveSelf);

        scope.Host.RunUntil(() => scope.Posts.Count<LandingCompletedEvent>() > 0, MaxFrames, "the landing to complete");

        // Compares the full sequence, so an event that is missing, repeated or out of order fails
        // here.
        Assert.Equal(
            ["LandingStartedEvent", "LandingEndedEvent", "LandingZorlunSpawnedEvent", "LandingCompletedEvent"],
            scope.Posts.Names);
        Assert.Equal(0f, stage.CameraRig.Position.Y, 4);
        Assert.Equal(LandingStage.ShipEndY, stage.Capsule.Transform.Position.Y, 4);
        // DeltaAngle treats 360 degrees as 0, so a capsule that straightened by turning either way
        // counts as upright.
        Assert.Equal(0f, MathF.Abs(OrvaneGames.Utilities.Utilities.DeltaAngle(0f, stage.Capsule.LocalAngle)), 3);
        Assert.Single(scope.Lines, l => l.Text == "OnCenterComplete");
        Assert.False(stage.ScoreContainer.ActiveSelf);

        // Touchdown, 0.75 s to straighten, the character out; 0.6 s later the ending view, 1.5 s after it appeared the end.
        float touchdown = scope.Posts.TimeOf<LandingEndedEvent>();
        // The character appears when the straightening ends. With touchdown at 1 s it appears at
        // 1.75 s, LandingZorlunSpawnedEvent follows at 2.35 s and LandingCompletedEvent at 3.25 s.
        // Despite its name, the spawned event marks the character having stepped out, not its
        // creation.
        float appeared = touchdown + ShipLandingModule.CenterDuration;
        const float frame = 1f / 60f;
        // A wait can end only on a frame, so each time may be off by up to two frames, about 0.033
        // s.
        Assert.Equal(appeared + 0.6f, scope.Posts.TimeOf<LandingZorlunSpawnedEvent>(), 2f * frame);
        Assert.Equal(appeared + 1.5f, scope.Posts.TimeOf<LandingCompletedEvent>(), 2f * frame);

        GameObject zorlun = stage.Controller.Zorlun!;
        Transform end = stage.Controller._zorlunEndPosition!;
        Assert.True(Vector3.Distance(end.Position, zorlun.Transform.Position) < 1e-4f, $"the character stands at {zorlun.Transform.Position}, not at {end.Position}");
        Assert.Equal(new Vector3(2f), zorlun.Transform.LocalScale);
    }

    [Fact]
    public void A_capsule_down_before_the_camera_waits_frozen_and_the_score_is_that_of_its_last_frame_of_descent()
    {
        using var scope = new LandingScope();
        LandingScope.SetFlyScore(1000);
        LandingScope.SetFlightTutorialCompleted(true);
        // The capsule lands after 1 s and the camera arrives after 2 s, which leaves one second in
        // which the capsule has to wait.
        LandingStage.Stage stage = LandingStage.Build(LandingStage.Settings(ship: 1f, camera: 2f));
        scope.Host.RunUntil(() => scope.Posts.Count<LandingEndedEvent>() > 0, MaxFrames, "the capsule to land");

        // It drifted on its own on the way down.
        float frozen = stage.Capsule.LocalAngle;
        Assert.NotEqual(0f, frozen);
        Assert.False(stage.Capsule.IsLanding);
        int score = stage.Controller.FinalScore;
        // Of the 150 points possible, the drift must have cost some but not all.
        Assert.InRange(score, 1, 149);

        // Steers during the wait. The 30 frames last half a second and so end before the camera
        // arrives: angle, score and flame must not react, and no character may have come out yet.
        EngineInput.PushKeyDown(Key.Left);
        scope.Host.RunFrames(20);
        EngineInput.PushKeyUp(Key.Left);
        scope.Host.RunFrames(10);
        Assert.Equal(frozen, stage.Capsule.LocalAngle);
        Assert.Equal(score, stage.Controller.FinalScore);
        Assert.False(stage.Capsule._leftFlame!.ActiveSelf);
        Assert.Equal(0, scope.Posts.Count<LandingZorlunSpawnedEvent>());

        scope.Host.RunUntil(() => scope.Posts.Count<LandingCompletedEvent>() > 0, MaxFrames, "the landing to complete");
        LandingCompletedEvent done = Assert.Single(scope.Posts.Of<LandingCompletedEvent>());
        Assert.Equal(score, done.Score);
        // Works out the quality again from the angle at touchdown. Had the event used the capsule
        // after straightening, the value would be 1.
        Assert.Equal(LandingScore.Quality(frozen, 45f), done.LandingAngle);
        // Counts from the camera's arrival at 2 s, not from the touchdown at 1 s: 2 + 0.75 + 0.6 =
        // 3.35 s, less 0.02 s of slack for about one frame.
        Assert.True(scope.Posts.TimeOf<LandingZorlunSpawnedEvent>() >= 2f + ShipLandingModule.CenterDuration + 0.6f - 0.02f);
    }

    [Fact]
    public void The_ending_camera_takes_over_when_the_character_has_stepped_out()
    {
        using var scope = new LandingScope();
        LandingScope.SetFlightTutorialCompleted(true);
        LandingStage.Build();
        scope.Host.RunFrames(2);
        VirtualCamera landing = LandingStage.Stage.Camera(LandingSceneBuilder.LandingCameraName);
        VirtualCamera ending = LandingStage.Stage.Camera(LandingSceneBuilder.EndingCameraName);
        Assert.Same(landing, LandingStage.Stage.Brain.ActiveCamera);
        Assert.False(ending.GameObject.ActiveSelf);

        scope.Host.RunUntil(() => scope.Posts.Count<LandingZorlunSpawnedEvent>() > 0, MaxFrames, "the character to step out");
        // The event arrives during a frame; one more lets the camera brain take up the change
        // before it is checked.
        scope.Host.RunFrame();

        Assert.True(ending.GameObject.ActiveSelf);
        Assert.False(landing.GameObject.ActiveSelf);
        Assert.Same(ending, LandingStage.Stage.Brain.ActiveCamera);
    }

    /// <summary>
    /// Takes the cases from the enum itself, so a kind added later is tested without a change here.
    /// </summary>
    public static TheoryData<ZorlunType> Kinds() => new(Enum.GetValues<ZorlunType>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_character_lands_its_own_capsule_with_both_flames_and_walks_out_in_its_own_steps(ZorlunType kind)
    {
        using var scope = new LandingScope();
        LandingScope.SetFlightTutorialCompleted(true);
        LandingStage.Stage stage = LandingStage.Build(LandingStage.Settings(ship: 0.3f, camera: 0.3f), LandingStage.Characters(kind));
        scope.Host.RunFrame();

        ShipLandingModule capsule = stage.Capsule;
        Assert.Contains(kind.ToString(), capsule.Name);
        Assert.Same(LandingStage.Art.Capsules[kind], capsule.GetComponentInChildren<Orvane.Engine.Rendering.SpriteRenderer>()!.Sprite);
        Assert.Equal(LandingCapsule.LeftFlameName, capsule._leftFlame!.Name);
        Assert.Equal(LandingCapsule.RightFlameName, capsule._rightFlame!.Name);
        Assert.False(capsule._leftFlame.ActiveSelf);
        Assert.False(capsule._rightFlame.ActiveSelf);
        Assert.Same(stage.Controller._landingSettings, capsule._landingSettings);

        // Posted while the short descent is still running, because a capsule that has landed no
        // longer answers to steering. No frame runs before the check, so the flame has to light
        // within the post itself.
        OrvaneEventBus.Post(default(LandingStartRightTouchEvent));
        Assert.True(capsule._rightFlame.ActiveSelf);
        // Ends the touch, so that the rest of the descent is not steered.
        OrvaneEventBus.Post(default(LandingEndRightTouchEvent));

        scope.Host.RunUntil(() => scope.Posts.Count<LandingCompletedEvent>() > 0, MaxFrames, "the landing to complete");
        CustomAnimator walker = stage.Controller.Zorlun!.GetComponent<CustomAnimator>()!;
        // Compares by reference: the walker must hold this kind's own list of sprites, not merely
        // an equal one.
        Assert.Same(LandingStage.Art.Walk[kind], walker.Sprites);
    }
}
