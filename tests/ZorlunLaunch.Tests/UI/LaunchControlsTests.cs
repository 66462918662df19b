/*
 * Checks the launch buttons, the attempts label, the two countdowns and the money label by driving
 * them through the event bus or their click handlers. A test puts static game state in place
 * first, builds a HudFixture, then posts an event or calls a handler and reads the widgets.
 * Launches are judged by what the scope's recorder saw on the bus, and failures by the captured
 * error lines.
 */
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Tests.UI;

public sealed class LaunchControlsTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs, so the state is reset and the recorder is on the bus
    /// before any fixture adds components that listen or post.
    /// </summary>
    private readonly MenuScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_race_button_starts_switched_off()
    {
        var hud = new HudFixture(MenuScope.Network(false));

        Assert.False(hud.LaunchButtonControl.Interactable);
    }

    /// <summary>
    /// The label shows done + 1 capped at the maximum: 2 of 5 gives 3/5, while 5 of 5 stays 5/5 and
    /// 12 of 10 gives 10/10. A launch is available only while done is below the maximum.
    /// </summary>
    [Theory]
    [InlineData(0, 10, true, "<color=#0341F5>1</color>/10")]
    [InlineData(2, 5, true, "<color=#0341F5>3</color>/5")]
    [InlineData(9, 10, true, "<color=#0341F5>10</color>/10")]
    [InlineData(5, 5, false, "<color=#0341F5>5</color>/5")]
    [InlineData(12, 10, false, "<color=#0341F5>10</color>/10")]
    public void The_attempts_show_the_next_launch_over_the_daily_maximum(int done, int max, bool available, string text)
    {
        var hud = new HudFixture(MenuScope.Network(false));

        OrvaneEventBus.Post(new UpdateAttemptsEvent(done, max, false));

        Assert.Equal(text, hud.AttemptsLabel.Text);
        Assert.Equal(available, hud.LaunchButtonControl.Interactable);
        Assert.Equal(available, hud.LaunchRocketContainer.ActiveSelf);
        Assert.Equal(available, hud.LaunchesContainer.ActiveSelf);
        // The timer takes the place of the rocket and the attempts, so its state is the opposite
        // of theirs.
        Assert.Equal(!available, hud.TimerContainer.ActiveSelf);
    }

    /// <summary>
    /// Whole days are dropped: 90000 - 86400 leaves 3600 seconds, shown as 01h. Negative times
    /// count as zero, and int.MaxValue - 1 gives dashes instead of a time.
    /// </summary>
    [Theory]
    [InlineData(3725, "01h 02m 05s")]
    [InlineData(86399, "23h 59m 59s")]
    [InlineData(90000, "01h 00m 00s")]
    [InlineData(0, "00h 00m 00s")]
    [InlineData(-30, "00h 00m 00s")]
    [InlineData(int.MaxValue - 1, "--")]
    public void The_day_timer_shows_hours_minutes_and_seconds_of_the_day(int seconds, string text)
    {
        var hud = new HudFixture(MenuScope.Network(false));

        OrvaneEventBus.Post(new DayResetTimeUpdatedEvent(seconds));

        Assert.Equal(text, hud.DayTimerLabel.Text);
    }

    /// <summary>
    /// Days are not wrapped here, so 366 days show in full, and leftover seconds are cut off: 59
    /// gives 00m. For 273600, three days take 259200 and the remaining 14400 seconds are 4 hours.
    /// </summary>
    [Theory]
    [InlineData(273600, "3d 04h 00m")]
    [InlineData(93780, "1d 02h 03m")]
    [InlineData(59, "0d 00h 00m")]
    [InlineData(1209600, "14d 00h 00m")]
    [InlineData(366 * 24 * 3600, "366d 00h 00m")]
    [InlineData(int.MaxValue - 1, "--")]
    public void The_week_timer_shows_days_hours_and_minutes(int seconds, string text)
    {
        var hud = new HudFixture(MenuScope.Network(false));

        OrvaneEventBus.Post(new WeekResetTimeUpdatedEvent(seconds));

        Assert.Equal(text, hud.WeekTimerLabel.Text);
    }

    [Fact]
    public void A_top_bar_without_a_timer_skips_the_week_time()
    {
        // Added without a wiring callback, so its label stays null; the event must then pass
        // without an error being logged.
        var bar = Widgets.Object("PracticeBar").AddComponent<UITopBar>();

        OrvaneEventBus.Post(new WeekResetTimeUpdatedEvent(100));

        Assert.Empty(_scope.Errors);
        Assert.Null(bar._timerLabel);
    }

    /// <summary>
    /// Only the last row, with the network on and the flight tutorial done, holds the launch back.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void The_race_button_launches_at_once_offline_or_before_the_first_flight(bool network, bool flightDone, bool launched)
    {
        if (flightDone)
        {
            MenuScope.SetTutorialFlags(flight: true);
        }

        var hud = new HudFixture(MenuScope.Network(network));

        hud.LaunchButton.OnLaunchButton();

        Assert.Equal(launched ? 1 : 0, _scope.Posts.Count<LaunchButtonPressedEvent>());
        Assert.Equal(0, _scope.Posts.Count<ShowMissionPopupEvent>());
        // The row that holds the launch back must also log an error, and the launching rows must
        // log none.
        Assert.Equal(launched, !_scope.Errors.Any());
    }

    [Fact]
    public void Practice_mode_turns_the_server_off_for_the_race_button_too()
    {
        MenuScope.SetTutorialFlags(flight: true);
        // Network on and flight done is the combination that holds the launch back above, so
        // practice mode alone makes the difference here.
        MenuScope.SetPracticeMode(true);
        var hud = new HudFixture(MenuScope.Network(true));

        hud.LaunchButton.OnLaunchButton();

        Assert.Equal(1, _scope.Posts.Count<LaunchButtonPressedEvent>());
    }

    [Fact]
    public void The_practice_button_launches_at_once()
    {
        var hud = new HudFixture(MenuScope.Network(true));

        hud.PracticeLaunchButton.OnLaunchButton();

        Assert.Equal(1, _scope.Posts.Count<LaunchButtonPressedEvent>());
    }

    [Fact]
    public void The_money_shows_the_shop_before_the_first_frame_and_every_update_after()
    {
        // The shop is set before the fixture exists, because the label takes its first amount from
        // there and not from an event.
        MenuScope.SetShop(1250, 0);
        var hud = new HudFixture(MenuScope.Network(false));
        _scope.Host.RunFrame();
        Assert.Equal("1250", hud.MoneyLabel.Text);

        // The event carries the new total, not a change: 1250 becomes 40, not 1290.
        OrvaneEventBus.Post(new MoneyUpdatedEvent(40));

        Assert.Equal("40", hud.MoneyLabel.Text);
    }

    [Fact]
    public void Hidden_widgets_keep_listening_until_they_are_destroyed()
    {
        var hud = new HudFixture(MenuScope.Network(false));
        // These two parents hold the money label and the launch button, so both listeners are
        // hidden when the events arrive.
        hud.RaceTopBar.SetActive(false);
        hud.MenuReady.SetActive(false);

        OrvaneEventBus.Post(new MoneyUpdatedEvent(7));
        OrvaneEventBus.Post(new UpdateAttemptsEvent(1, 10, false));
        Assert.Equal("7", hud.MoneyLabel.Text);
        Assert.Equal("<color=#0341F5>2</color>/10", hud.AttemptsLabel.Text);

        GameObject.Destroy(hud.Canvas);
        // The frame lets the destruction take effect before the next post. The fixture's reference
        // to the label can still be read, and it must keep the old 7.
        _scope.Host.RunFrame();
        OrvaneEventBus.Post(new MoneyUpdatedEvent(8));
        Assert.Equal("7", hud.MoneyLabel.Text);
    }
}
