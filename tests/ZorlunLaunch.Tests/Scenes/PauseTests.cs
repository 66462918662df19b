/*
 * Checks when a flight can be paused and what stands still while it is. The tests start a
 * returning player's flight, wait until the target clock runs, then pause with a key or by taking
 * focus away, and leave through the resume or menu button. Frames go on running during a pause, so
 * the tests compare clocks and post counts before and after them. One test stays in the menu,
 * where Esc only closes the open panel and P does nothing.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.Platform;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Testing;
using ZorlunLaunch.UI;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Tests.Scenes;

/// <summary>Pausing a flight from the keyboard, on the headless host: game time, and with it the targets, stand still.</summary>
public sealed class PauseTests
{
    private static MainSceneGame ReturningPlayer() => new(seed: 7, beforeStart: () =>
    {
        // With both flags set the launch button leads straight to the countdown, with no tutorial
        // panel to close first.
        Preferences.SetInt("InitTextShown", 1);
        Preferences.SetInt("FlightTutorialCompleted", 1);
    });

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void A_paused_targets_window_does_not_run_and_resume_carries_on_where_it_was(Key key)
    {
        using MainSceneGame scene = ReturningPlayer();
        scene.RunToMenu();
        scene.PressLaunch();
        // The manager may not exist yet, so a missing one counts as not running.
        scene.Game.RunUntil(() => MainSceneGame.Taps?.TimerRunning == true, 6000, "the targets starting");
        scene.Game.RunFrames(10);
        TapManager taps = MainSceneGame.Taps!;

        scene.Game.PressKey(key);
        Assert.True(UIPauseMenu.Paused);
        Assert.True(HeadlessGame.IsShown(PauseMenuBuilder.ContentName));
        // Both clocks and the expiry count are read after the pause began, so the comparisons
        // below can be exact.
        float tapClock = taps.CurrentTime;
        double gameTime = Time.TimeSinceStartAsDouble;
        int expired = scene.Posts.Count<TapExpiredEvent>();

        // Ten seconds of frames: far longer than any target's window.
        scene.Game.RunFrames(600);
        Assert.Equal(tapClock, taps.CurrentTime);
        Assert.Equal(gameTime, Time.TimeSinceStartAsDouble);
        Assert.Equal(expired, scene.Posts.Count<TapExpiredEvent>());
        Assert.True(PlayerController.ShipAvailble);

        // The button must answer to a touch while game time stands still.
        scene.TapElement(UIPauseMenu.ResumeButtonName);
        Assert.False(UIPauseMenu.Paused);
        Assert.False(HeadlessGame.IsShown(PauseMenuBuilder.ContentName));
        scene.Game.RunFrames(5);
        // Five frames are enough to show the clock moving on from its old value.
        Assert.True(taps.CurrentTime > tapClock);
    }

    [Fact]
    public void Esc_closes_the_open_panel_first_and_the_menu_cannot_be_paused()
    {
        using MainSceneGame scene = ReturningPlayer();
        scene.RunToMenu();
        scene.TapElement("SettingsButton");
        // Gives the panel time to finish opening before Esc is pressed; the same wait follows for
        // its closing.
        scene.Game.RunFrames(30);
        Assert.True(HeadlessGame.IsShown(SettingsPanelBuilder.ContentName));

        scene.Game.PressKey(Key.Escape);
        scene.Game.RunFrames(30);
        Assert.False(HeadlessGame.IsShown(SettingsPanelBuilder.ContentName));
        Assert.False(UIPauseMenu.Paused);

        scene.Game.PressKey(Key.P);
        Assert.False(UIPauseMenu.Paused);
    }

    [Fact]
    public void Losing_focus_pauses_a_flight_and_menu_gives_it_up_for_the_menu()
    {
        using MainSceneGame scene = ReturningPlayer();
        scene.RunToMenu();
        scene.PressLaunch();
        scene.Game.RunUntil(() => MainSceneGame.Taps?.TimerRunning == true, 6000, "the targets starting");

        GameLoop.SetApplicationFocused(false);
        // The loss of focus is acted on by the next frame, so one is run before the check.
        scene.Game.RunFrame();
        Assert.True(UIPauseMenu.Paused);
        // Getting focus back must not resume the flight by itself: the menu button touched below
        // has to be still there.
        GameLoop.SetApplicationFocused(true);

        // The first menu already posted a camera arrival; without this index the wait below would
        // end at once on that old post.
        int from = scene.Posts.All.Count;
        scene.TapElement(UIPauseMenu.MenuButtonName);
        Assert.False(UIPauseMenu.Paused);
        scene.RunUntilPosted<CameraCenteredOnPlayerEvent>(from);
        // The pause must be lifted along with the flight, or the new menu would start with its
        // time stopped.
        Assert.False(Time.IsGamePaused);
    }
}
