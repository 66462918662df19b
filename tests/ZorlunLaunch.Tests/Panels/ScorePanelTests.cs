/*
 * Checks the score panel by posting a GameEndedEvent, letting simulated time run through the
 * scope's host, and then reading label texts, visibility and the recorded sound events. xUnit
 * makes a new instance of the class for each test case, so the constructor gives every case newly
 * built panels. The timings rest on one schedule: the total, fly, landing and money counts start
 * 1, 2, 3 and 4 seconds after the panel opens. An explosion posted before the result delays that
 * opening, and the schedule moves with it.
 */
using OrvaneGames.ScenesManagement;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.UI;
using ZorlunLaunch.UI.Panels;
using ScoreType = ZorlunLaunch.UI.UIScorePanel.ScoreType;

namespace ZorlunLaunch.Tests.Panels;

public sealed class ScorePanelTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    private const string MenuScene = "spaceship";
    private const string MenuMarker = "MenuSceneLoaded";

    private readonly PanelScope _scope = new();
    private readonly UIScorePanel _panel;
    private readonly UILeaderboardPanel _leaderboard;

    public ScorePanelTests()
    {
        // The landing scene's panels, the manager that changes scenes, and a stand-in menu scene that
        // leaves a marker, so a button's outcome is the scene the player ends up in.
        SceneManager.Register(MenuScene, _ => new GameObject(MenuMarker));
        _ = new GameObject("ScenesManager").AddComponent<ScenesManager>();
        MenuPanels panels = PanelsBuilder.BuildLandingScene(PanelArt.Placeholder, new WebPagesSettings());
        _panel = panels.ScorePanel;
        _leaderboard = panels.Leaderboard;
        _scope.Host.RunFrame();
    }

    public void Dispose() => _scope.Dispose();

    private Orvane.Engine.Core.GameObject Content => Find.Named(_panel, ScorePanelBuilder.ContentName);

    private bool LeaderboardShown => Find.Named(_leaderboard, LeaderboardPanelBuilder.ContentName).ActiveSelf;

    /// <summary>
    /// Both parts must hold: the scene name shows that the switch was made, and the marker shows
    /// that the registered loader built the scene's content.
    /// </summary>
    private static bool InMenu => SceneManager.ActiveScene.Name == MenuScene && GameObject.Find(MenuMarker) != null;

    private string Shown(string label) => Find.Label(_panel, label).Text;

    /// <summary>
    /// The order is total, fly, landing, money, and expected arrays must follow it: fly 800,
    /// landing 120 and money 350 read as 920, 800, 120, 350.
    /// </summary>
    private string[] AllCounts() =>
    [
        Shown(ScorePanelBuilder.TotalLabelName),
        Shown(ScorePanelBuilder.FlyLabelName),
        Shown(ScorePanelBuilder.LandingLabelName),
        Shown(ScorePanelBuilder.MoneyLabelName),
    ];

    private static void GameEnded(int fly, int landing, int money, int attempt = 3) =>
        OrvaneEventBus.Post(new GameEndedEvent(true, fly, landing, true, money, attempt));

    [Fact]
    public void It_starts_hidden_with_every_count_at_zero()
    {
        Assert.False(Content.ActiveSelf);
        Assert.Equal(["0", "0", "0", "0"], AllCounts());
    }

    /// <summary>
    /// The end is checked from both sides: at 4.9 s the money label has not yet reached 350, and at
    /// 5.1 s it has.
    /// </summary>
    [Fact]
    public void Each_count_sounds_when_it_starts_and_the_last_ends_five_seconds_after_opening()
    {
        double opened = PanelScope.Now;
        GameEnded(fly: 800, landing: 120, money: 350, attempt: 7);

        // No frame has run since the post, so the panel opens within the bus call itself.
        Assert.True(Content.ActiveSelf);
        Assert.Equal("launch #7", Shown(ScorePanelBuilder.AttemptsLabelName));

        _scope.Host.RunSeconds(4.9);
        Assert.NotEqual("350", Shown(ScorePanelBuilder.MoneyLabelName));
        _scope.Host.RunSeconds(0.2);

        var sounds = _scope.Posts.Heard.Where(h => h.Record is PlayScoreSoundEvent).ToList();
        Assert.Equal(
            [ScoreType.TotalScore, ScoreType.FlyScore, ScoreType.LandingScore, ScoreType.Money],
            sounds.Select(s => ((PlayScoreSoundEvent)s.Record).ScoreType));
        double[] expected = [1, 2, 3, 4];
        for (int i = 0; i < expected.Length; i++)
        {
            // A sound may come up to two frames late (2/60 s, about 0.033 s) but not early,
            // because time advances in whole frames.
            Assert.InRange(sounds[i].Time - opened, expected[i], expected[i] + (2 * Frame));
        }

        Assert.Equal(["920", "800", "120", "350"], AllCounts());
    }

    /// <summary>
    /// The wait is measured from the blast, not from the result that comes 0.1 s later. Time is run
    /// to 0.05 s before the opening is due and then to 0.05 s after it, which brackets the moment.
    /// </summary>
    [Fact]
    public void After_an_explosion_the_panel_waits_for_the_blast_to_be_seen_then_fades_in_and_counts_from_then()
    {
        double blast = PanelScope.Now;
        OrvaneEventBus.Post(default(ExplosionSpawnedEvent));
        _scope.Host.RunSeconds(0.1);
        GameEnded(fly: 300, landing: 0, money: 40);
        Assert.False(Content.ActiveSelf);

        _scope.Host.RunSeconds(UIScorePanel.ExplosionViewSeconds - 0.1 - 0.05);
        Assert.False(Content.ActiveSelf);
        _scope.Host.RunSeconds(0.1);
        Assert.True(Content.ActiveSelf);
        double shown = blast + UIScorePanel.ExplosionViewSeconds;
        var fade = Content.GetComponent<Orvane.Engine.UI.CanvasGroup>()!;
        Assert.InRange(fade.Alpha, 0f, 0.99f);

        _scope.Host.RunSeconds(5.2);
        Assert.Equal(1f, fade.Alpha);
        var sounds = _scope.Posts.Heard.Where(h => h.Record is PlayScoreSoundEvent).ToList();
        // Landing is 0, so its sound is left out, yet its one-second slot stays: money still
        // sounds 4 s after the opening, not 3.
        Assert.Equal([ScoreType.TotalScore, ScoreType.FlyScore, ScoreType.Money], sounds.Select(s => ((PlayScoreSoundEvent)s.Record).ScoreType));
        Assert.InRange(sounds[0].Time - shown, 1 - (2 * Frame), 1 + (2 * Frame));
        Assert.InRange(sounds[2].Time - shown, 4 - (2 * Frame), 4 + (2 * Frame));
        Assert.Equal(["300", "300", "0", "40"], AllCounts());
    }

    /// <summary>
    /// The second result arrives 1.9 s after the first, so its total starts at 2.9 s on the first
    /// one's clock. At 2.4 s the label therefore still shows 690, and 2.5 s after the second result
    /// the fly count is on its way to 300.
    /// </summary>
    [Fact]
    public void A_label_keeps_its_text_until_its_count_starts_then_climbs_through_the_numbers_between()
    {
        GameEnded(fly: 600, landing: 90, money: 20);
        _scope.Host.RunSeconds(1.9);
        Assert.Equal("690", Shown(ScorePanelBuilder.TotalLabelName));
        Assert.Equal("0", Shown(ScorePanelBuilder.FlyLabelName));

        // Another result while the first is still counting: its labels keep the old numbers until their turn.
        GameEnded(fly: 300, landing: 0, money: 5);
        _scope.Host.RunSeconds(0.5);
        Assert.Equal("690", Shown(ScorePanelBuilder.TotalLabelName));

        _scope.Host.RunSeconds(2.0);
        int midway = int.Parse(Shown(ScorePanelBuilder.FlyLabelName));
        Assert.InRange(midway, 1, 299);
        _scope.Host.RunSeconds(3.0);
        Assert.Equal(["300", "300", "0", "5"], AllCounts());
    }

    /// <summary>
    /// The total is fly plus landing and sounds when that sum is above zero, so (0, 150, 0) gives
    /// two sounds for one scored part. With all three at zero the run is silent.
    /// </summary>
    [Theory]
    [InlineData(800, 0, 35, new[] { ScoreType.TotalScore, ScoreType.FlyScore, ScoreType.Money })]
    [InlineData(0, 0, 0, new ScoreType[0])]
    [InlineData(0, 150, 0, new[] { ScoreType.TotalScore, ScoreType.LandingScore })]
    [InlineData(500, 75, 0, new[] { ScoreType.TotalScore, ScoreType.FlyScore, ScoreType.LandingScore })]
    public void Only_counts_with_something_to_count_make_a_sound(int fly, int landing, int money, ScoreType[] heard)
    {
        GameEnded(fly, landing, money);
        _scope.Host.RunSeconds(5.2);

        Assert.Equal(heard, _scope.Posts.All<PlayScoreSoundEvent>().Select(s => s.ScoreType));
        Assert.Equal([(fly + landing).ToString(), fly.ToString(), landing.ToString(), money.ToString()], AllCounts());
    }

    [Fact]
    public void A_failed_tutorial_flight_names_launch_minus_one()
    {
        GameEnded(fly: 0, landing: 0, money: 0, attempt: -1);

        Assert.Equal("launch #-1", Shown(ScorePanelBuilder.AttemptsLabelName));
    }

    [Fact]
    public void The_return_button_hides_the_panel_and_loads_the_menu()
    {
        GameEnded(fly: 400, landing: 60, money: 12);
        _scope.Host.RunSeconds(1.5);

        _scope.Tap(Find.Named(_panel, ScorePanelBuilder.ReturnButtonName));

        Assert.False(Content.ActiveSelf);
        Assert.False(LeaderboardShown);
        Assert.Empty(_scope.Posts.All<ShowLeaderboardEvent>());
        // The hiding is checked straight after the tap, the scene only after one more frame, so
        // the load need not finish within the tap.
        _scope.Host.RunFrame();
        Assert.True(InMenu);
        Assert.Single(_scope.Posts.All<ReturnToMenuEvent>());
    }

    [Fact]
    public void The_counts_run_on_behind_a_hidden_panel()
    {
        GameEnded(fly: 400, landing: 60, money: 12);
        _scope.Host.RunSeconds(1.5);
        // Only the content object is switched off, so the panel itself stays active and keeps
        // counting; 1.5 s plus 4 s passes the 5 s end.
        _panel._content.SetActive(false);

        _scope.Host.RunSeconds(4);
        Assert.Equal(["460", "400", "60", "12"], AllCounts());
    }

    [Fact]
    public void The_leaderboard_button_hides_the_panel_and_opens_a_leaderboard_that_returns_to_the_menu()
    {
        // A practice game: the leaderboard shows the player's row without asking the server.
        PanelScope.SetPracticeMode(true);
        GameEnded(fly: 400, landing: 60, money: 12);
        _scope.Host.RunFrame();

        _scope.Tap(Find.Named(_panel, ScorePanelBuilder.LeaderboardButtonName));

        Assert.False(Content.ActiveSelf);
        Assert.True(LeaderboardShown);
        _scope.Host.RunFrames(3);
        Assert.False(InMenu);
        Assert.Empty(_scope.Posts.All<ReturnToMenuEvent>());

        _scope.Tap(Find.Named(_leaderboard, LeaderboardPanelBuilder.CloseButtonName));
        _scope.Host.RunFrame();
        Assert.True(InMenu);
    }

    [Fact]
    public void A_panel_switched_off_hears_no_result()
    {
        // Here the panel's own object is off while the result is posted. The event is not handed
        // over later, so switching the panel on again starts no count, and 5.2 s would be long
        // enough for a whole schedule to show itself.
        _panel.GameObject.SetActive(false);
        GameEnded(fly: 400, landing: 60, money: 12);
        _panel.GameObject.SetActive(true);
        _scope.Host.RunSeconds(5.2);

        Assert.False(Content.ActiveSelf);
        Assert.Empty(_scope.Posts.All<PlayScoreSoundEvent>());
        Assert.Equal(["0", "0", "0", "0"], AllCounts());
    }
}
