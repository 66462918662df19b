/*
 * Sends real requests over HTTP to a loopback server and checks what the server receives, what the
 * caller hears and which events the game gets. NetScope holds the server, the engine host, the
 * captured log and the recorded posts. A typical test sets Server.Respond, sends, then pumps
 * frames until a condition holds, because callbacks arrive in a later frame and not inside the
 * send call. The handler instance, the server settings and the build flag are static, so tests
 * replace them before sending, and the scope is disposed after each test.
 */
using System.Net;
using System.Net.Sockets;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Net;
using static Orvane.Engine.Tests.Platform.LoopbackHttpServer;

namespace ZorlunLaunch.Tests.Net;

public sealed class NetworkRequestsHandlerTests : IDisposable
{
    /// <summary>
    /// General text, heard when a failure brings no usable error text of its own.
    /// </summary>
    private const string Wrong = NetworkRequestsHandler.SomethingWentWrongText;
    /// <summary>
    /// Heard when the status means success but the body cannot be read as the expected answer.
    /// </summary>
    private const string Unread = NetworkRequestsHandler.FailedToDeserializeText;
    /// <summary>
    /// Goes to the error log and not to the caller, who gets the general text instead.
    /// </summary>
    private const string ParseLog = NetworkRequestsHandler.FailedToParseErrorText;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the server, the posts and the call
    /// list start empty.
    /// </summary>
    private readonly NetScope _net = new();
    /// <summary>
    /// Both callbacks of Send write here, so one list comparison shows which callback ran, with
    /// what text, and that it ran once.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// The handler is placed before the test body runs, so Instance is set there. Tests that need
    /// none destroy it first.
    /// </summary>
    public NetworkRequestsHandlerTests() => _net.PlaceHandler();

    public void Dispose() => _net.Dispose();

    // status, body → what the caller hears ("ok" or the error text), the event posted, whether the
    // error log says the error body could not be parsed
    public static TheoryData<int, string, string, string, bool> Outcomes => new()
    {
        { 200, """{"user":{"balance":5}}""", "ok 5", nameof(UserProfileUpdatedEvent), false },
        { 200, """{"USER":{"BALANCE":7},"unknown":[1,2]}""", "ok 7", nameof(UserProfileUpdatedEvent), false },
        { 200, """{"zorlun":{"name":"Quibb #3"}}""", "ok none", "", false },
        { 204, "", Unread, nameof(NetworkErrorEvent), false },
        { 200, "null", Unread, nameof(NetworkErrorEvent), false },
        { 200, "<html>", Unread, nameof(NetworkErrorEvent), false },
        { 200, """{"user":5}""", Unread, nameof(NetworkErrorEvent), false },
        { 400, """{"error":"Unknown zorlun"}""", "Unknown zorlun", nameof(NetworkErrorEvent), false },
        { 403, """{"ERROR":"No access"}""", "No access", nameof(NetworkErrorEvent), false },
        { 400, """{"error":""}""", Wrong, nameof(NetworkErrorEvent), false },
        { 400, """{"error":null}""", Wrong, nameof(NetworkErrorEvent), false },
        { 400, """{"message":"x"}""", Wrong, nameof(NetworkErrorEvent), false },
        { 500, "", Wrong, nameof(NetworkErrorEvent), true },
        { 502, "Bad gateway", Wrong, nameof(NetworkErrorEvent), true },
        { 500, "null", Wrong, nameof(NetworkErrorEvent), true },
        { 500, """{"error":7}""", Wrong, nameof(NetworkErrorEvent), true },
        { 426, """{"error":"Invalid application version!"}""", "Invalid application version!", nameof(InvalidVersionEvent), false },
        { 400, """{"error":"invalid application version!"}""", "invalid application version!", nameof(NetworkErrorEvent), false },
    };

