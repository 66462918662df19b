/*
 * Sends the game's requests to an in-process server and checks both what the callbacks get and
 * what is posted on the event bus. InitializeAsync starts the server, resets the engine's shared
 * state and points ServerSettings at the server; Listener then gathers three kinds of event into
 * _posts. Tests go through Ask when they expect an answer and Fail when they expect an error, and
 * both use Pump to run frames until one of the callbacks fires. DisposeAsync undoes the
 * process-wide settings, which would otherwise leak into the next test.
 */
using System.Diagnostics;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;
using ZorlunLaunch.Server;

namespace ZorlunLaunch.EndToEnd.Tests;

/// <summary>
/// Every request of the game read from the real server's answers: the wire names, the leaderboard's
/// bare array, the error texts, and the version check that raises the new-version popup.
/// </summary>
public sealed class RequestLayerTests : IAsyncLifetime
{
    private readonly string _serverData = Path.Combine(Path.GetTempPath(), "zorlun-e2e-server-" + Guid.NewGuid().ToString("N"));
    private readonly string _gameData = Path.Combine(Path.GetTempPath(), "zorlun-e2e-game-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared with Listener, which appends while frames run. Only its three event kinds arrive
    /// here, so an empty list says nothing about other events.
    /// </summary>
    private readonly List<object> _posts = new();
    private RunningGameServer _server = null!;
    private HeadlessHost _host = null!;
    private Listener _listener = null!;

    /// <summary>
    /// The order matters: Settings reads the addresses of a server that is already running, and
    /// Listener registers last, after the bus has been reset. Port 0 lets the system pick a free
    /// port.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await GameServerHost.StartAsync(new GameServerOptions { Urls = "http://127.0.0.1:0", DataDir = _serverData, LogRequests = false });
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
        DataFolder.Configure(_gameData);
        Log.ConsoleOutput = false;
        _host = new HeadlessHost();
        ServerSettings.Current = Settings(ServerSettings.Load().AccessToken);
        _listener = new Listener(_posts);
    }

