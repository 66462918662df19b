/*
 * Plays one landing from start to finish on the headless host: it loads the scene by name on
 * placeholder art, steers only with pushed fingers, and checks the recorded posts and the final
 * score. Once a round the test reads the capsule's angle, taps if the tilt is over 2 degrees, and
 * lets frames run until the ended event arrives.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.UI;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Scenes.Landing;
using ZorlunLaunch.Scenes.Spaceship;
using EngineInput = Orvane.Engine.Input.Input;

namespace ZorlunLaunch.Tests.Landing;

public sealed class LandingSceneTests
{
    [Fact]
    public void The_game_opens_its_landing_scene_by_name_and_a_player_lands_with_fingers()
    {
        using var scope = new LandingScope();
        // The maximum of 150 checked below comes from this score, 0.15 of 1000, so it is set
        // before the scene loads.
        LandingScope.SetFlyScore(1000);
        LandingScope.SetFlightTutorialCompleted(true);
        LandingSceneArt.UseForTests(LandingStage.Art);
        MainSceneArt.UseForTests(MainSceneArt.Placeholder());
        GameBoot.RegisterScenes();
        scope.Host.LoadScene("Landing");
        scope.Host.RunFrames(2);

        var controller = GameObject.FindFirstObjectByType<LandingController>();
        Assert.NotNull(controller);
        Assert.Equal(1, scope.Posts.Count<LandingStartedEvent>());
        Assert.Equal(150, controller!.LandingScoreMax);
        Assert.Empty(scope.Errors);

        // Counter the drift with short taps on the side it leans away from, as a player would.
        int finger = 0;
        while (scope.Posts.Count<LandingEndedEvent>() == 0)
        {
            // Folds the 0 to 360 angle into a signed tilt: 350 reads as -10.
            float tilt = OrvaneGames.Utilities.Utilities.DeltaAngle(0f, controller.Capsule!.LocalAngle);
            if (MathF.Abs(tilt) > 2f)
            {
                // Tilted left (counter-clockwise): the left thruster turns it back.
                Vector2 at = tilt > 0f ? new Vector2(200f, 900f) : new Vector2(880f, 900f);
                EngineInput.PushFingerDown(finger, at);
                scope.Host.RunFrames(2);
                EngineInput.PushFingerUp(finger, at);
                finger++;
            }

            scope.Host.RunFrames(3);
            // Bounds the loop: 5000 frames at 60 per second are about 83 seconds of game time.
            Assert.True(scope.Host.FramesRun < 5000, "the capsule never landed");
        }

        scope.Host.RunUntil(() => scope.Posts.Count<LandingCompletedEvent>() > 0, 2000, "the landing to complete");
        Assert.True(scope.Posts.Count<LandingStartLeftTouchEvent>() + scope.Posts.Count<LandingStartRightTouchEvent>() > 0);
        LandingCompletedEvent done = Assert.Single(scope.Posts.Of<LandingCompletedEvent>());
        Assert.InRange(done.Score, 100, 150);
        Assert.InRange(done.LandingAngle, 0.66f, 1f);
        Assert.Empty(scope.Errors);
    }
}