    /// <summary>
    /// A success body must yield an object: empty text, "null", HTML and a mistyped member all end
    /// in the unread text. For a failure status, a non-empty error text is passed on as it is,
    /// while an empty, null or missing one becomes the general text without a parse log. The parse
    /// log appears when the error body itself gives no object, as with "", "null" or an error that
    /// is a number.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Every_outcome_reaches_one_callback_and_the_game_once(int status, string body, string heard, string posted, bool parseLogged)
    {
        _net.Server.Respond = _ => Reply.Json(status, body);

        Send(new ZorlunInfoRequest("z-1", "dev-1"));
        _net.Pump(() => _calls.Count > 0, "a callback");
        // A second callback or event would come in a later frame, so three more frames run before
        // the lists are compared.
        _net.Host.RunFrames(3);

        Assert.Equal([heard], _calls);
        // The whole list of posts is compared, so an extra event fails the row. A success without
        // a profile posts nothing.
        Assert.Equal(posted.Length == 0 ? [] : [posted], _net.Posts.Names);
        if (posted == nameof(NetworkErrorEvent))
        {
            Assert.Equal(new NetworkErrorEvent(heard), Assert.Single(_net.Posts.Of<NetworkErrorEvent>()));
        }

        // Checked in both directions: the entry must also be absent where the row says false.
        Assert.Equal(parseLogged, _net.Launch.Errors.Contains(ParseLog));
        if (heard == Unread)
        {
            Assert.Contains(_net.Launch.Errors, l => l.StartsWith("POST zorlun/z-1/dev-1: the answer could not be read as ZorlunInfoResponse", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_post_sends_the_form_in_order_with_the_token_and_version_headers()
    {
        // The second value holds "&" and "=" on purpose. Sent unencoded, "0.5&x=1" would reach the
        // server as two fields, landing angle and x.
        var request = new NetworkRequest<NetworkResponse>("custom/path").AddArg("taps", "[{\"a\":1.0}]").AddArg("landing angle", "0.5&x=1");

        NetworkRequestsHandler.SendRequest(request);
        _net.PumpUntilQuiet();

        var received = Assert.Single(_net.Server.RequestList);
        Assert.Equal(("POST", "/custom/path"), (received.Method, received.Target));
        Assert.Equal("taps=%5B%7B%22a%22%3A1.0%7D%5D&landing%20angle=0.5%26x%3D1", received.Body);
        Assert.Equal("application/x-www-form-urlencoded", received.Header("Content-Type"));
        Assert.Equal(NetScope.Token, received.Header("x-access-token"));
        Assert.Equal("android/1", received.Header("App-Version"));
    }

    [Fact]
    public void A_get_to_a_complete_address_ignores_the_base_and_sends_no_headers_or_arguments()
    {
        // The base points nowhere: only the complete address can be reached.
        var mission = _net.Server.BaseAddress + "/mission/";
        ServerSettings.Current = NetScope.Settings("http://127.0.0.1:1");
        var request = new MissionCheckRequest(7, "zintra", mission);
        // The argument is accepted into Args, but a GET carries it neither in the query nor in the
        // body.
        request.AddArg("ignored", "1");
        _net.Server.Respond = _ => Reply.Json(200, """{"On_Mission":true}""");
        // Null means no answer yet, which the pump below can tell from an answer of false.
        bool? onMission = null;

        NetworkRequestsHandler.SendRequest(request, r => onMission = r.OnMission);
        _net.Pump(() => onMission != null);

        var received = Assert.Single(_net.Server.RequestList);
        Assert.Equal(("GET", "/mission/zorlun/on-mission/7/zintra", ""), (received.Method, received.Target, received.Body));
        // The access token goes with requests relative to the base, not with one that names its
        // own complete address.
        Assert.False(received.HasHeader("x-access-token"));
        Assert.False(received.HasHeader("App-Version"));
        Assert.True(onMission);
    }

    [Fact]
    public void Ids_reach_the_server_as_single_encoded_segments()
    {
        // The second id is a dot segment. Left as "..", it would be resolved as a step up and the
        // path would lose its first id.
        NetworkRequestsHandler.SendRequest(new ZorlunInfoRequest("a b/../c?d=1#e", ".."));
        _net.PumpUntilQuiet();

        Assert.Equal("/zorlun/a%20b%2F..%2Fc%3Fd%3D1%23e/%2E%2E", Assert.Single(_net.Server.RequestList).Target);
    }

    /// <summary>
    /// The release switch wins over the local one, and a build that is not a debug build goes to
    /// release whatever the switches say. Only a debug build with the release switch off looks at
    /// the local switch: on gives local, off gives debug.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, "release")]
    [InlineData(true, true, true, "release")]
    [InlineData(false, false, true, "debug")]
    [InlineData(false, true, true, "local")]
    [InlineData(false, true, false, "release")] // a release build always talks to the release server
    [InlineData(false, false, false, "release")]
    public void The_base_address_follows_the_switches_and_the_build(bool useRelease, bool localAsDebug, bool debugBuild, string chosen)
    {
        // The build flag is static, so the finally block puts it back even when an assertion
        // fails.
        BuildInfo.IsDebugBuild = debugBuild;
        try
        {
            // GetAddress is called on this object directly, since Instance is still the handler
            // placed by the constructor. No frame runs in between: a second handler does not
            // survive one.
            var handler = new GameObject("handler").AddComponent<NetworkRequestsHandler>(h =>
            {
                h._gameSettings = new GameSettings(new GameSettings.Switches { UseNetworkRequests = true, UseReleaseNetworkEndpoint = useRelease, UseLocalhostAsDebug = localAsDebug });
                h._serverSettings = new ServerSettings { ReleaseEndpoint = "https://release.test", DebugEndpoint = "https://debug.test", LocalEndpoint = "http://127.0.0.1:8000" };
            });
            var expected = chosen switch { "release" => "https://release.test", "debug" => "https://debug.test", _ => "http://127.0.0.1:8000" };

            Assert.Equal(expected + "/maintenance", handler.GetAddress("maintenance"));
            // A complete address comes back unchanged under every combination in the table.
            Assert.Equal("http://elsewhere.test/x", handler.GetAddress("http://elsewhere.test/x"));
        }
        finally
        {
            BuildInfo.ResetForTests();
        }
    }

    [Fact]
    public void A_profile_is_announced_before_the_caller_hears_of_it()
    {
        _net.Server.Respond = _ => Reply.Json(200, """{"user":{"balance":9,"upgrade_level":2}}""");
        var order = new List<string>();
        // The bus is static and would go on calling the listener after the test, so the using
        // declaration unregisters it.
        using var listener = new ProfileListener(order);

        NetworkRequestsHandler.SendRequest(new UpgradeRequest("z-1"), r => order.Add("success " + r.UserProfile!.UpgradeLevel));
        // Waits for both entries and leaves the order to the assertion. Callers may rely on it:
        // the profile event has been handled by the time their callback runs.
        _net.Pump(() => order.Count >= 2);

        Assert.Equal(["profile 9", "success 2"], order);
    }

    [Fact]
    public void A_leaderboard_is_read_from_its_bare_array_and_announces_no_profile()
    {
        _net.Server.Respond = _ => Reply.Json(200, """[{"place":1,"score":900,"playedGames":4,"zorlunInfo":{"name":"Quibb #3"}},{"place":2,"score":500}]""");
        LeaderboardResponse? answer = null;

        NetworkRequestsHandler.SendRequest(new LeaderboardRequest(), r => answer = r);
        _net.Pump(() => answer != null);
        // Gives a wrongly posted event two frames to show up before the list is checked for being
        // empty.
        _net.Host.RunFrames(2);

        Assert.Equal([(1, 900), (2, 500)], answer!.LeaderboardProfiles!.Select(p => (p.Place, p.Score)));
        Assert.Equal("Quibb #3", answer.LeaderboardProfiles![0].ZorlunProfile!.Name);
        Assert.Null(answer.UserProfile);
        Assert.Empty(_net.Posts.All);
    }

    [Fact]
    public void Callbacks_come_in_a_later_frame_and_a_missing_handler_is_made_on_demand()
    {
        // Instance is checked for null only after a frame has run, so that the destruction has
        // taken effect.
        GameObject.Destroy(NetworkRequestsHandler.Instance!.GameObject);
        _net.Host.RunFrame();
        Assert.Null(NetworkRequestsHandler.Instance);
        var frameSent = Time.FrameCount;
        var frameHeard = -1;

        NetworkRequestsHandler.SendRequest(new MaintenanceCheckRequest(), _ => frameHeard = Time.FrameCount);

        // The replacement is made inside SendRequest, so it is there as soon as the call returns,
        // while the callback has not run yet.
        Assert.Equal("NetworkRequestsHandler", NetworkRequestsHandler.Instance!.Name);
        Assert.Equal(-1, frameHeard);
        _net.Pump(() => frameHeard >= 0);
        Assert.True(frameHeard > frameSent);
    }

    [Fact]
    public void Only_the_first_handler_lives()
    {
        var first = NetworkRequestsHandler.Instance!;
        // The newcomer is the one to go: after a frame it is destroyed and Instance still points
        // at the first.
        var copy = new GameObject("copy").AddComponent<NetworkRequestsHandler>();
        _net.Host.RunFrame();

        Assert.True(copy.IsDestroyed);
        Assert.Same(first, NetworkRequestsHandler.Instance);
    }

    [Theory]
    [InlineData(true, 3)]   // the character request may be asked again
    [InlineData(false, 1)]  // a game start never is: it would start a second game
    public void A_silent_server_times_out_on_the_error_path_after_the_allowed_tries(bool idempotent, int attempts)
    {
        // Each try gives up after 0.2 s while the answer takes 20 s, so three tries need at least
        // 0.6 s. The settings are replaced after the handler was placed and still apply to the
        // request.
        ServerSettings.Current = NetScope.Settings(_net.Server.BaseAddress, timeoutSeconds: 0.2);
        _net.Server.Respond = _ => Reply.After(TimeSpan.FromSeconds(20));

        if (idempotent)
        {
            Send(new ZorlunInfoRequest("z-1", "dev"));
        }
        else
        {
            Send(new GameStartRequest("z-1", "dev"));
        }

        _net.Pump(() => _calls.Count > 0, "the time-out");

        Assert.Equal([Wrong], _calls);
        // Three tries still make one failure: the caller and the game hear of it once.
        Assert.Equal([new NetworkErrorEvent(Wrong)], _net.Posts.Of<NetworkErrorEvent>());
        Assert.Equal(attempts, _net.Server.Requests.Count);
        Assert.Contains(_net.Launch.Errors, l => l.Contains($"failed after {attempts} attempt(s): no answer within 0.2 s", StringComparison.Ordinal));
        // A time-out leaves no body to parse, so it ends like an unreadable error body, with the
        // log entry and the general text.
        Assert.Contains(ParseLog, _net.Launch.Errors);
    }

    [Fact]
    public void A_server_left_for_its_first_use_starts_at_the_first_request_which_waits_for_it_frame_by_frame()
    {
        // Drops the settings the scope has put in place, which would leave nothing to start on
        // first use.
        ServerSettings.ResetForTests();
        using var open = new ManualResetEventSlim();
        // The counter and the flag below may be touched from different threads, hence the
        // interlocked and volatile access.
        var starts = 0;
        var started = false;
        ServerSettings.StartHostOnFirstUse(() =>
        {
            Interlocked.Increment(ref starts);
            return Task.Run(() =>
            {
                // Opened by the test; the fallback only keeps a blocking main thread from hanging the run.
                open.Wait(TimeSpan.FromSeconds(20));
                // The address is set before the task ends, so the requests that wait for the task
                // find it when they go on.
                ServerSettings.Current = NetScope.Settings(_net.Server.BaseAddress);
                Volatile.Write(ref started, true);
            });
        });

        // A scene's handler made meanwhile does not start the server by itself.
        GameObject.Destroy(NetworkRequestsHandler.Instance!.GameObject);
        _net.Host.RunFrame();
        _net.PlaceHandler();
        _net.Host.RunFrame();
        Assert.Equal(0, starts);

        // Two requests are sent before the server is up, to show that they share one start and
        // that both are kept until it is done.
        Send(new MaintenanceCheckRequest());
        Send(new MaintenanceCheckRequest());
        for (var frame = 0; frame < 5; frame++)
        {
            _net.Host.RunFrame();
        }

        // Frames went on while the server was still starting: nobody waited for it on the main thread.
        Assert.False(Volatile.Read(ref started));
        Assert.Equal(1, starts);
        Assert.Empty(_calls);
        Assert.Empty(_net.Server.Requests);
        open.Set();
        _net.Pump(() => _calls.Count == 2, "both answers");

        Assert.All(_calls, call => Assert.StartsWith("ok", call, StringComparison.Ordinal));
        Assert.Equal(2, _net.Server.Requests.Count);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void An_unreachable_server_takes_the_error_path_with_the_general_text()
    {
        ServerSettings.Current = NetScope.Settings($"http://127.0.0.1:{ClosedPort()}");

        Send(new MaintenanceCheckRequest());
        _net.Pump(() => _calls.Count > 0, "the failure");

        Assert.Equal([Wrong], _calls);
        Assert.Equal([nameof(NetworkErrorEvent)], _net.Posts.Names);
        Assert.Contains(ParseLog, _net.Launch.Errors);
        // A refused connection is retried like a silent server, since a maintenance check may be
        // repeated.
        Assert.Contains(_net.Launch.Errors, l => l.StartsWith("POST maintenance failed after 3 attempt(s)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_flaky_idempotent_request_gets_through_on_a_retry()
    {
        var calls = 0;
        // Requests 1 and 2 get a 503 and request 3 gets the place. The responder runs outside the
        // test method, so the count is interlocked.
        _net.Server.Respond = _ => Interlocked.Increment(ref calls) < 3 ? Reply.Json(503, "") : Reply.Json(200, """{"place_in_leader":4}""");
        var place = 0;

        NetworkRequestsHandler.SendRequest(new LeaderboardPlaceRequest("z-1"), r => place = r.Place);
        _net.Pump(() => place != 0);

        Assert.Equal(4, place);
        Assert.Equal(3, calls);
        // Failures that a later try makes good are not announced to the game.
        Assert.Empty(_net.Posts.All);
    }

    [Fact]
    public void The_status_of_a_failure_reaches_callers_that_ask_for_it()
    {
        _net.Server.Respond = _ => Reply.Json(404, """{"error":"Zorlun not found"}""");
        NetworkError? heard = null;

        // Send hands its error callback the text and the status, where SendRequest gives the text
        // alone. The success callback may be null.
        NetworkRequestsHandler.Send(new ZorlunInfoRequest("z-1", "d"), null, e => heard = e);
        _net.Pump(() => heard != null);

        Assert.Equal(new NetworkError("Zorlun not found", 404), heard);
        Assert.True(heard!.Value.IsNotFound);
    }

    [Fact]
    public void A_request_with_no_callbacks_still_reports_its_failure_to_the_game()
    {
        _net.Server.Respond = _ => Reply.Json(400, """{"error":"Not enough money"}""");

        NetworkRequestsHandler.SendRequest(new UpgradeRequest("z-1"));
        _net.Pump(() => _net.Posts.All.Count > 0);

        // The event does not depend on callbacks, so a request sent without them cannot fail
        // unnoticed.
        Assert.Equal([new NetworkErrorEvent("Not enough money")], _net.Posts.Of<NetworkErrorEvent>());
    }

    /// <summary>
    /// Records an answer as "ok" plus the balance, or "ok none" when it has no profile, and a
    /// failure as its bare text. The invariant culture keeps the number's text the same on every
    /// machine.
    /// </summary>
    private void Send<T>(NetworkRequest<T> request)
        where T : NetworkResponse =>
        NetworkRequestsHandler.SendRequest(
            request,
            r => _calls.Add("ok " + (r.UserProfile == null ? "none" : r.UserProfile.Balance.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            e => _calls.Add(e));

    /// <summary>
    /// Port 0 lets the system pick a free port. Once the listener is stopped nothing listens there,
    /// so a connection is refused at once instead of timing out.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Registered on the bus from construction to Dispose. It writes to the list that the test's
    /// success callback also uses, which is what makes the order visible.
    /// </summary>
    private sealed class ProfileListener : IDisposable
    {
        private readonly List<string> _order;

        public ProfileListener(List<string> order)
        {
            _order = order;
            Tessaro.OrvaneEventBus.Register(this);
        }

        public void Dispose() => Tessaro.OrvaneEventBus.UnRegister(this);

        [Tessaro.Subscribe]
        public void On(UserProfileUpdatedEvent e) => _order.Add("profile " + e.UserProfile!.Balance);
    }
}
