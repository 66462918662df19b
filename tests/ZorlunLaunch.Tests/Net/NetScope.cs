using System.Diagnostics;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Tests.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Net;
using ZorlunLaunch.Tests.Launch;

namespace ZorlunLaunch.Tests.Net;

/// <summary>
/// A clean headless engine (<see cref="LaunchScope"/>) whose game server is a loopback test server on a
/// free port: the server settings point every address at it, and the request handler is placed. Frames
/// are pumped with a little real time between them, since answers come from another thread.
/// </summary>
public sealed class NetScope : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public NetScope(Func<LoopbackHttpServer.Received, LoopbackHttpServer.Reply>? respond = null, double timeoutSeconds = 10)
    {
        Launch = new LaunchScope();
        Server = new LoopbackHttpServer(respond);
        ServerSettings.Current = Settings(Server.BaseAddress, timeoutSeconds);
        Posts = new NetPosts();
    }

    public LaunchScope Launch { get; }

    public LoopbackHttpServer Server { get; }

    public NetPosts Posts { get; }

    public HeadlessHost Host => Launch.Host;

    public const string Token = "test-access-token-20";

    public static ServerSettings Settings(string address, double timeoutSeconds = 10) => new()
    {
        ReleaseEndpoint = address,
        DebugEndpoint = address,
        LocalEndpoint = address,
        MissionEndpoint = address + "/mission/",
        AccessToken = Token,
        RequestTimeoutSeconds = timeoutSeconds,
    };

    /// <summary>Network settings: requests on, the release address as shipped.</summary>
    public static GameSettings NetworkSettings() => LaunchScope.Settings(network: true, boarding: false);

    /// <summary>Places the handler as the first scene does.</summary>
    public NetworkRequestsHandler PlaceHandler(GameSettings? settings = null) =>
        new GameObject("NetworkRequestsHandler").AddComponent<NetworkRequestsHandler>(h => h._gameSettings = settings ?? NetworkSettings());

    /// <summary>Runs frames until <paramref name="condition"/> holds, giving the answers real time to come.</summary>
    public int Pump(Func<bool> condition, string what = "the condition")
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (clock.Elapsed > Patience)
            {
                throw new TimeoutException($"{what} did not hold within {Patience.TotalSeconds} s ({frames} frames)");
            }

            Host.RunFrame();
            frames++;
            Thread.Sleep(1);
        }

        return frames;
    }

    /// <summary>Runs frames until no request is in flight.</summary>
    public void PumpUntilQuiet() => Pump(() => NetworkRequestsHandler.RequestsInFlight == 0, "every request to finish");

    public void Dispose()
    {
        Posts.Dispose();
        Http.AbortAll();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Launch.Dispose();
        ServerSettings.ResetForTests();
    }
}

/// <summary>Hears what the request layer and its callers post, in delivery order.</summary>
public sealed class NetPosts : IDisposable
{
    public NetPosts() => OrvaneEventBus.Register(this);

    public List<object> All { get; } = new();

    public List<string> Names => All.Select(p => p.GetType().Name).ToList();

    public IEnumerable<T> Of<T>() => All.OfType<T>();

    public int Count<T>() => Of<T>().Count();

    public void Clear() => All.Clear();

    public void Dispose() => OrvaneEventBus.UnRegister(this);

    [Subscribe] public void On(NetworkErrorEvent e) => All.Add(e);

    [Subscribe] public void On(InvalidVersionEvent e) => All.Add(e);

    [Subscribe] public void On(UserProfileUpdatedEvent e) => All.Add(e);

    [Subscribe] public void On(UserProfileInitializedEvent e) => All.Add(e);

    [Subscribe] public void On(ClearZorlunIdEvent e) => All.Add(e);

    [Subscribe] public void On(GameStartedEvent e) => All.Add(e);

    [Subscribe] public void On(UpdateTapDataEvent e) => All.Add(e);

    [Subscribe] public void On(GameEndedEvent e) => All.Add(e);

    [Subscribe] public void On(AddMoneyEvent e) => All.Add(e);

    [Subscribe] public void On(FlightTutorialCompletedEvent e) => All.Add(e);

    [Subscribe] public void On(MaintenanceModeStartedEvent e) => All.Add(e);

    [Subscribe] public void On(MaintenanceModeEndedEvent e) => All.Add(e);

    [Subscribe] public void On(ShowMissionPopupEvent e) => All.Add(e);

    [Subscribe] public void On(LaunchButtonPressedEvent e) => All.Add(e);

    [Subscribe] public void On(ShowLeaderboardEvent e) => All.Add(e);

    [Subscribe] public void On(LeaderboardPlaceUpdatedEvent e) => All.Add(e);

    [Subscribe] public void On(PurchaseErrorEvent e) => All.Add(e);

    [Subscribe] public void On(PurchaseResponseEvent e) => All.Add(e);

    [Subscribe] public void On(ServerRestartEvent e) => All.Add(e);
}
