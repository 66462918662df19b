using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Testing;
using ZorlunLaunch.UI;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Tests.Scenes;

/// <summary>
/// A scene loaded again takes back the panels and popups its last load kept: the same objects, shown as
/// they were built, with nothing of the last flight on them and nothing of it still running.
/// </summary>
public sealed class KeptPanelsTests
{
    private static MainSceneGame ReturningPlayer() => new(seed: 7, beforeStart: () =>
    {
        Preferences.SetInt("InitTextShown", 1);
        Preferences.SetInt("FlightTutorialCompleted", 1);
    });

    private static T Only<T>()
        where T : Component => HeadlessGame.Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    // What a player can read on the panels and popups, and whether each is open.
    private static string Shown()
    {
        UIScorePanel score = Only<UIScorePanel>();
        UINetworkErrorPopup error = Only<UINetworkErrorPopup>();
        UILinkPopup link = Only<UILinkPopup>();
        UISettingsPanel settings = Only<UISettingsPanel>();
        UILeaderboardPanel leaderboard = Only<UILeaderboardPanel>();
        var rows = new List<UILeaderboardElement>();
        leaderboard._elementsContainer.GameObject.GetComponentsInChildren(rows, includeInactive: true);
        return string.Join(
            " | ",
            $"score {score._content.ActiveSelf} {score._attemptsText.Text} {score._scoreText.Text} {score._flyScoreText.Text} {score._landScoreText.Text} {score._moneyText.Text}",
            $"error {error._content.ActiveSelf} '{error._messageLabel.Text}'",
            $"link {link._content.ActiveSelf} '{link._address.Text}' '{link._copied.Text}'",
            $"settings {settings._content.ActiveSelf}",
            $"leaderboard {leaderboard._content.ActiveSelf} {rows.Count} {leaderboard._loadMainMenuOnExit}");
    }

    private static int Targets => DesignerSettings.Get<ZorlunLaunch.Settings.BalanceSettings>().PartsUnlockedOnStart;

    private const string AsBuilt = "score False launch #0 0 0 0 0 | error False '' | link False '' '' | settings False | leaderboard False 0 False";

    [Fact]
    public void The_menu_after_a_blown_up_flight_takes_back_its_panels_showing_nothing_of_that_flight()
    {
        using MainSceneGame scene = ReturningPlayer();
        scene.RunToMenu();
        Assert.Equal(AsBuilt, Shown());
        UIScorePanel score = Only<UIScorePanel>();
        UINetworkErrorPopup error = Only<UINetworkErrorPopup>();
        UILeaderboardPanel leaderboard = Only<UILeaderboardPanel>();

        // Every target touched but the last, which runs out; the score panel opens and starts counting.
        scene.PressLaunch();
        for (int i = 1; i < Targets; i++)
        {
            scene.TouchNextTarget(0.9f);
        }

        scene.RunUntilPosted<TapExpiredEvent>();
        scene.Game.RunUntil(() => HeadlessGame.IsShown(ScorePanelBuilder.ContentName), 6000, "the score panel");
        scene.Game.RunSeconds(1.2);
        Assert.NotEqual(0, scene.Posts.Of<GameEndedEvent>().Last().FlyScore);
        OrvaneEventBus.Post(new NetworkErrorEvent("Server took too long"));
        UILinkPopup.Show("https://zorlun.test/page");
        OrvaneEventBus.Post(default(ShowSettingsEvent));
        OrvaneEventBus.Post(new ShowLeaderboardEvent(true));
        scene.Game.RunFrame();
        Assert.EndsWith("leaderboard True 1 True", Shown());
        Assert.NotEqual(AsBuilt, Shown());

        // Back to the menu while the counts still run.
        int from = scene.Posts.All.Count;
        OrvaneEventBus.Post(default(ReturnToMenuEvent));
        scene.RunUntilPosted<CameraCenteredOnPlayerEvent>(from);
        Assert.Same(score, Only<UIScorePanel>());
        Assert.Same(error, Only<UINetworkErrorPopup>());
        Assert.Same(leaderboard, Only<UILeaderboardPanel>());
        Assert.Equal(AsBuilt, Shown());

        // No count of the old flight goes on: no sound, no number.
        int sounds = scene.Posts.Count<PlayScoreSoundEvent>();
        scene.Game.RunSeconds(6);
        Assert.Equal(sounds, scene.Posts.Count<PlayScoreSoundEvent>());
        Assert.Equal(AsBuilt, Shown());

        // And the kept popup still does its work.
        OrvaneEventBus.Post(new NetworkErrorEvent("Zorlun not found"));
        Assert.Equal("error True 'Zorlun not found'", Shown().Split(" | ")[1]);

        // The only error is the placeholder roster's: its characters have no leaderboard pictures.
        Assert.All(scene.Errors, e => Assert.StartsWith("No leaderboard sprite found", e, StringComparison.Ordinal));
    }

    [Fact]
    public void Panels_waiting_for_their_scene_hear_nothing()
    {
        using MainSceneGame scene = ReturningPlayer();
        scene.RunToMenu();
        UINetworkErrorPopup menuError = Only<UINetworkErrorPopup>();
        UIScorePanel menuScore = Only<UIScorePanel>();

        // A landed flight: the menu's panels wait while the landing shows its own.
        scene.PressLaunch();
        for (int i = 0; i < Targets; i++)
        {
            scene.TouchNextTarget(0.9f);
        }

        scene.Game.RunUntilScene("Landing");
        Assert.True(SceneManager.IsKept(menuError.Transform.Root.GameObject));
        Assert.NotSame(menuError, Only<UINetworkErrorPopup>());

        OrvaneEventBus.Post(new NetworkErrorEvent("Server took too long"));
        scene.Game.RunUntil(() => scene.Posts.Count<GameEndedEvent>() > 0, 6000, "the landing's game end");
        scene.Game.RunSeconds(6);

        Assert.False(menuError._content.ActiveSelf);
        Assert.Equal(string.Empty, menuError._messageLabel.Text);
        Assert.False(menuScore._content.ActiveSelf);
        Assert.Equal("0", menuScore._scoreText.Text);
        Assert.True(Only<UINetworkErrorPopup>()._content.ActiveSelf);
        Assert.True(Only<UIScorePanel>()._content.ActiveSelf);
    }
}
