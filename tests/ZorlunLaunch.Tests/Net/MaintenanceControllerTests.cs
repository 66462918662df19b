/*
 * Checks when MaintenanceController asks the server about maintenance and which events it posts
 * from the answers. The requests are real HTTP calls to a loopback server, so tests run engine
 * time forward and then pump frames until a request or an answer has come through. Background
 * checks need a session, which RaceMenu sets up, while the on-demand tests call the static
 * CheckForMaintenance and collect what its callback hears. Helpers swap the server's answer
 * between checks.
 */
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;
using ZorlunLaunch.Tests.Launch;
using static Orvane.Engine.Tests.Platform.LoopbackHttpServer;

namespace ZorlunLaunch.Tests.Net;

public sealed class MaintenanceControllerTests : IDisposable
{
    private readonly NetScope _net = new();
    /// <summary>
    /// Read by the responder when a request arrives, so assigning it changes later replies without
    /// touching the server.
    /// </summary>
    private string _answer = """{"maintenance":false,"maintenance_ends":null}""";

    public MaintenanceControllerTests()
    {
        // Replaces the reply before the handler is placed, so even the first request gets a
        // maintenance answer.
        _net.Server.Respond = _ => Reply.Json(200, _answer);
        _net.PlaceHandler();
    }

    public void Dispose() => _net.Dispose();

    [Fact]
    public void The_background_check_asks_after_30_seconds_of_race_menu_and_again_30_seconds_after_each_answer()
    {
        Controller();
        RaceMenu();

        _net.Host.RunSeconds(29.5);
        Assert.Empty(_net.Server.Requests);
        // Brings the total to 30.1 s, just over the interval; the 29.5 s before it must stay
        // silent.
        _net.Host.RunSeconds(0.6);
        _net.Pump(() => _net.Server.Requests.Count == 1, "the first check");
        Assert.Equal(("POST", "/maintenance"), (_net.Server.RequestList[0].Method, _net.Server.RequestList[0].Target));
        // The server counts a request on arrival, before the client has its answer. The next 30
        // seconds run from the answer, so it has to be taken in first.
        _net.PumpUntilQuiet();

        _net.Host.RunSeconds(29.5);
        Assert.Single(_net.Server.Requests);
        _net.Host.RunSeconds(0.6);
        _net.Pump(() => _net.Server.Requests.Count == 2, "the second check");
    }

