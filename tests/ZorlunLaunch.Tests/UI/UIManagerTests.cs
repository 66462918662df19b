/*
 * Checks the menu's manager through a `HudFixture`: which widgets a mode shows, when the launch
 * controls appear, how the lab panel slides and how the points count up. Tests post requests on
 * the event bus, let simulated time pass with `RunFrame` or `RunSeconds`, then read the widgets
 * and the recorded replies. Timed steps are checked just before and just after their expected end.
 * Session, logo and mode are set before the fixture is built or its first frame runs.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Tests.UI;

public sealed class UIManagerTests : IDisposable
{
    private readonly MenuScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_mode_shows_its_own_widgets(bool practice)
    {
        MenuScope.SetPracticeMode(practice);
        // Another scene's rate, so the menu's own is seen being set.
        Time.TargetFrameRate = 30;

        // Building the HUD is enough for all of the checks below; no frame runs.
        var hud = new HudFixture(MenuScope.Network(false));

        Assert.Equal(!practice, hud.PracticeModeButton.ActiveSelf);
        Assert.Equal(practice, hud.RaceModeButton.ActiveSelf);
        Assert.Equal(practice, hud.PracticeTopBar.ActiveSelf);
        Assert.Equal(!practice, hud.RaceTopBar.ActiveSelf);
        Assert.Equal(!practice, hud.UpgradeButton.ActiveSelf);
        Assert.Equal(string.Empty, hud.DistanceText.Text);
        Assert.Equal(60, Time.TargetFrameRate);
    }

    /// <summary>
    /// The controls are visible when built and hidden by the first frame. This hiding posts no
    /// `LaunchButtonToggled`, and with no ready session nothing brings the controls back during the
    /// two seconds that follow.
    /// </summary>
    [Fact]
    public void Before_the_first_frame_the_controls_hide_and_the_menu_says_it_is_loaded()
    {
        var hud = new HudFixture(MenuScope.Network(false));
        Assert.True(hud.MenuReady.ActiveSelf);

        _scope.Host.RunFrame();

        Assert.False(hud.MenuReady.ActiveSelf);
        Assert.Equal(1, _scope.Posts.Count<UILoadedEvent>());
        _scope.RunSeconds(2);
        Assert.False(hud.MenuReady.ActiveSelf);
        Assert.Equal(0, _scope.Posts.Count<LaunchButtonToggled>());
    }

    [Fact]
    public void A_ready_session_after_the_logo_shows_the_controls_half_a_second_later()
    {
        MenuScope.SetSessionReady();
        MenuScope.SetLogoDisplayed();
        var hud = new HudFixture(MenuScope.Network(false));

        // 0.45 seconds is just short of the half-second delay; the next 0.1 goes past it.
        _scope.RunSeconds(0.45);
        Assert.False(hud.MenuReady.ActiveSelf);
        _scope.RunSeconds(0.1);

        Assert.True(hud.MenuReady.ActiveSelf);
        Assert.Equal([new LaunchButtonToggled(true)], _scope.Posts.Of<LaunchButtonToggled>());
    }

    /// <summary>
    /// The session is not marked ready, so here the profile event has to start the delay. The wait
    /// of 0.6 seconds outlasts it, so controls still hidden in the second row are held back by the
    /// logo and are not merely late.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_profile_shows_the_controls_only_once_the_logo_has_been_shown(bool logo, bool shown)
    {
        if (logo)
        {
            MenuScope.SetLogoDisplayed();
        }

        var hud = new HudFixture(MenuScope.Network(false));
        _scope.Host.RunFrame();

        OrvaneEventBus.Post(new UserProfileInitializedEvent(new ZorlunLaunch.Net.UserProfile()));
        _scope.RunSeconds(0.6);

        Assert.Equal(shown, hud.MenuReady.ActiveSelf);
    }

    [Fact]
    public void Toggling_shows_and_hides_the_controls_until_the_launch_is_pressed()
    {
        var hud = new HudFixture(MenuScope.Network(false));
        _scope.Host.RunFrame();

        OrvaneEventBus.Post(new ToggleLaunchButtonEvent(true));
        Assert.True(hud.MenuReady.ActiveSelf);
        OrvaneEventBus.Post(new ToggleLaunchButtonEvent(false));
        Assert.False(hud.MenuReady.ActiveSelf);
        OrvaneEventBus.Post(new ToggleLaunchButtonEvent(true));
        // Hides the controls without a `LaunchButtonToggled` of its own, which is why the list
        // below ends with true.
        OrvaneEventBus.Post(default(LaunchButtonPressedEvent));
        Assert.False(hud.MenuReady.ActiveSelf);

        OrvaneEventBus.Post(new ToggleLaunchButtonEvent(true));

        Assert.False(hud.MenuReady.ActiveSelf);
        Assert.Equal(
            [new LaunchButtonToggled(true), new LaunchButtonToggled(false), new LaunchButtonToggled(true)],
            _scope.Posts.Of<LaunchButtonToggled>());
        // Four requests but three replies: the request after the launch is still logged, then
        // ignored.
        Assert.Equal(4, _scope.Lines.Count(l => l.Text == "OnToggleLaunchButton"));
    }

    [Fact]
    public void Panels_hide_the_controls_and_settings_give_them_back_only_before_the_launch()
    {
        var hud = new HudFixture(MenuScope.Network(false));
        _scope.Host.RunFrame();
        // The controls have to be showing first, or the hiding by the leaderboard could not be
        // seen.
        OrvaneEventBus.Post(new ToggleLaunchButtonEvent(true));

        OrvaneEventBus.Post(new ShowLeaderboardEvent(false));
        Assert.False(hud.MenuReady.ActiveSelf);
        OrvaneEventBus.Post(default(CloseLeaderboardEvent));
        Assert.True(hud.MenuReady.ActiveSelf);

        OrvaneEventBus.Post(default(ShowSettingsEvent));
        OrvaneEventBus.Post(default(HideSettingsEvent));
        Assert.True(hud.MenuReady.ActiveSelf);

        // Settings opened and closed mid-flight must not bring the launch button back for a second press.
        OrvaneEventBus.Post(default(LaunchButtonPressedEvent));
        OrvaneEventBus.Post(default(ShowSettingsEvent));
        Assert.False(hud.MenuReady.ActiveSelf);
        OrvaneEventBus.Post(default(HideSettingsEvent));
        Assert.False(hud.MenuReady.ActiveSelf);
    }

    [Fact]
    public void The_lab_starts_out_of_sight_and_each_toggle_moves_it_to_its_other_place()
    {
        var hud = new HudFixture(MenuScope.Network(false));
        var h = HudFixture.LabHeight;
        // Half the panel's height above its anchor is the closed place and half below it the open
        // one, so a move covers one full height.
        Assert.Equal(new Vector2(0f, h / 2f), hud.Lab.AnchoredPosition);

        // The status is not read: two requests with the same status open and then close the panel.
        OrvaneEventBus.Post(new ToggleLabEvent(true));
        // The start is announced at once with the state being moved to, the end only when the move
        // is over: not yet at 0.45 seconds, but by 0.55.
        Assert.Equal([new LabToggleStartedEvent(true)], _scope.Posts.Of<LabToggleStartedEvent>());
        Assert.Empty(_scope.Posts.Of<LabToggledEvent>());
        _scope.RunSeconds(0.45);
        Assert.Empty(_scope.Posts.Of<LabToggledEvent>());
        _scope.RunSeconds(0.1);
        Assert.Equal([new LabToggledEvent(true)], _scope.Posts.Of<LabToggledEvent>());
        Assert.Equal(new Vector2(0f, -h / 2f), hud.Lab.AnchoredPosition);

        OrvaneEventBus.Post(new ToggleLabEvent(true));
        _scope.RunSeconds(0.6);

        Assert.Equal([new LabToggleStartedEvent(true), new LabToggleStartedEvent(false)], _scope.Posts.Of<LabToggleStartedEvent>());
        Assert.Equal([new LabToggledEvent(true), new LabToggledEvent(false)], _scope.Posts.Of<LabToggledEvent>());
        Assert.Equal(new Vector2(0f, h / 2f), hud.Lab.AnchoredPosition);
    }

    /// <summary>
    /// The second request comes 0.2 seconds into a half-second move. The first move must not report
    /// its end, or listeners would hear that the lab is open while it is closing.
    /// </summary>
    [Fact]
    public void A_toggle_during_the_move_turns_the_panel_back_and_only_the_last_move_reports_its_end()
    {
        var hud = new HudFixture(MenuScope.Network(false));

        OrvaneEventBus.Post(new ToggleLabEvent(true));
        _scope.RunSeconds(0.2);
        OrvaneEventBus.Post(new ToggleLabEvent(false));
        _scope.RunSeconds(0.6);

        Assert.Equal([new LabToggledEvent(false)], _scope.Posts.Of<LabToggledEvent>());
        Assert.Equal(new Vector2(0f, HudFixture.LabHeight / 2f), hud.Lab.AnchoredPosition);
        Assert.False(hud.Manager._labOn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_meter_follows_its_toggle(bool status)
    {
        var hud = new HudFixture(MenuScope.Network(false));
        // Starts in the opposite state, so the event has to change it in both rows.
        hud.DistanceText.GameObject.SetActive(!status);

        OrvaneEventBus.Post(new ToggleMeterEvent(status));

        Assert.Equal(status, hud.DistanceText.GameObject.ActiveSelf);
        Assert.Equal([new MeterToggled(status)], _scope.Posts.Of<MeterToggled>());
    }

    /// <summary>
    /// The count lasts from the current time to the next tap: 4 - 2 gives 2 seconds, 3.5 - 3 gives
    /// 0.5. After the last tap it is one second whatever the times say, so 5 and 12 do not give 7,
    /// and 9 and 9 do not give 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, false, 2.0)]
    [InlineData(3f, 3.5f, false, 0.5)]
    [InlineData(9f, 9f, true, 1.0)]
    [InlineData(5f, 12f, true, 1.0)]
    public void The_points_count_up_until_the_next_target_or_over_a_second_after_the_last(
        float currentTime, float nextTapTime, bool lastTap, double seconds)
    {
        var hud = new HudFixture(MenuScope.Network(false));

        OrvaneEventBus.Post(new UpdatePointsEvent(400, currentTime, nextTapTime, lastTap));
        _scope.RunSeconds(seconds / 2);
        var halfway = int.Parse(hud.DistanceText.Text, System.Globalization.CultureInfo.InvariantCulture);
        // An even count from 0 to 400 shows about 200 at half time; the margin of 20 allows for
        // frame steps.
        Assert.InRange(halfway, 180, 220);

        // Stops 0.02 seconds before the end, where 400 must not show yet; the next 0.03 goes 0.01
        // past it. For two seconds that is 1.98, then 2.01.
        _scope.RunSeconds((seconds / 2) - 0.02);
        Assert.NotEqual("400", hud.DistanceText.Text);
        _scope.RunSeconds(0.03);
        Assert.Equal("400", hud.DistanceText.Text);
        Assert.Equal(400, hud.Manager._points);
    }

    [Fact]
    public void The_next_count_starts_from_the_points_already_shown()
    {
        var hud = new HudFixture(MenuScope.Network(false));
        OrvaneEventBus.Post(new UpdatePointsEvent(100, 0f, 1f, false));
        // Slightly more than the one-second count, so 100 is fully shown before the next count
        // begins.
        _scope.RunSeconds(1.05);

        OrvaneEventBus.Post(new UpdatePointsEvent(300, 1f, 2f, false));
        _scope.RunSeconds(0.5);

        var shown = int.Parse(hud.DistanceText.Text, System.Globalization.CultureInfo.InvariantCulture);
        // Halfway from 100 to 300 is 200. A count that began again at 0 would show about 150 and
        // fall outside the range.
        Assert.InRange(shown, 190, 210);
    }

    [Fact]
    public void The_end_of_the_flight_asks_the_character_to_put_its_icon_away()
    {
        _ = new HudFixture(MenuScope.Network(false));

        // Even a flight that ended with no points and an empty list leads to exactly one request
        // to hide the icon.
        OrvaneEventBus.Post(new FlightEndedEvent(false, 0, []));

        Assert.Equal(1, _scope.Posts.Count<ZorlunHideIconEvent>());
    }

    [Fact]
    public void While_disabled_the_menu_hears_nothing_and_enabling_it_again_moves_the_lab_out_of_sight()
    {
        var hud = new HudFixture(MenuScope.Network(false));
        OrvaneEventBus.Post(new ToggleLabEvent(true));
        // Longer than the half-second move, so the lab is fully open before the manager is
        // disabled.
        _scope.RunSeconds(0.6);

        hud.Manager.Enabled = false;
        // Would hide the distance text if it were heard; the text staying active shows that the
        // disabled manager no longer listens.
        OrvaneEventBus.Post(new ToggleMeterEvent(false));
        Assert.True(hud.DistanceText.GameObject.ActiveSelf);

        hud.Manager.Enabled = true;
        // No time passes after enabling, so the lab is put in its closed place directly and does
        // not slide there.
        Assert.Equal(new Vector2(0f, HudFixture.LabHeight / 2f), hud.Lab.AnchoredPosition);
    }
}
