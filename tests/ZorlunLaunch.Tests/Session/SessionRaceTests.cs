/*
 * Runs the networked side of the session against a loopback server: loading a character, starting
 * a game, ending it and reporting the first flight. Session() places the request handler and the
 * SessionManager; RaceSession() also fills in the static session state, so a test can begin at a
 * later step. A test sets the server's reply, posts an event and calls _net.Pump, which keeps the
 * host going until the awaited state or event is there. Then it compares the requests, the
 * session's posts and the log. The expected post lists leave out the events a test posts itself.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Net;
using ZorlunLaunch.Tests.Launch;
using ZorlunLaunch.Tests.Net;
using static Orvane.Engine.Tests.Platform.LoopbackHttpServer;

namespace ZorlunLaunch.Tests.Session;

/// <summary>The session's race path against a loopback server, through the bus on the headless host.</summary>
public sealed class SessionRaceTests : IDisposable
{
    private const string Character = """{"zorlun":{"name":"Zintra #7","image":"img"},"user":{"balance":120,"tutorial":true,"upgrade_level":2,"game_played":3}}""";

    private static readonly TapOutputData[] TwoGoodTouches = [new(true, 0.5f, 2f), new(true, 0.9f, 6f)];

    private readonly NetScope _net = new();

    public void Dispose() => _net.Dispose();

    [Fact]
    public void A_known_character_initializes_the_session_after_its_profile_is_announced()
    {
        _net.Server.Respond = _ => Reply.Json(200, Character);
        Session();

        // The space and the slash have to be escaped to %20 and %2F in the request; a raw slash
        // would split the id into two path segments. The session itself keeps the id unescaped.
        OrvaneEventBus.Post(new SetZorlunIdEvent("z 7/a"));
        _net.Pump(() => SessionManager.SessionInitialized, "the session");

        var received = Assert.Single(_net.Server.RequestList);
        Assert.Equal($"/zorlun/z%207%2Fa/{DeviceId.Value}", received.Target);
        // UserProfileUpdatedEvent comes first, so the profile has been announced by the time the
        // session counts as initialized.
        Assert.Equal([nameof(UserProfileUpdatedEvent), nameof(UserProfileInitializedEvent)], _net.Posts.Names);
        Assert.Equal(120, _net.Posts.Of<UserProfileInitializedEvent>().Single().UserProfile!.Balance);
        Assert.Equal("Zintra #7", SessionManager.ZorlunProfile!.Name);
        Assert.Equal("z 7/a", SessionManager.ZorlunId);
        Assert.True(SessionManager.IsSessionReady);
    }

    [Theory]
    [InlineData(404, """{"error":"Zorlun not found"}""", false)] // the server does not know it: forgotten
    [InlineData(500, """{"error":"Database is down"}""", true)]  // the server failed: kept for the next try
    [InlineData(400, """{"error":"Bad device"}""", true)]
    public void A_failed_character_request_forgets_the_id_only_when_the_server_does_not_know_it(int status, string body, bool kept)
    {
        _net.Server.Respond = _ => Reply.Json(status, body);
        Session();

        OrvaneEventBus.Post(new SetZorlunIdEvent("z-7"));
        _net.Pump(() => _net.Posts.Count<NetworkErrorEvent>() > 0, "the error");

        // Memory and preference have to agree: an id dropped from one alone would live on in the
        // other.
        Assert.Equal(kept ? "z-7" : "", SessionManager.ZorlunId);
        Assert.Equal(kept ? "z-7" : "", Preferences.GetString(SessionManager.ZorlunIdKey, "?"));
        Assert.Equal(kept ? [nameof(NetworkErrorEvent)] : [nameof(ClearZorlunIdEvent), nameof(NetworkErrorEvent)], _net.Posts.Names);
        Assert.False(SessionManager.SessionInitialized);
        // Mind the direction: the logged text has to be part of the reply body, so it is the
        // server's own message that gets logged.
        Assert.Contains(_net.Launch.Errors, e => body.Contains(e, StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_cannot_be_reached_keeps_the_id_and_shows_the_error()
    {
        ServerSettings.Current = NetScope.Settings(NoServerByDefault.Address, timeoutSeconds: 1);
        Session();

        OrvaneEventBus.Post(new SetZorlunIdEvent("z-7"));
        _net.Pump(() => _net.Posts.Count<NetworkErrorEvent>() > 0, "the error");

        Assert.Equal("z-7", SessionManager.ZorlunId);
        // Without a reply there is no server message to show, so the general text takes its place.
        Assert.Equal([new NetworkErrorEvent(NetworkRequestsHandler.SomethingWentWrongText)], _net.Posts.Of<NetworkErrorEvent>());
    }

    /// <summary>
    /// Both replies come with status 200, so success by status is not enough: the first lacks
    /// zorlun, the second lacks user. The id stays, because the server did not call it unknown.
    /// </summary>
    [Theory]
    [InlineData("""{"user":{"balance":1}}""")]
    [InlineData("""{"zorlun":{"name":"Zintra #7"}}""")]
    public void A_character_answer_missing_its_character_or_player_is_an_error_not_a_session(string body)
    {
        _net.Server.Respond = _ => Reply.Json(200, body);
        Session();

        OrvaneEventBus.Post(new SetZorlunIdEvent("z-7"));
        _net.Pump(() => _net.Posts.Count<NetworkErrorEvent>() > 0, "the error");

        Assert.Equal([new NetworkErrorEvent(SessionManager.NoCharacterText)], _net.Posts.Of<NetworkErrorEvent>());
        Assert.Empty(_net.Posts.Of<UserProfileInitializedEvent>());
        Assert.False(SessionManager.SessionInitialized);
        Assert.Equal("z-7", SessionManager.ZorlunId);
    }

    [Fact]
    public void An_answer_for_a_character_the_session_left_is_dropped()
    {
        // Holds the reply back until the test has changed the mode. The wait is capped at ten
        // seconds, so a failing test cannot block the server for good.
        var release = new ManualResetEventSlim();
        _net.Server.Respond = _ =>
        {
            release.Wait(TimeSpan.FromSeconds(10));
            return Reply.Json(200, Character);
        };
        Session();
        OrvaneEventBus.Post(new SetZorlunIdEvent("old"));
        // The request has to have arrived before the mode changes, so that its reply is truly
        // outstanding.
        _net.Pump(() => !_net.Server.Requests.IsEmpty, "the request");

        // Meanwhile the player switched to practice: the practice session is built at once.
        LaunchScope.SetPracticeMode(true);
        // The id is the same as before, so comparing ids alone would not reveal the late reply as
        // outdated.
        OrvaneEventBus.Post(new SetZorlunIdEvent("old"));
        var practice = SessionManager.ZorlunProfile;
        release.Set();
        // Lets the late reply be handled before the checks; otherwise they could pass merely
        // because it had not come in yet.
        _net.PumpUntilQuiet();

        Assert.Same(practice, SessionManager.ZorlunProfile);
        Assert.Single(_net.Posts.Of<UserProfileInitializedEvent>());
        Assert.Contains("Zorlun answer for old dropped: the session moved on", _net.Launch.Ordinary);
    }

    [Fact]
    public void A_race_game_takes_its_targets_and_id_from_the_server()
    {
        _net.Server.Respond = _ => Reply.Json(200, """{"game_id":"g-1","games_today":4,"game_settings":[{"zone":1,"tap_percent":0.5,"time_to_show":1.0,"duration":2.0}],"user":{"game_played":4}}""");
        RaceSession("z-7");

        OrvaneEventBus.Post(new RequestTapDataEvent());
        // Unlike offline, nothing is posted until the server has answered.
        Assert.Empty(_net.Posts.All);
        _net.Pump(() => _net.Posts.Count<GameStartedEvent>() > 0, "the start");

        Assert.Equal($"/start/z-7/{DeviceId.Value}", Assert.Single(_net.Server.RequestList).Target);
        Assert.Equal([nameof(UserProfileUpdatedEvent), nameof(UpdateTapDataEvent), nameof(GameStartedEvent)], _net.Posts.Names);
        // zone, tap_percent, time_to_show and duration map onto the arguments in this order.
        Assert.Equal([new TapInputData(1, 0.5f, 1f, 2f)], _net.Posts.Of<UpdateTapDataEvent>().Single().Taps);
        Assert.Equal("g-1", SessionManager.GameId);
        Assert.Contains("Started game with id: g-1", _net.Launch.Ordinary);
    }

    /// <summary>
    /// A reply with status 200 still counts as a failure when the target list is empty or game_id
    /// is missing; a refusal shows the server's own text.
    /// </summary>
    [Theory]
    [InlineData(200, """{"game_id":"g-1","game_settings":[]}""", SessionManager.NoTargetsText)]
    [InlineData(200, """{"game_settings":[{"zone":0}]}""", SessionManager.NoTargetsText)]
    [InlineData(400, """{"error":"No launches left today"}""", "No launches left today")]
    public void A_game_that_does_not_start_posts_no_start_and_shows_why(int status, string body, string shown)
    {
        _net.Server.Respond = _ => Reply.Json(status, body);
        RaceSession("z-7");

        OrvaneEventBus.Post(new RequestTapDataEvent());
        _net.Pump(() => _net.Posts.Count<NetworkErrorEvent>() > 0, "the error");

        Assert.Equal([new NetworkErrorEvent(shown)], _net.Posts.Of<NetworkErrorEvent>());
        Assert.Empty(_net.Posts.Of<GameStartedEvent>());
        Assert.Contains(_net.Launch.Errors, e => e.StartsWith(SessionManager.FailedToStartGameText, StringComparison.Ordinal));
    }

    [Fact]
    public void A_landed_race_game_ends_with_the_servers_scores_and_money()
    {
        // Each result differs from its local counterpart, 310 against 300, 45 against 40 and 33
        // against 30, so a mix-up would show.
        _net.Server.Respond = _ => Reply.Json(200, """{"fly_score":310,"landing_score":45,"money_earned":33,"user":{"balance":153}}""");
        RaceSession("z-7", gameId: "g 1");
        OrvaneEventBus.Post(new UpdateAttemptsEvent(3, 10, true));
        OrvaneEventBus.Post(new FlightEndedEvent(true, 300, TwoGoodTouches));

        OrvaneEventBus.Post(new LandingCompletedEvent(40, 0.8f));
        // The money of the touches, 10 + 20, is posted at once from local values; the game end
        // waits for the reply and then reports the server's 33.
        Assert.Equal([nameof(AddMoneyEvent)], _net.Posts.Names);
        _net.Pump(() => _net.Posts.Count<GameEndedEvent>() > 0, "the end");

        var received = Assert.Single(_net.Server.RequestList);
        Assert.Equal("/end/g%201", received.Target);
        // The form body carries the touches as escaped JSON and the angle with a decimal point.
        // The property names, TapPercente included, are part of the request, so renaming one
        // changes what is sent.
        Assert.Equal(
            "taps=" + Uri.EscapeDataString("""[{"Success":true,"TapPercente":0.5,"time":2.0},{"Success":true,"TapPercente":0.9,"time":6.0}]""") + "&landing_angle=0.8",
            received.Body);
        Assert.Equal([nameof(AddMoneyEvent), nameof(UserProfileUpdatedEvent), nameof(GameEndedEvent)], _net.Posts.Names);
        Assert.Equal(new AddMoneyEvent(30), _net.Posts.Of<AddMoneyEvent>().Single());
        // Attempt 3 comes from the UpdateAttemptsEvent above; the reply carries none.
        Assert.Equal(new GameEndedEvent(true, 310, 45, true, 33, 3), _net.Posts.Of<GameEndedEvent>().Single());
        Assert.Contains("server - fly: 310, landing: 45\nlocal - fly: 300, landing: 40", _net.Launch.Ordinary);
    }

    [Fact]
    public void A_game_end_the_server_never_takes_posts_no_game_end()
    {
        _net.Server.Respond = _ => Reply.Json(500, """{"error":"Try later"}""");
        RaceSession("z-7", gameId: "g-1");

        OrvaneEventBus.Post(new FlightEndedEvent(false, 120, TwoGoodTouches));
        _net.Pump(() => _net.Posts.Count<NetworkErrorEvent>() > 0, "the error");
        // A few more frames after the error, so that a game end posted late would still be caught.
        _net.Host.RunFrames(3);

        Assert.Empty(_net.Posts.Of<GameEndedEvent>());
        Assert.Equal([new NetworkErrorEvent("Try later")], _net.Posts.Of<NetworkErrorEvent>());
        Assert.Contains(SessionManager.FailedToEndGameText, _net.Launch.Errors);
    }

    [Fact]
    public void A_landed_first_flight_tells_the_server_the_tutorial_is_done_and_then_ends()
    {
        _net.Server.Respond = _ => Reply.Json(200, """{"user":{"tutorial":true,"balance":30}}""");
        RaceSession("z-7", tutorialDone: false);
        OrvaneEventBus.Post(new FlightEndedEvent(true, 200, TwoGoodTouches));

        OrvaneEventBus.Post(new LandingCompletedEvent(40, 1f));
        _net.Pump(() => _net.Posts.Count<GameEndedEvent>() > 0, "the end");

        // The first flight goes to /tutorial with the character id, not to /end with a game id.
        // Its reply brings no scores, so the game end reports the local 200, 40 and 30.
        Assert.Equal("/tutorial/z-7", Assert.Single(_net.Server.RequestList).Target);
        Assert.Equal(
            [nameof(AddMoneyEvent), nameof(UserProfileUpdatedEvent), nameof(FlightTutorialCompletedEvent), nameof(GameEndedEvent)],
            _net.Posts.Names);
        Assert.Equal(new GameEndedEvent(true, 200, 40, true, 30, 0), _net.Posts.Of<GameEndedEvent>().Single());
    }

    [Fact]
    public void A_failed_first_flight_asks_nothing_and_ends_at_once()
    {
        RaceSession("z-7", tutorialDone: false);

        OrvaneEventBus.Post(new FlightEndedEvent(false, 50, TwoGoodTouches));

        // Two good touches still earn 0 on a failed first flight, and -1 takes the place of the
        // attempt number. The event is there without pumping.
        Assert.Equal([new GameEndedEvent(false, 50, 0, true, 0, -1)], _net.Posts.Of<GameEndedEvent>());
        // An unwanted request would need time to reach the server, so a few frames pass before the
        // check.
        _net.Host.RunFrames(5);
        Assert.Empty(_net.Server.Requests);
    }

    /// <summary>
    /// Writes the static state directly instead of loading a character, so that the server's
    /// request list holds just the request under test.
    /// </summary>
    private void RaceSession(string id, string gameId = "g-1", bool tutorialDone = true)
    {
        Session();
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.ZorlunId), id);
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.SessionInitialized), true);
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.GameId), gameId);
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.ZorlunProfile), new ZorlunProfile { Name = "Zintra #7" });
        LaunchScope.SetFlightTutorialCompleted(tutorialDone);
    }

    /// <summary>
    /// Handler and session share one settings object. The handler is placed first, so it exists
    /// before the session can send anything.
    /// </summary>
    private void Session()
    {
        var settings = NetScope.NetworkSettings();
        _net.PlaceHandler(settings);
        new GameObject("SessionManager").AddComponent<SessionManager>(s =>
        {
            s._spaceShipList = new PlayerRig(startPlayer: false).List;
            s._gameSettings = settings;
            s._balanceSettings = PlayerRig.Balance;
        });
    }
}
