/*
 * Plays a practice flight in the booted game, touching one target after another, then steers the
 * capsule down in the scene named Landing. The events kept in scene.Posts link the stages: the
 * score in FlightEndedEvent sets the expected landing maximum and must come back unchanged in
 * GameEndedEvent. The landing art is static state, so it is set before the scene is made and
 * cleared in the finally block.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.UI;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Scenes.Landing;
using ZorlunLaunch.Settings;
using ZorlunLaunch.Tests.Session;
using ZorlunLaunch.UI.Panels;
using EngineInput = Orvane.Engine.Input.Input;

namespace ZorlunLaunch.Tests.Landing;

/// <summary>A practice flight in the real main scene, on to the real landing, steered with the arrow keys.</summary>
public sealed class WholeFlightLandingTests
{
    [Fact]
    public void A_landed_flight_comes_down_in_the_landing_scene_and_its_score_reaches_the_end_of_the_game()
    {
        LandingSceneArt.UseForTests(LandingStage.Art);
        try
        {
            using var scene = new PracticeSceneGame();
            // The number of touches comes from the balance settings, so the loop follows a changed
            // starting part count.
            int targets = DesignerSettings.Get<BalanceSettings>().PartsUnlockedOnStart;
            scene.RunToMenu();
            scene.PressLaunch();
            for (int i = 0; i < targets; i++)
            {
                scene.TouchNextTarget(0.9f);
            }

            scene.RunUntilPosted<FlightEndedEvent>();
            FlightEndedEvent flight = Assert.Single(scene.Posts.Of<FlightEndedEvent>());
            Assert.True(flight.Success);
            scene.Game.RunUntilScene("Landing");
            scene.Game.RunFrames(2);
            LandingController landing = GameObject.FindFirstObjectByType<LandingController>()!;
            Assert.Equal(LandingScore.Max(flight.Score, 0.15f), landing.LandingScoreMax);

            // Keep it upright with the arrow keys until it is down.
            Key held = Key.None;
            // The condition steers as well as checks: it updates the keys first, then reports
            // whether the game has ended.
            scene.Game.RunUntil(
                () =>
                {
                    Key want = Key.None;
                    if (landing.Capsule is { IsLanding: true } capsule)
                    {
                        float tilt = OrvaneGames.Utilities.Utilities.DeltaAngle(0f, capsule.LocalAngle);
                        // A tilt of 5 holds Left and -5 holds Right; from -3 to 3 neither key is
                        // wanted.
                        want = tilt > 3f ? Key.Left : tilt < -3f ? Key.Right : Key.None;
                    }

                    // Keys are pushed only on a change, the old one released first, so Left and
                    // Right are never held together.
                    if (want != held)
                    {
                        if (held != Key.None)
                        {
                            EngineInput.PushKeyUp(held);
                        }

                        if (want != Key.None)
                        {
                            EngineInput.PushKeyDown(want);
                        }

                        held = want;
                    }

                    return scene.Posts.Count<GameEndedEvent>() > 0;
                },
                4000,
                "the game to end after the landing");

            GameEndedEvent ended = Assert.Single(scene.Posts.Of<GameEndedEvent>());
            Assert.True(ended.FlySuccess);
            Assert.Equal(flight.Score, ended.FlyScore);
            Assert.Equal(landing.FinalScore, ended.LandingScore);
            // The cast drops the fraction: with a maximum of 45 the lowest passing score is 31.
            Assert.InRange(ended.LandingScore, (int)(landing.LandingScoreMax * 0.7f), landing.LandingScoreMax);

            scene.Game.RunFrames(5);
            Assert.NotNull(GameObject.Find(ScorePanelBuilder.ContentName));
            Assert.Empty(scene.Errors);
        }
        finally
        {
            LandingSceneArt.UseForTests(null);
        }
    }
}
