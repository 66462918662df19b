/*
 * Checks which lesson the tutorial manager chooses, how it moves to the next one and how it places
 * the pointing hand. A test sets preferences, shop, mode and week launches through `MenuScope`,
 * builds a `TutorialFixture`, and posts an event, usually the profile's arrival, that makes the
 * manager choose. The results are read from overlays, markers, usable buttons, recorded posts and
 * the manager's static completion flags. Stored state has to be set before the fixture is built,
 * because building it may already read the flags.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Tests.UI;

public sealed class TutorialManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each gets its own scope,
    /// created before the test body and disposed after it.
    /// </summary>
    private readonly MenuScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// With no parts, each flag follows its own preference, even rank without attempts. A single
    /// bought part is enough to turn three empty preferences into three completed flags.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, bool, bool> StoredFlags => new()
    {
        // flight, attempts, rank preferences; parts bought; the flags read back
        { 0, 0, 0, 0, false, false, false },
        { 1, 0, 0, 0, true, false, false },
        { 1, 1, 0, 0, true, true, false },
        { 1, 0, 1, 0, true, false, true },
        { 0, 0, 0, 1, true, true, true },
        { 0, 0, 0, 3, true, true, true },
    };

    [Theory]
    [MemberData(nameof(StoredFlags))]
    public void Offline_the_flags_come_from_the_preferences_and_a_bought_part_completes_them_all(
        int flight, int attempts, int rank, int parts, bool flightDone, bool attemptsDone, bool rankDone)
    {
        Preferences.SetInt("FlightTutorialCompleted", flight);
        Preferences.SetInt("AttemptsTutorialCompleted", attempts);
        Preferences.SetInt("RankTutorialCompleted", rank);
        MenuScope.SetShop(0, parts);

        // Building the manager is enough here: no event is posted and no frame runs before the
        // flags are read.
        _ = new TutorialFixture(MenuScope.Network(false));

        Assert.Equal(flightDone, TutorialManager.FlightTutorialCompleted);
        Assert.Equal(attemptsDone, TutorialManager.AttemptsTutorialCompleted);
        Assert.Equal(rankDone, TutorialManager.RankTutorialCompleted);
    }

    /// <summary>
    /// The stored values would complete all three flags offline, as two bought parts do in the
    /// table above. Online they must stay false until the profile arrives, or a lesson could be
    /// skipped on local data alone.
    /// </summary>
    [Fact]
    public void With_the_server_on_the_flags_wait_for_the_profile()
    {
        Preferences.SetInt("FlightTutorialCompleted", 1);
        Preferences.SetInt("AttemptsTutorialCompleted", 1);
        MenuScope.SetShop(0, 2);

        _ = new TutorialFixture(MenuScope.Network(true));

        Assert.False(TutorialManager.FlightTutorialCompleted);
        Assert.False(TutorialManager.AttemptsTutorialCompleted);
        Assert.False(TutorialManager.RankTutorialCompleted);
    }

    /// <summary>
    /// Profile and preference disagree in all four rows, so the result shows which one was used. In
    /// the first row the profile says true and the preference 0: online gives true. The third row
    /// has the same values offline and gives false.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0, true)]
    [InlineData(true, false, 1, false)]
    [InlineData(false, true, 0, false)]
    [InlineData(false, false, 1, true)]
    public void The_profile_gives_the_flight_flag_online_and_the_preference_offline(bool network, bool profileTutorial, int stored, bool flightDone)
    {
        Preferences.SetInt("FlightTutorialCompleted", stored);
        _ = new TutorialFixture(MenuScope.Network(network));

        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile { Tutorial = profileTutorial }));

        Assert.Equal(flightDone, TutorialManager.FlightTutorialCompleted);
    }

    [Fact]
    public void A_successful_first_flight_is_stored_and_ends_the_first_flight_lesson()
    {
        var tutorial = new TutorialFixture(MenuScope.Network(true));
        // This profile leaves `Tutorial` at its default, so the first flight still counts as
        // undone and the hand appears.
        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile()));
        Assert.NotNull(tutorial.Hand);

        // One event has three effects: the static flag turns true, the preference is written for
        // later offline starts, and the object hidden until the first flight comes back.
        OrvaneEventBus.Post(default(FlightTutorialCompletedEvent));

        Assert.True(TutorialManager.FlightTutorialCompleted);
        Assert.Equal(1, Preferences.GetInt("FlightTutorialCompleted"));
        Assert.True(tutorial.BeforeFlight.ActiveSelf);
    }

    /// <summary>
    /// The flight lesson comes before the others in both modes; only the button that carries the
    /// hand differs.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Before_the_first_flight_the_hand_points_at_the_launch_button_of_the_mode(bool practice)
    {
        MenuScope.SetPracticeMode(practice);
        // 5000 would pay for the first part at 100, yet the purchase overlay must stay closed
        // because the flight is not done.
        MenuScope.SetShop(5000, 0);
        var tutorial = new TutorialFixture(MenuScope.Network(false));

        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile()));

        var launch = practice ? tutorial.Hud.PracticeLaunchButton.GameObject : tutorial.Hud.LaunchButton.GameObject;
        Assert.NotNull(tutorial.Hand);
        Assert.Equal("Hand", tutorial.Hand!.Name);
        Assert.Same(launch.Transform, tutorial.Hand.Transform.Parent);
        // Zero in the button's own space: the hand sits on the button without an offset.
        Assert.Equal(Vector3.Zero, tutorial.Hand.Transform.LocalPosition);
        Assert.Contains(_scope.Lines, l => l.Text == "Running tutorial");
        Assert.Equal(1, _scope.Posts.Count<TutorialInitializedEvent>());
        Assert.False(tutorial.BeforeFlight.ActiveSelf);
        Assert.False(tutorial.BeforeAttempts.ActiveSelf);
        // The rank marker is the exception in practice mode: its object shows although the rank
        // flag is still false, while the other two markers stay hidden in both modes.
        Assert.Equal(practice, tutorial.BeforeRank.ActiveSelf);
        Assert.False(tutorial.PurchaseOverlay.ActiveSelf);
        Assert.False(TutorialManager.AttemptsTutorialCompleted);
        Assert.False(TutorialManager.RankTutorialCompleted);
        Assert.Equal(0, _scope.Posts.Count<AttemptsTutorialCompletedEvent>());
    }

    /// <summary>
    /// Walks one session through purchase, attempts and launch by events alone. No frame runs in
    /// between, so each step has to take effect while its event is being posted.
    /// </summary>
    [Fact]
    public void The_first_purchase_then_the_attempts_then_the_launch_walk_through_the_menu_lessons()
    {
        // Exactly the price is enough to start the purchase lesson; the test with 99 covers the
        // other side.
        MenuScope.SetShop(TutorialFixture.FirstPrice, 0);
        var tutorial = new TutorialFixture(MenuScope.Network(true));
        var hud = tutorial.Hud;

        // Online the profile's `Tutorial` value completes the flight flag, so the manager goes
        // past the flight lesson to the purchase.
        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile { Tutorial = true }));

        // Purchase: only the upgrade button reacts; the launch button is away.
        Assert.True(tutorial.PurchaseOverlay.ActiveSelf);
        Assert.False(hud.LaunchButton.GameObject.ActiveSelf);
        // Compares the whole set, so any other button left usable during the lesson fails the
        // test.
        Assert.Equal([hud.UpgradeButtonControl], tutorial.UsableButtons);
        Assert.Same(hud.UpgradeButton.Transform, tutorial.Hand!.Transform.Parent);
        Assert.Equal(1, _scope.Posts.Count<TutorialInitializedEvent>());
        Assert.False(tutorial.BeforeAttempts.ActiveSelf);

        // The response both ends the purchase lesson and starts the attempts lesson. The hand
        // therefore changes its parent from the upgrade button to the launch button.
        OrvaneEventBus.Post(new PurchaseResponseEvent(new UpgradeResponse()));

        // Attempts: marked done at its start, only the launch button reacts.
        Assert.False(tutorial.PurchaseOverlay.ActiveSelf);
        Assert.True(tutorial.AttemptsOverlay.ActiveSelf);
        Assert.True(hud.LaunchButton.GameObject.ActiveSelf);
        // The flag, the preference and the event come at the start of the lesson, so a player who
        // quits before launching has already completed it.
        Assert.True(TutorialManager.AttemptsTutorialCompleted);
        Assert.Equal(1, Preferences.GetInt("AttemptsTutorialCompleted"));
        Assert.Equal(1, _scope.Posts.Count<AttemptsTutorialCompletedEvent>());
        Assert.True(tutorial.BeforeAttempts.ActiveSelf);
        // The test switches the button on itself, so the next check depends on what the lesson
        // blocks and not on whether the menu had enabled the button.
        hud.LaunchButtonControl.Interactable = true;
        Assert.Equal([hud.LaunchButtonControl], tutorial.UsableButtons);
        Assert.Same(hud.LaunchButton.Transform, tutorial.Hand!.Transform.Parent);

        // Pressing launch is what ends the attempts lesson: the overlay and hand go, and the
        // blocked buttons react again.
        OrvaneEventBus.Post(default(LaunchButtonPressedEvent));

        Assert.False(tutorial.AttemptsOverlay.ActiveSelf);
        Assert.Null(tutorial.Hand);
        Assert.Contains(hud.RankButtonControl, tutorial.UsableButtons);
        Assert.False(tutorial.Manager._inAttemptsTutorial);
    }

    /// <summary>
    /// 99 against a price of 100. Even with no lesson to run, the setup event is posted once, so
    /// the markers still settle: flight is done and shows its object, attempts is not and keeps its
    /// object hidden.
    /// </summary>
    [Fact]
    public void Money_one_short_of_the_first_part_starts_no_lesson()
    {
        MenuScope.SetShop(TutorialFixture.FirstPrice - 1, 0);
        var tutorial = new TutorialFixture(MenuScope.Network(true));

        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile { Tutorial = true }));

        Assert.Null(tutorial.Hand);
        Assert.False(tutorial.PurchaseOverlay.ActiveSelf);
        Assert.Equal(1, _scope.Posts.Count<TutorialInitializedEvent>());
        Assert.False(tutorial.BeforeAttempts.ActiveSelf);
        Assert.True(tutorial.BeforeFlight.ActiveSelf);
        Assert.Contains(tutorial.Hud.RankButtonControl, tutorial.UsableButtons);
    }

    [Fact]
    public void The_rank_lesson_ends_when_the_leaderboard_opens_and_the_leaderboards_close_button_works()
    {
        MenuScope.SetShop(0, 1);
        MenuScope.SetWeekAttempts(1);
        var tutorial = new TutorialFixture(MenuScope.Network(true));
        // The leaderboard gets a canvas of its own outside the HUD, so its close button is one the
        // manager has to release although it is not part of the menu.
        var canvas = new GameObject("Panels", new Orvane.Engine.UI.RectTransform()).AddComponent<Orvane.Engine.UI.Canvas>();
        UILeaderboardPanel leaderboard = ZorlunLaunch.UI.Panels.LeaderboardPanelBuilder.Build(canvas.Transform, Panels.PanelArt.Placeholder, MenuScope.Network(false));
        // Takes the panel and the menu through their first frame before the lesson starts. The
        // session is not ready, so this frame chooses no lesson.
        _scope.Host.RunFrame();
        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile { Tutorial = true }));
        Assert.True(tutorial.RankOverlay.ActiveSelf);
        Assert.False(UILeaderboardPanel.WasShown());

        // The same event ends the lesson and makes `WasShown` true, which the last step of this
        // test relies on.
        OrvaneEventBus.Post(new ShowLeaderboardEvent(false));

        Assert.False(tutorial.RankOverlay.ActiveSelf);
        Assert.Null(tutorial.Hand);
        Assert.True(UILeaderboardPanel.WasShown());
        var close = Panels.Find.Named(leaderboard, ZorlunLaunch.UI.Panels.LeaderboardPanelBuilder.CloseButtonName).GetComponent<Orvane.Engine.UI.Button>()!;
        Assert.Contains(close, tutorial.UsableButtons);

        leaderboard.OnQuitButtonClicked();
        Assert.Contains(tutorial.Hud.RankButtonControl, tutorial.UsableButtons);

        // Once seen, the leaderboard keeps the lesson away from the next menu.
        MenuScope.SetTutorialFlags(flight: true, attempts: true, rank: false);
        tutorial.Manager.RunTutorial();
        Assert.False(tutorial.RankOverlay.ActiveSelf);
    }

    /// <summary>
    /// The conditions are one bought part, one launch this week and a leaderboard not yet seen. The
    /// lesson is marked done and stored when it starts; opening the leaderboard only removes the
    /// overlay and the hand.
    /// </summary>
    [Fact]
    public void A_player_with_a_part_and_one_launch_this_week_is_shown_the_rank_until_the_leaderboard_opens()
    {
        MenuScope.SetShop(0, 1);
        MenuScope.SetWeekAttempts(1);
        var tutorial = new TutorialFixture(MenuScope.Network(true));
        var hud = tutorial.Hud;

        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile { Tutorial = true }));

        Assert.True(tutorial.RankOverlay.ActiveSelf);
        Assert.True(TutorialManager.RankTutorialCompleted);
        Assert.True(TutorialManager.AttemptsTutorialCompleted);
        Assert.Equal(1, Preferences.GetInt("RankTutorialCompleted"));
        Assert.Equal(1, _scope.Posts.Count<RankTutorialCompletedEvent>());
        Assert.True(tutorial.BeforeRank.ActiveSelf);
        Assert.Equal([hud.RankButtonControl], tutorial.UsableButtons);
        // The hand hangs on the HUD's hitbox, not on the rank button that is usable during the
        // lesson.
        Assert.Same(hud.Hitbox.Transform, tutorial.Hand!.Transform.Parent);

        OrvaneEventBus.Post(new ShowLeaderboardEvent(false));

        Assert.False(tutorial.RankOverlay.ActiveSelf);
        Assert.Null(tutorial.Hand);

        // The leaderboard hid the launch controls meanwhile; they work again once it closes.
        OrvaneEventBus.Post(default(CloseLeaderboardEvent));
        Assert.Contains(hud.UpgradeButtonControl, tutorial.UsableButtons);
        Assert.Contains(hud.RankButtonControl, tutorial.UsableButtons);
    }

    /// <summary>
    /// Two launches is the lowest count that skips the lesson, next to the one launch that shows it
    /// above; five stands for anything higher. In the last row the leaderboard has been seen, which
    /// skips it with no launches at all.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(5, 0)]
    [InlineData(0, 1)]
    public void Launching_twice_this_week_or_having_seen_the_leaderboard_skips_the_rank_lesson(int weekLaunches, int leaderboardShown)
    {
        MenuScope.SetShop(0, 1);
        MenuScope.SetWeekAttempts(weekLaunches);
        Preferences.SetInt("LeaderboardsShown", leaderboardShown);
        var tutorial = new TutorialFixture(MenuScope.Network(true));

        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile { Tutorial = true }));

        Assert.False(tutorial.RankOverlay.ActiveSelf);
        Assert.Null(tutorial.Hand);
        // The flag is true although no lesson ran: no completion event is posted and the
        // preference stays 0. A true flag therefore does not prove that the player saw the lesson.
        Assert.True(TutorialManager.RankTutorialCompleted);
        Assert.Equal(0, _scope.Posts.Count<RankTutorialCompletedEvent>());
        Assert.True(tutorial.BeforeRank.ActiveSelf);
        Assert.Equal(0, Preferences.GetInt("RankTutorialCompleted"));
    }

    [Fact]
    public void Practice_mode_runs_no_menu_lesson()
    {
        MenuScope.SetPracticeMode(true);
        MenuScope.SetShop(5000, 1);
        // Offline the flight flag comes from this preference and not from the profile posted
        // below. Left at 0, the hand would point at the practice launch button, as in the first
        // flight test.
        Preferences.SetInt("FlightTutorialCompleted", 1);
        var tutorial = new TutorialFixture(MenuScope.Network(false));

        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile { Tutorial = true }));

        Assert.Null(tutorial.Hand);
        Assert.False(tutorial.PurchaseOverlay.ActiveSelf);
        Assert.False(tutorial.RankOverlay.ActiveSelf);
        Assert.True(tutorial.BeforeRank.ActiveSelf);
        Assert.Equal(0, _scope.Posts.Count<RankTutorialCompletedEvent>());
    }

    [Fact]
    public void A_failed_first_flight_brings_the_hand_back_on_the_next_menu()
    {
        // With a ready session the menu's own loaded event, posted in the first frame, starts the
        // lesson choice, so no profile event is needed.
        MenuScope.SetSessionReady();
        var tutorial = new TutorialFixture(MenuScope.Network(false));
        _scope.Host.RunFrame();
        Assert.NotNull(tutorial.Hand);
        OrvaneEventBus.Post(default(LaunchButtonPressedEvent));
        Assert.Null(tutorial.Hand);

        // The flight failed: no completion. The next menu's lesson choice points again.
        OrvaneEventBus.Post(default(UILoadedEvent));

        Assert.NotNull(tutorial.Hand);
        Assert.False(TutorialManager.FlightTutorialCompleted);
    }

    /// <summary>
    /// The counterpart of the test above without a ready session: the loaded event is posted, but
    /// the manager neither announces the setup nor shows a hand.
    /// </summary>
    [Fact]
    public void The_menu_being_loaded_runs_the_lesson_choice_only_for_a_ready_session()
    {
        var tutorial = new TutorialFixture(MenuScope.Network(false));

        _scope.Host.RunFrame();

        Assert.Equal(1, _scope.Posts.Count<UILoadedEvent>());
        Assert.Equal(0, _scope.Posts.Count<TutorialInitializedEvent>());
        Assert.Null(tutorial.Hand);
    }

    /// <summary>
    /// The first manager moves to the persistent scene, so it survives a change of menu, and a
    /// later one has to give way or each event would be handled twice.
    /// </summary>
    [Fact]
    public void A_later_manager_removes_itself_and_the_first_one_outlives_the_scene()
    {
        var tutorial = new TutorialFixture(MenuScope.Network(false));
        var copy = Widgets.Object("TutorialCopy").AddComponent<TutorialManager>(m => m._gameSettings = MenuScope.Network(false));
        // The removal is checked after a frame, when the destruction has been carried out.
        _scope.Host.RunFrame();

        Assert.True(copy.GameObject.IsDestroyed);
        Assert.False(tutorial.Manager.GameObject.IsDestroyed);
        Assert.Same(SceneManager.PersistentScene, tutorial.Manager.GameObject.Scene);

        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile()));
        // A count of one shows that only the surviving manager answered the profile.
        Assert.Equal(1, _scope.Posts.Count<TutorialInitializedEvent>());
    }

    [Fact]
    public void The_hand_goes_where_it_is_asked_and_only_one_exists()
    {
        var tutorial = new TutorialFixture(MenuScope.Network(false));
        var target = Widgets.Object("Target", tutorial.Hud.Canvas.Transform);
        // Twice the normal size, to show that the hand keeps a local scale of one and so grows
        // with its parent instead of making up for it.
        target.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        // The last argument picks the template: true builds the hand with a tooltip, false the
        // plain one. The given position becomes a local position with z at 0.
        OrvaneEventBus.Post(new ShowTutorialHandAtPositionEvent(new Vector2(12f, -30f), target.Transform, true));
        var first = tutorial.Hand!;
        Assert.Equal("HandWithTooltip", first.Name);
        Assert.True(first.ActiveSelf);
        Assert.Same(target.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(12f, -30f, 0f), first.Transform.LocalPosition);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);

        OrvaneEventBus.Post(new ShowTutorialHandAtPositionEvent(Vector2.Zero, target.Transform, false));
        var second = tutorial.Hand!;
        Assert.NotSame(first, second);
        Assert.Equal("Hand", second.Name);
        // The old hand is switched off at once but destroyed only by the next frame, so for a
        // moment two objects exist and just one is active.
        Assert.False(first.ActiveSelf);
        _scope.Host.RunFrame();
        Assert.True(first.IsDestroyed);

        OrvaneEventBus.Post(default(HideTutorialHandEvent));
        _scope.Host.RunFrame();
        Assert.True(second.IsDestroyed);
        Assert.Null(tutorial.Hand);
    }

    /// <summary>
    /// Destroying the parent takes the hand with it while the manager has not been told. Hiding and
    /// showing afterwards must cope with that: no error is logged and a new hand appears.
    /// </summary>
    [Fact]
    public void A_hand_taken_away_with_its_parent_is_simply_forgotten()
    {
        var tutorial = new TutorialFixture(MenuScope.Network(false));
        var target = Widgets.Object("Target");
        OrvaneEventBus.Post(new ShowTutorialHandAtPositionEvent(Vector2.Zero, target.Transform, true));
        GameObject.Destroy(target);
        // Carries out the destruction first, so that the hide request meets a hand that is already
        // gone.
        _scope.Host.RunFrame();

        OrvaneEventBus.Post(default(HideTutorialHandEvent));
        OrvaneEventBus.Post(new ShowTutorialHandAtPositionEvent(Vector2.Zero, tutorial.Hud.Canvas.Transform, false));

        Assert.Empty(_scope.Errors);
        Assert.NotNull(tutorial.Hand);
    }
}