    [Theory]
    [InlineData("game")]
    [InlineData("practice")]
    [InlineData("no session")]
    [InlineData("offline")]
    public void No_time_counts_and_nothing_is_asked_while_checking_is_not_allowed(string state)
    {
        // The offline case is settled here through the settings, which is why the switch below has
        // no branch for it.
        var controller = Controller(network: state != "offline");
        RaceMenu();
        switch (state)
        {
            case "game":
                OrvaneEventBus.Post(new GameStartedEvent());
                break;
            case "practice":
                LaunchScope.SetPracticeMode(true);
                break;
            case "no session":
                LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.SessionInitialized), false);
                break;
        }

        // Forty seconds are longer than the interval, so a clock that was running would have led
        // to a request.
        _net.Host.RunSeconds(40);
        Assert.Empty(_net.Server.Requests);
        // Exact equality shows that the countdown stood still from the first frame, not merely
        // that the request was held back.
        Assert.Equal(MaintenanceController._secondsToCheck, controller._timer);
    }

    [Fact]
    public void A_game_that_ends_or_is_left_lets_the_clock_run_again()
    {
        var controller = Controller();
        RaceMenu();
        OrvaneEventBus.Post(new GameStartedEvent());
        OrvaneEventBus.Post(new GameEndedEvent(true, 1, 1, true, 0, 0));
        Assert.False(controller._gameInProgress);

        // A game whose end never reached the server: the error popup's way back ends it here too.
        OrvaneEventBus.Post(new GameStartedEvent());
        OrvaneEventBus.Post(new ReturnToMenuEvent());
        Assert.False(controller._gameInProgress);
    }

    [Fact]
    public void A_week_restart_checks_at_the_next_allowed_frame()
    {
        Controller();
        RaceMenu();
        _net.Host.RunSeconds(1);

        // Only one second of the 30 has passed, so the request comes from the restart and not from
        // the regular interval.
        OrvaneEventBus.Post(new ServerRestartEvent());
        _net.Host.RunFrame();

        _net.Pump(() => _net.Server.Requests.Count == 1, "the check");
    }

    [Fact]
    public void Background_answers_announce_each_change_once()
    {
        var controller = Controller();
        RaceMenu();

        // Five answers give three events. The first turns maintenance on without an end time; the
        // second adds 600 but changes no state, so it stays silent. The third ends it, the fourth
        // repeats that, and the fifth starts it again with 90.
        Check(controller, """{"maintenance":true,"maintenance_ends":null}""");
        Check(controller, """{"maintenance":true,"maintenance_ends":600}""");
        Assert.True(MaintenanceController.MaintenanceOn);
        Check(controller, """{"maintenance":false}""");
        Check(controller, """{"maintenance":false}""");
        Check(controller, """{"maintenance":true,"maintenance_ends":90}""");

        Assert.Equal(
            [new MaintenanceModeStartedEvent(false, null), default(MaintenanceModeEndedEvent), new MaintenanceModeStartedEvent(true, 90)],
            _net.Posts.All.Where(p => p is MaintenanceModeStartedEvent or MaintenanceModeEndedEvent));
    }

    [Fact]
    public void A_failed_background_check_waits_30_seconds_again()
    {
        _net.Server.Respond = _ => Reply.Json(400, """{"error":"down"}""");
        var controller = Controller();
        RaceMenu();
        // Makes the check due at once instead of after 30 seconds.
        controller._timer = 0f;

        _net.Pump(() => _net.Posts.Count<NetworkErrorEvent>() == 1, "the failure");

        // The flag has to drop after a failure too, or it would hold back later checks. The range
        // below allows for time already counted since the clock was set back.
        Assert.False(controller._requestInProgress);
        Assert.InRange(controller._timer, 29f, 30f);
        Assert.False(MaintenanceController.MaintenanceOn);
    }

    [Fact]
    public void On_demand_during_maintenance_answers_true_at_once_and_announces_it_again_while_it_lasts()
    {
        // RaceMenu is not called, so no background check mixes its requests and events with the
        // on-demand ones.
        Controller();
        _answer = """{"maintenance":true,"maintenance_ends":60}""";
        var heard = new List<bool>();

        Demand(heard);
        Demand(heard);

        Assert.Equal([true, true], heard);
        Assert.Equal(2, _net.Posts.Count<MaintenanceModeStartedEvent>());

        // Over now: the first press still hears true and nothing ends; the next one may launch.
        _answer = """{"maintenance":false}""";
        // This press hears true from the state already known, while the request it sends brings
        // the news that maintenance is over. Only the next press, which has to wait for the
        // server, hears false.
        Demand(heard);
        Demand(heard);

        Assert.Equal([true, true, true, false], heard);
        Assert.Empty(_net.Posts.Of<MaintenanceModeEndedEvent>());
        Assert.False(MaintenanceController.MaintenanceOn);
    }

    [Fact]
    public void A_failed_on_demand_check_never_answers()
    {
        _net.Server.Respond = _ => Reply.Json(500, """{"error":"Server error"}""");
        var heard = new List<bool>();

        MaintenanceController.CheckForMaintenance(heard.Add);
        _net.Pump(() => _net.Posts.Count<NetworkErrorEvent>() == 1, "the failure");
        // Gives a late callback a chance to arrive before the list is found empty.
        _net.Host.RunFrames(3);

        Assert.Empty(heard);
        Assert.Contains("Server error", _net.Launch.Errors);
        // The test places no controller, yet Instance has to be set once the static call has run.
        Assert.NotNull(MaintenanceController.Instance);
    }

    [Fact]
    public void Only_the_first_controller_lives()
    {
        var first = Controller();
        var copy = new GameObject("copy").AddComponent<MaintenanceController>();
        // The second controller is checked only after a frame has run, which gives its removal
        // time to take effect.
        _net.Host.RunFrame();

        Assert.True(copy.IsDestroyed);
        Assert.Same(first, MaintenanceController.Instance);
    }

    private void Demand(List<bool> heard)
    {
        var count = heard.Count;
        MaintenanceController.CheckForMaintenance(heard.Add);
        _net.Pump(() => heard.Count > count, "the answer");
        // The callback may come at once, before the server has replied. Waiting for the request to
        // finish keeps the next press from acting on the old state.
        _net.PumpUntilQuiet();
    }

    /// <summary>
    /// Forces one background check with the given answer by running the countdown out. The count is
    /// taken beforehand so that earlier requests do not satisfy the wait, and one more frame runs
    /// after the answer so that its events are posted before the caller looks.
    /// </summary>
    private void Check(MaintenanceController controller, string answer)
    {
        _answer = answer;
        var count = _net.Server.Requests.Count;
        controller._timer = 0f;
        _net.Pump(() => _net.Server.Requests.Count > count, "the check");
        _net.PumpUntilQuiet();
        _net.Host.RunFrame();
    }

    /// <summary>
    /// Network is the setting that allows requests at all; with false the controller never starts
    /// its countdown.
    /// </summary>
    private MaintenanceController Controller(bool network = true)
    {
        var settings = LaunchScope.Settings(network, boarding: false);
        return new GameObject("MaintenanceController").AddComponent<MaintenanceController>(m => m._gameSettings = settings);
    }

    /// <summary>
    /// Sets the static session state that lets the countdown run. Cases that block checking call
    /// this first and then take one condition away.
    /// </summary>
    private static void RaceMenu()
    {
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.ZorlunId), "z-1");
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.SessionInitialized), true);
    }
}