    /// <summary>
    /// Requests are aborted while the server still runs, and the folders are deleted only after it
    /// has been disposed. A folder that can't be deleted because of an IOException is left behind
    /// and doesn't fail the test.
    /// </summary>
    public async Task DisposeAsync()
    {
        _listener.Dispose();
        Http.AbortAll();
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
        DataFolder.Configure(null);
        ServerSettings.ResetForTests();
        await _server.StopAsync();
        await _server.DisposeAsync();
        foreach (var folder in new[] { _serverData, _gameData })
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void A_character_its_place_the_board_maintenance_and_missions_read_as_the_game_expects()
    {
        var zorlun = Ask(new ZorlunInfoRequest("demo-zintra", "e2e-device-1"));
        Assert.Equal("Zintra", zorlun.ZorlunProfile!.GetZorlunType().ToString());
        Assert.NotNull(zorlun.UserProfile);
        Assert.True(zorlun.UserProfile!.TimeToRestartWeek > 0);
        // Assert.Single also shows that no error or version event came with the profile update.
        Assert.IsType<UserProfileUpdatedEvent>(Assert.Single(_posts));

        Assert.True(Ask(new LeaderboardPlaceRequest("demo-zintra")).Place >= 1);

        // Drops the events of the earlier requests, so the empty check below speaks for the
        // leaderboard request alone.
        _posts.Clear();
        var board = Ask(new LeaderboardRequest());
        Assert.NotEmpty(board.LeaderboardProfiles!);
        // Places must run 1, 2, 3 and so on in list order, with no gap and no shared place.
        Assert.Equal(Enumerable.Range(1, board.LeaderboardProfiles!.Count), board.LeaderboardProfiles.Select(p => p.Place));
        Assert.Empty(_posts);

        Assert.False(Ask(new MaintenanceCheckRequest()).Maintenance);
        var number = zorlun.ZorlunProfile.GetZorlunNumberId();
        Assert.False(Ask(new MissionCheckRequest(number, "zintra", _server.MissionBaseAddress.ToString())).OnMission);
    }

    [Fact]
    public void An_unknown_character_is_a_404_with_the_servers_text()
    {
        var error = Fail(new ZorlunInfoRequest("no-such-zorlun", "e2e-device-1"));

        Assert.Equal(404, error.StatusCode);
        Assert.False(string.IsNullOrEmpty(error.Message));
        Assert.NotEqual(NetworkRequestsHandler.SomethingWentWrongText, error.Message);
        // The callback and the bus must carry the same text, and it is posted exactly once.
        Assert.Equal([new NetworkErrorEvent(error.Message)], _posts.OfType<NetworkErrorEvent>());
    }

    [Fact]
    public void A_wrong_token_is_refused_with_the_network_error()
    {
        // Replaces the settings made in InitializeAsync; the addresses stay the same and only the
        // token differs, so the refusal can come from nothing else.
        ServerSettings.Current = Settings("wrong-token-00000000");

        var error = Fail(new MaintenanceCheckRequest());

        Assert.InRange(error.StatusCode, 400, 499);
        Assert.Single(_posts.OfType<NetworkErrorEvent>());
        Assert.Empty(_posts.OfType<InvalidVersionEvent>());
    }

    [Fact]
    public void An_outdated_version_raises_the_new_version_event_alone()
    {
        // A version of 0 in the component's settings makes the client count as outdated while
        // address and token stay valid.
        var handler = new GameObject("NetworkRequestsHandler").AddComponent<NetworkRequestsHandler>(h => h._versionSettings = new VersionCheckSettingsSO { AndroidVersion = 0 });

        var error = Fail(new MaintenanceCheckRequest());

        Assert.Equal(NetworkRequestsHandler.InvalidVersionText, error.Message);
        // Comparing the whole list of types also rules out a NetworkErrorEvent beside the version
        // event, which would mean two messages for one failure.
        Assert.Equal([typeof(InvalidVersionEvent)], _posts.Select(p => p.GetType()));
        Assert.Same(handler, NetworkRequestsHandler.Instance);
    }

    /// <summary>
    /// All three game endpoints get the same address, so whichever one the game selects leads to
    /// this server. The trailing slash is cut from that address, while the mission address keeps
    /// its own form.
    /// </summary>
    private ServerSettings Settings(string token)
    {
        var address = _server.BaseAddress.ToString().TrimEnd('/');
        return new ServerSettings
        {
            ReleaseEndpoint = address,
            DebugEndpoint = address,
            LocalEndpoint = address,
            MissionEndpoint = _server.MissionBaseAddress.ToString(),
            AccessToken = token,
        };
    }

    /// <summary>
    /// Waits for either callback, so a refused request fails at once with its error text instead of
    /// running into the time limit.
    /// </summary>
    private T Ask<T>(NetworkRequest<T> request)
        where T : NetworkResponse
    {
        T? answer = null;
        NetworkError? error = null;
        NetworkRequestsHandler.Send(request, r => answer = r, e => error = e);
        Pump(() => answer != null || error != null);
        Assert.True(answer != null, $"{request} failed: {error}");
        return answer!;
    }

    /// <summary>
    /// The mirror of Ask: an answer fails the test. Once that is ruled out, error must be set,
    /// because Pump returns only when one of the two callbacks has fired.
    /// </summary>
    private NetworkError Fail<T>(NetworkRequest<T> request)
        where T : NetworkResponse
    {
        var answered = false;
        NetworkError? error = null;
        NetworkRequestsHandler.Send(request, _ => answered = true, e => error = e);
        Pump(() => answered || error != null);
        Assert.False(answered, $"{request} was answered");
        return error!.Value;
    }

    /// <summary>
    /// Callbacks need frames to be delivered, so waiting without RunFrame would never end; the
    /// short sleep leaves the server time to work.
    /// </summary>
    private void Pump(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "no answer in 30 s");
            _host.RunFrame();
            Thread.Sleep(1);
        }
    }

    private sealed class Listener : IDisposable
    {
        private readonly List<object> _posts;

        /// <summary>
        /// Keeps the caller's list itself, not a copy, so the test sees events as they are added.
        /// </summary>
        public Listener(List<object> posts)
        {
            _posts = posts;
            OrvaneEventBus.Register(this);
        }

        public void Dispose() => OrvaneEventBus.UnRegister(this);

        [Subscribe] public void On(NetworkErrorEvent e) => _posts.Add(e);

        [Subscribe] public void On(InvalidVersionEvent e) => _posts.Add(e);

        [Subscribe] public void On(UserProfileUpdatedEvent e) => _posts.Add(e);
    }
}
