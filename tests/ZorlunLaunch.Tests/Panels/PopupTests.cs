/*
 * Exercises the main scene's popups: which event opens them, what their buttons post or open in
 * the browser, and when they close. The constructor builds the panels on a PanelScope and runs a
 * frame; tests then post events on the bus, tap parts found by name, and check the content's
 * active state along with the scope's recorded posts and addresses. Two tests at the end create
 * popups by hand to check what happens at creation and when a field is missing.
 */
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.UI;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Tests.Panels;

public sealed class PopupTests : IDisposable
{
    /// <summary>
    /// No privacy policy address is set, which the test of a page without an address depends on.
    /// </summary>
    private static readonly WebPagesSettings Pages = new()
    {
        PortalUrl = "https://zorlun.test/portal",
        StorePageUrl = "https://zorlun.test/store",
    };

    private readonly PanelScope _scope = new();
    private readonly MenuPanels _panels;

    public PopupTests()
    {
        _panels = PanelsBuilder.BuildMainScene(PanelArt.Placeholder, PanelScope.Settings(), Pages);
        _scope.Host.RunFrame();
    }

    public void Dispose() => _scope.Dispose();

    private GameObject Part(Component popup, string name) => Find.Named(popup, name);

    private GameObject NextRace => Part(_panels.Maintenance, MaintenancePopupBuilder.NextRaceContentName);

    private GameObject Unplanned => Part(_panels.Maintenance, MaintenancePopupBuilder.UnplannedContentName);

    // The popups whose button reloads the menu stay up until the scene goes; the new-version popup never closes.
    public static TheoryData<string, object, string, string[], bool, string[]> OpenedAndClosed => new()
    {
        { NetworkErrorPopupBuilder.Name, new NetworkErrorEvent("Server took too long"), NetworkErrorPopupBuilder.CloseButtonName, ["DeinitializeSessionEvent", "ReturnToMenuEvent"], true, [] },
        { ServerResetPopupBuilder.Name, default(MaintenanceModeEndedEvent), ServerResetPopupBuilder.CloseButtonName, ["ReturnToMenuEvent"], true, [] },
        { MissionPopupBuilder.Name, default(ShowMissionPopupEvent), MissionPopupBuilder.OkButtonName, [], false, [] },
        { NewVersionPopupBuilder.Name, default(InvalidVersionEvent), NewVersionPopupBuilder.DownloadButtonName, [], true, ["https://zorlun.test/store"] },
    };

    [Theory]
    [MemberData(nameof(OpenedAndClosed))]
    public void A_popup_is_closed_until_its_event_and_its_button_does_its_work(
        string name, object opening, string button, string[] posted, bool staysUp, string[] opened)
    {
        Component popup = Popup(name);
        // The content object's name is the popup's name followed by Content, so a builder that
        // names it otherwise breaks this lookup.
        GameObject content = Part(popup, name + "Content");
        Assert.False(content.ActiveSelf);

        OrvaneEventBus.Post(opening);
        _scope.Host.RunFrame();
        Assert.True(content.ActiveSelf);

        _scope.Tap(Part(popup, button));
        // Only what the button posted is listed, because PanelPosts has no handler for the four
        // opening events.
        Assert.Equal(posted, _scope.Posts.Names);
        Assert.Equal(staysUp, content.ActiveSelf);
        Assert.Equal(opened, _scope.Opened);
    }

    [Fact]
    public void Two_network_errors_in_a_row_show_the_second_message()
    {
        // Both events are posted with no frame between them; the later message must replace the
        // first rather than wait behind it.
        OrvaneEventBus.Post(new NetworkErrorEvent("Failed to start game"));
        OrvaneEventBus.Post(new NetworkErrorEvent("Zorlun not found"));

        Assert.Equal("Zorlun not found", Find.Label(_panels.NetworkError, NetworkErrorPopupBuilder.MessageLabelName).Text);
    }

    /// <summary>
    /// 93,780 seconds is 86,400 + 7,200 + 180, which gives 1d 02h 03m. 3,540 seconds is 59 minutes,
    /// so days and hours still show as zeros, and a null time shows N/A.
    /// </summary>
    [Theory]
    [InlineData(true, 93_780, "1d 02h 03m")]
    [InlineData(true, 3_540, "0d 00h 59m")]
    [InlineData(true, 4 * 86_400, "4d 00h 00m")]
    [InlineData(true, null, "N/A")]
    public void Maintenance_at_the_end_of_the_race_week_shows_the_time_to_the_next_race(bool raceEnd, int? secondsLeft, string shown)
    {
        OrvaneEventBus.Post(new MaintenanceModeStartedEvent(raceEnd, secondsLeft));

        Assert.True(NextRace.ActiveSelf);
        Assert.False(Unplanned.ActiveSelf);
        Assert.Equal(shown, Find.Label(_panels.Maintenance, MaintenancePopupBuilder.TimerLabelName).Text);
    }

