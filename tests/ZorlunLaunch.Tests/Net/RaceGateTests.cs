/*
 * Presses the launch button and opens the leaderboard in a test HUD while a scripted server
 * answers the mission, maintenance and place requests. The constructor prepares the server, the
 * handler, the maintenance controller and a running session in static fields; the HUD is built
 * later, on the first use of Hud. A press asks about the mission first and about maintenance
 * second, and the launch event is posted only if both answers allow it. Tests pump frames until an
 * event or label appears, then inspect the recorded posts and requests.
 */
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Net;
using ZorlunLaunch.Tests.Launch;
using ZorlunLaunch.Tests.UI;
using static Orvane.Engine.Tests.Platform.LoopbackHttpServer;

namespace ZorlunLaunch.Tests.Net;

/// <summary>The race launch button's checks and the rank block's server requests, against a loopback server.</summary>
public sealed class RaceGateTests : IDisposable
{
    private readonly NetScope _net = new();
    /// <summary>
    /// The responder reads this field and the next at each request, so a test can change the answer
    /// after the constructor has run.
    /// </summary>
    private string _mission = """{"on_mission":false}""";
    private string _maintenance = """{"maintenance":false}""";
    private HudFixture? _hud;

    public RaceGateTests()
    {
        // A path outside the three known ones gets a 404, so a wrongly built address turns into a
        // failure and does not pass unnoticed.
        _net.Server.Respond = r => r.Target switch
        {
            var t when t.StartsWith("/mission/", StringComparison.Ordinal) => Reply.Json(200, _mission),
            "/maintenance" => Reply.Json(200, _maintenance),
            var t when t.StartsWith("/leaderboard-place/", StringComparison.Ordinal) => Reply.Json(200, """{"place_in_leader":4}"""),
            _ => Reply.Json(404, """{"error":"Not found"}"""),
        };
        _net.PlaceHandler();
        new GameObject("MaintenanceController").AddComponent<MaintenanceController>(m => m._gameSettings = NetScope.NetworkSettings());
        LaunchScope.SetFlightTutorialCompleted(true);
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.ZorlunId), "z-1");
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.SessionInitialized), true);
        // The mission address is made from this name: "Zintra #7" gives the number 7 and the type
        // "zintra" in lower case, hence /mission/zorlun/on-mission/7/zintra.
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.ZorlunProfile), new ZorlunProfile { Name = "Zintra #7" });
    }

    /// <summary>
    /// Built on first use, so a test can set the answers before the menu loads and sends its own
    /// place request. Later uses return the same HUD.
    /// </summary>
    private HudFixture Hud => _hud ??= new HudFixture(NetScope.NetworkSettings());

    public void Dispose() => _net.Dispose();

    // The launch checks the server saw; the rank block asks for the place on its own as the menu loads.
    private List<Received> Checks() =>
        _net.Server.RequestList.Where(r => !r.Target.StartsWith("/leaderboard-place/", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_free_character_outside_maintenance_launches_after_both_checks()
    {
        Hud.LaunchButton.OnLaunchButton();
        // The press itself launches nothing, because the answers need frames to arrive.
        Assert.Empty(_net.Posts.Of<LaunchButtonPressedEvent>());
        _net.Pump(() => _net.Posts.Count<LaunchButtonPressedEvent>() == 1, "the launch");

        Assert.Equal(["/mission/zorlun/on-mission/7/zintra", "/maintenance"], Checks().Select(r => r.Target));
        Assert.Equal("GET", Checks()[0].Method);
    }

    [Fact]
    public void A_character_on_a_mission_gets_the_popup_and_no_maintenance_check()
    {
        _mission = """{"on_mission":true}""";

        Hud.LaunchButton.OnLaunchButton();
        _net.Pump(() => _net.Posts.Count<ShowMissionPopupEvent>() == 1, "the popup");
        // Five more frames give an unwanted maintenance check time to reach the server before the
        // requests are counted.
        _net.Host.RunFrames(5);

        Assert.Empty(_net.Posts.Of<LaunchButtonPressedEvent>());
        Assert.Single(Checks());
    }

    [Fact]
    public void Maintenance_stops_the_launch_and_announces_itself()
    {
        _maintenance = """{"maintenance":true,"maintenance_ends":300}""";

        Hud.LaunchButton.OnLaunchButton();
        _net.Pump(() => _net.Posts.Count<MaintenanceModeStartedEvent>() == 1, "the maintenance");
        _net.PumpUntilQuiet();

        Assert.Empty(_net.Posts.Of<LaunchButtonPressedEvent>());
        Assert.Equal(new MaintenanceModeStartedEvent(true, 300), _net.Posts.Of<MaintenanceModeStartedEvent>().Single());
    }

    [Fact]
    public void A_failed_mission_check_launches_nothing_and_frees_the_button()
    {
        var respond = _net.Server.Respond;
        // The mission check may be retried, so every try must fail, not just the first. Other
        // paths still go to the normal responder.
        _net.Server.Respond = r => r.Target.StartsWith("/mission/", StringComparison.Ordinal) ? Reply.Json(503, """{"error":"Mission service down"}""") : respond(r);

        Hud.LaunchButton.OnLaunchButton();
        _net.Pump(() => _net.Posts.Count<NetworkErrorEvent>() == 1, "the failure");

        Assert.Empty(_net.Posts.Of<LaunchButtonPressedEvent>());
        Assert.Contains("Mission service down", _net.Launch.Errors);

        // The service is back: the next press goes through.
        _net.Server.Respond = respond;
        // Works only if the failure has ended the pending state that makes the button ignore
        // presses.
        Hud.LaunchButton.OnLaunchButton();
        _net.Pump(() => _net.Posts.Count<LaunchButtonPressedEvent>() == 1, "the launch");
    }

    [Fact]
    public void Presses_while_the_checks_are_out_launch_once()
    {
        // Two presses fall in the same frame and one comes a frame later, all before the launch.
        Hud.LaunchButton.OnLaunchButton();
        Hud.LaunchButton.OnLaunchButton();
        _net.Host.RunFrame();
        Hud.LaunchButton.OnLaunchButton();
        _net.Pump(() => _net.Posts.Count<LaunchButtonPressedEvent>() == 1, "the launch");
        _net.PumpUntilQuiet();

        Assert.Single(_net.Posts.Of<LaunchButtonPressedEvent>());
        // One mission check and one maintenance check: the extra presses sent nothing.
        Assert.Equal(2, Checks().Count);
    }

    [Fact]
    public void The_rank_block_shows_the_place_the_server_gives()
    {
        var hud = Hud;
        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile()));
        _net.Pump(() => hud.RankLabel.Text == "rank #4", "the place");

        Assert.All(_net.Server.RequestList, r => Assert.Equal("/leaderboard-place/z-1", r.Target));
    }

    [Fact]
    public void A_place_answer_after_the_rank_block_is_gone_is_dropped()
    {
        var hud = Hud;
        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile()));
        // The block goes after the request was triggered and before a frame could deliver the
        // answer, so the label must keep its text without a place.
        GameObject.Destroy(hud.RankBlock);
        _net.PumpUntilQuiet();

        Assert.Equal("rank --", hud.RankLabel.Text);
    }

    [Theory]
    [InlineData("""{"maintenance":false}""", 1)]
    [InlineData("""{"maintenance":true}""", 0)]
    public void The_leaderboard_opens_only_after_the_server_says_there_is_no_maintenance(string answer, int opened)
    {
        _maintenance = answer;

        Hud.Rank.OpenLeaderboards();
        Assert.Empty(_net.Posts.Of<ShowLeaderboardEvent>());
        // The maintenance row expects no event, and that would also hold too early. Waiting for
        // the request and then for quiet makes the zero mean something.
        _net.Pump(() => _net.Server.RequestList.Any(r => r.Target == "/maintenance"), "the check");
        _net.PumpUntilQuiet();

        Assert.Equal(opened, _net.Posts.Count<ShowLeaderboardEvent>());
    }
}