    [Fact]
    public void Both_kinds_of_maintenance_can_show_at_once_and_OK_closes_both()
    {
        OrvaneEventBus.Post(new MaintenanceModeStartedEvent(false, null));
        Assert.True(Unplanned.ActiveSelf);
        Assert.False(NextRace.ActiveSelf);

        // The second event adds its own content and must leave the first one showing.
        OrvaneEventBus.Post(new MaintenanceModeStartedEvent(true, 60));
        Assert.True(Unplanned.ActiveSelf);
        Assert.True(NextRace.ActiveSelf);
        _scope.Host.RunFrame();

        // The tap goes to the unplanned part's OK button, yet the next-race part has to close with
        // it.
        _scope.Tap(Part(_panels.Maintenance, MaintenancePopupBuilder.UnplannedOkButtonName));

        Assert.False(Unplanned.ActiveSelf);
        Assert.False(NextRace.ActiveSelf);
    }

    [Fact]
    public void The_ranking_button_opens_the_portal_and_the_popup_stays()
    {
        OrvaneEventBus.Post(new MaintenanceModeStartedEvent(true, 60));
        _scope.Host.RunFrame();

        _scope.Tap(Part(_panels.Maintenance, MaintenancePopupBuilder.RankingButtonName));

        Assert.Equal(["https://zorlun.test/portal"], _scope.Opened);
        Assert.True(NextRace.ActiveSelf);
    }

    [Fact]
    public void Maintenance_announced_in_practice_mode_shows_no_popup()
    {
        // The mode is switched on after the panels are built, so it has to be read when the event
        // arrives and not only at creation.
        PanelScope.SetPracticeMode(true);

        OrvaneEventBus.Post(new MaintenanceModeStartedEvent(true, 60));
        OrvaneEventBus.Post(new MaintenanceModeStartedEvent(false, null));

        Assert.False(NextRace.ActiveSelf);
        Assert.False(Unplanned.ActiveSelf);
    }

    [Fact]
    public void A_page_with_no_address_opens_nothing_and_says_so()
    {
        // The handler is called directly, so no settings panel has to be opened first. With no
        // address the browser must not be asked at all, and the warning has to name the page.
        _panels.Settings!.OnPrivacyPolicyButton();

        Assert.Empty(_scope.Opened);
        Assert.Contains(_scope.Warnings, w => w.Contains("privacy policy", StringComparison.Ordinal));
    }

    [Fact]
    public void Popups_hidden_at_creation_stay_hidden_whatever_the_scene_placed_and_the_others_keep_the_scene_look()
    {
        var shownContent = new GameObject("Shown");
        var timer = new GameObject("Timer").AddComponent<Orvane.Engine.UI.Label>();
        // The callback fills in the fields while the component is being added. No frame runs
        // before the checks, so the network popup must hide its content during creation, while the
        // mission popup leaves its content as it found it.
        var network = new GameObject("Network").AddComponent<UINetworkErrorPopup>(p =>
        {
            p._content = new GameObject("NetworkContent");
            p._messageLabel = timer;
        });
        var mission = new GameObject("Mission").AddComponent<UIMissionPopup>(p => p._content = shownContent);

        Assert.False(network._content.ActiveSelf);
        Assert.True(mission._content.ActiveSelf);
    }

    [Fact]
    public void A_popup_built_without_its_content_says_which_field_is_missing()
    {
        // The component is added without a callback, so _content is never assigned. The logged
        // error must name both the type and the field.
        new GameObject("Broken").AddComponent<UIServerResetPopup>();
        OrvaneEventBus.Post(default(MaintenanceModeEndedEvent));

        Assert.Contains(_scope.Errors, e => e.Contains("UIServerResetPopup", StringComparison.Ordinal) && e.Contains("_content", StringComparison.Ordinal));
    }

    /// <summary>
    /// Maps the name in the theory data to the built popup. A new row in that data needs an arm
    /// here, or the lookup throws.
    /// </summary>
    private Component Popup(string name) => name switch
    {
        NetworkErrorPopupBuilder.Name => _panels.NetworkError,
        ServerResetPopupBuilder.Name => _panels.ServerReset,
        MissionPopupBuilder.Name => _panels.Mission!,
        NewVersionPopupBuilder.Name => _panels.NewVersion,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };
}
