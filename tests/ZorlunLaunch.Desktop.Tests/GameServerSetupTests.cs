/*
 * Checks how GameServerSetup picks a server address, probes it and starts a server when a local
 * address has none. Most tests pass PrepareAsync the fakes made by Probe and Start, which record
 * their calls in _probes and _starts, and then read the two environment variables that redirect
 * the game. The probe tests talk to a raw TCP listener on loopback, and one test runs the real
 * embedded server from start to stop. The variables belong to the whole process, so the
 * constructor clears them and Dispose puts the earlier values back.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Desktop.Tests;

/// <summary>Which game server the desktop game uses, and when it starts one itself.</summary>
public sealed class GameServerSetupTests : IDisposable
{
    private static readonly Uri Local = new("http://127.0.0.1:8000");
    private static readonly Uri LocalMission = new("http://127.0.0.1:8000/mission/");
    /// <summary>
    /// What the fake start returns when asked for a free port. It is one shared instance, so a test
    /// can check by reference that PrepareAsync handed it on; stopping it does nothing.
    /// </summary>
    private static readonly StartedServer FreePort = new(new Uri("http://127.0.0.1:54321"), new Uri("http://127.0.0.1:54321/mission/"), () => Task.CompletedTask);

    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the values from before
    /// the constructor clears the variables.
    /// </summary>
    private readonly string? _server = Environment.GetEnvironmentVariable(GameServerSetup.ServerVariable);
    private readonly string? _mission = Environment.GetEnvironmentVariable(GameServerSetup.MissionServerVariable);
    /// <summary>
    /// The addresses the fake start was asked for, in order, failed attempts included. xUnit makes
    /// a new instance for each test case, so this list and the probe count begin empty.
    /// </summary>
    private readonly List<string> _starts = new();
    private int _probes;

    public GameServerSetupTests()
    {
        // With both variables unset, a null found later proves that PrepareAsync left them alone,
        // whatever the machine running the tests had set.
        Environment.SetEnvironmentVariable(GameServerSetup.ServerVariable, null);
        Environment.SetEnvironmentVariable(GameServerSetup.MissionServerVariable, null);
    }

    public void Dispose()
    {
        // Restoring a null removes the variable again, so one that was unset before the test is
        // unset after it.
        Environment.SetEnvironmentVariable(GameServerSetup.ServerVariable, _server);
        Environment.SetEnvironmentVariable(GameServerSetup.MissionServerVariable, _mission);
    }

    public enum Expect
    {
        NoStart,
        StartOnChosen,
        StartOnFreePort,
    }

    [Theory]
    [InlineData("http://127.0.0.1:8000", HealthAnswer.Ours, Expect.NoStart)]
    [InlineData("http://127.0.0.1:8000", HealthAnswer.Nothing, Expect.StartOnChosen)]
    [InlineData("http://localhost:8000", HealthAnswer.Nothing, Expect.StartOnChosen)]
    [InlineData("http://127.0.0.1:8000", HealthAnswer.SomethingElse, Expect.StartOnFreePort)]
    [InlineData("https://race.example.com", HealthAnswer.Nothing, Expect.NoStart)]
    public async Task A_local_address_gets_our_server_there_or_on_a_free_port(string chosen, HealthAnswer answer, Expect expect)
    {
        StartedServer? started = await GameServerSetup.PrepareAsync(new Uri(chosen), LocalMission, null, networkOn: true, Probe(answer), Start());

        switch (expect)
        {
            case Expect.NoStart:
                Assert.Null(started);
                Assert.Empty(_starts);
                Assert.Null(Environment.GetEnvironmentVariable(GameServerSetup.ServerVariable));
                // No start has two causes here: a loopback address was probed once and our server
                // answered, or the address is remote and is not even probed.
                Assert.Equal(new Uri(chosen).IsLoopback ? 1 : 0, _probes);
                break;
            case Expect.StartOnChosen:
                Assert.NotNull(started);
                // The address reaches the start as it was written, so "localhost" is not turned
                // into 127.0.0.1.
                Assert.Equal([chosen], _starts);

                // The request layer already goes there.
                Assert.Null(Environment.GetEnvironmentVariable(GameServerSetup.ServerVariable));
                break;
            case Expect.StartOnFreePort:
                Assert.Equal([GameServerSetup.FreeLoopbackUrls], _starts);
                Assert.Equal("http://127.0.0.1:54321", Environment.GetEnvironmentVariable(GameServerSetup.ServerVariable));
                // The mission address was on the same local server, so it has to move to the new
                // port along with the base address.
                Assert.Equal("http://127.0.0.1:54321/mission/", Environment.GetEnvironmentVariable(GameServerSetup.MissionServerVariable));
                break;
        }
    }

    [Fact]
    public async Task A_port_taken_between_the_question_and_the_start_moves_the_server_to_a_free_port()
    {
        // The probe finds nothing, but the start on port 8000 then throws as if another program
        // had just bound it. The second entry in _starts is the retry on a free port.
        StartedServer? started = await GameServerSetup.PrepareAsync(Local, LocalMission, null, true, Probe(HealthAnswer.Nothing), Start(failOnChosen: true));

        Assert.Same(FreePort, started);
        Assert.Equal(["http://127.0.0.1:8000", GameServerSetup.FreeLoopbackUrls], _starts);
        Assert.Equal("http://127.0.0.1:54321", Environment.GetEnvironmentVariable(GameServerSetup.ServerVariable));
    }

    [Fact]
    public async Task A_mission_service_of_its_own_stays_where_it_is_when_the_server_moves()
    {
        // The mission address is on another host, so moving the local server must not redirect it:
        // only the server variable is set.
        await GameServerSetup.PrepareAsync(Local, new Uri("https://missions.example.com/"), null, true, Probe(HealthAnswer.SomethingElse), Start());

        Assert.Equal("http://127.0.0.1:54321", Environment.GetEnvironmentVariable(GameServerSetup.ServerVariable));
        Assert.Null(Environment.GetEnvironmentVariable(GameServerSetup.MissionServerVariable));
    }

    [Fact]
    public async Task The_server_option_points_the_game_there_and_never_asks_or_starts()
    {
        // The address given by option ends in a slash. The server variable gets it without one,
        // and the mission variable gets the same base with "/mission/" added.
        StartedServer? started = await GameServerSetup.PrepareAsync(Local, LocalMission, new Uri("http://10.1.2.3:9000/"), true, Probe(HealthAnswer.Nothing), Start());

        Assert.Null(started);
        Assert.Equal(0, _probes);
        Assert.Empty(_starts);
        Assert.Equal("http://10.1.2.3:9000", Environment.GetEnvironmentVariable(GameServerSetup.ServerVariable));
        Assert.Equal("http://10.1.2.3:9000/mission/", Environment.GetEnvironmentVariable(GameServerSetup.MissionServerVariable));
    }

    [Fact]
    public async Task Offline_neither_asks_nor_starts()
    {
        // The fake probe would answer Nothing, which leads to a start when the network is on, so
        // the empty records show that networkOn alone stops it.
        Assert.Null(await GameServerSetup.PrepareAsync(Local, LocalMission, null, networkOn: false, Probe(HealthAnswer.Nothing), Start()));
        Assert.Equal(0, _probes);
        Assert.Empty(_starts);
    }

    [Theory]
    [InlineData(true, false, "http://release:1")]
    [InlineData(false, false, "http://local:3")]
    [InlineData(false, true, "http://debug:2")]
    public void The_endpoint_flags_pick_the_address_the_request_layer_uses(bool useRelease, bool debugFlagOff, string expected)
    {
        // Each endpoint has its own address, so the result shows which setting was used. In a
        // debug build useRelease picks release:1; without it, localhost-as-debug picks local:3,
        // and turning that off picks debug:2.
        var settings = new ServerSettings { ReleaseEndpoint = "http://release:1", DebugEndpoint = "http://debug:2", LocalEndpoint = "http://local:3", MissionEndpoint = "http://local:3/mission/" };

        (Uri chosen, Uri mission) = GameServerSetup.ChosenAddresses(settings, useRelease, useLocalhostAsDebug: !debugFlagOff, debugBuild: true);
        Assert.Equal(new Uri(expected), chosen);
        // The mission address comes from its own setting in all three rows, whatever the flags
        // pick for the base address.
        Assert.Equal(new Uri("http://local:3/mission/"), mission);

        // A release build always talks to the release address.
        Assert.Equal(new Uri("http://release:1"), GameServerSetup.ChosenAddresses(settings, useRelease, !debugFlagOff, debugBuild: false).Base);
    }

    [Fact]
    public void The_shipped_settings_point_at_the_local_development_server()
    {
        ServerSettings shipped = ServerSettings.Load();
        Assert.True(GameServerSetup.IsLocal(new Uri(shipped.ReleaseEndpoint)));
        Assert.Equal("http://127.0.0.1:8000/mission/", shipped.MissionEndpoint);
    }

    /// <summary>
    /// Being ours takes both a success status and our service name in the JSON: the right name
    /// under a 404 is refused. The row without a status accepts the connection and stays silent, so
    /// running out of time counts as something else, not as nothing.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK", """{"service":"ZorlunLaunch.Server","status":"ok","version":"1"}""", HealthAnswer.Ours)]
    [InlineData("HTTP/1.1 200 OK", """{"service":"something-else","status":"ok"}""", HealthAnswer.SomethingElse)]
    [InlineData("HTTP/1.1 200 OK", "<html>welcome</html>", HealthAnswer.SomethingElse)]
    [InlineData("HTTP/1.1 404 Not Found", """{"service":"ZorlunLaunch.Server"}""", HealthAnswer.SomethingElse)]
    [InlineData(null, null, HealthAnswer.SomethingElse)]
    public async Task The_health_answer_tells_our_server_from_anything_else(string? status, string? body, HealthAnswer expected)
    {
        // Port 0 lets the system pick a free port, which is read back once the listener has
        // started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Task answering = AnswerOnce(listener, status, body);

        using var http = new HttpClient();
        HealthAnswer answer = await GameServerSetup.ProbeAsync(http, new Uri($"http://127.0.0.1:{port}"));

        Assert.Equal(expected, answer);
        listener.Stop();
        // Waiting for the answering task brings out any unexpected failure in it, and the limit
        // keeps a stuck one from hanging the run. The limit must stay longer than the delay of the
        // silent answer.
        await answering.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task A_refused_connection_is_nothing()
    {
        // Binding and then stopping gives a port number that was free a moment ago and has no
        // listener now, so the connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        using var http = new HttpClient();
        Assert.Equal(HealthAnswer.Nothing, await GameServerSetup.ProbeAsync(http, new Uri($"http://127.0.0.1:{port}")));
    }

    [Fact]
    public async Task The_real_server_starts_where_nothing_answers_is_found_again_and_moves_off_a_port_held_by_another_program()
    {
        // A folder with a unique name keeps the server's data apart from other runs. Both servers
        // started below use it, one after the other.
        string data = Path.Combine(Path.GetTempPath(), "zorlun-embedded-" + Guid.NewGuid().ToString("N"));
        using var http = new HttpClient();
        Func<Uri, CancellationToken, Task<HealthAnswer>> probe = (address, ct) => GameServerSetup.ProbeAsync(http, address, ct);
        Func<string, CancellationToken, Task<StartedServer>> start = (urls, ct) => EmbeddedGameServer.StartAsync(urls, data, logRequests: false, ct);

        // A free port: nothing answers there, so the server starts on it and the game's address stays.
        var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        var address = new Uri($"http://127.0.0.1:{((IPEndPoint)free.LocalEndpoint).Port}");
        free.Stop();
        StartedServer? ours = await GameServerSetup.PrepareAsync(address, new Uri(address, "mission/"), null, true, probe, start);
        try
        {
            Assert.NotNull(ours);
            Assert.Equal(address, ours.BaseAddress);
            Assert.Null(Environment.GetEnvironmentVariable(GameServerSetup.ServerVariable));
            Assert.True(File.Exists(Path.Combine(data, "zorlun-server.db")) || Directory.EnumerateFiles(data).Any());

            // Asked again, the running server is ours and nothing more is started.
            Assert.Null(await GameServerSetup.PrepareAsync(address, null, null, true, probe, start));
        }
        finally
        {
            await ours!.Stop();
        }

        // Another program answers on the port: our server goes to a free one and the game follows it.
        using var other = new TcpListener(IPAddress.Loopback, 0);
        other.Start();
        // This listener stays open, unlike the first, so the port is really held while the server
        // looks for a place.
        var taken = new Uri($"http://127.0.0.1:{((IPEndPoint)other.LocalEndpoint).Port}");
        // One connection is answered and no more, which is enough because PrepareAsync probes a
        // local address once. The answer must be waiting before that call.
        Task answering = AnswerOnce(other, "HTTP/1.1 200 OK", "<html>another program</html>");
        StartedServer? moved = await GameServerSetup.PrepareAsync(taken, new Uri(taken, "mission/"), null, true, probe, start);
        try
        {
            Assert.NotNull(moved);
            Assert.NotEqual(taken.Port, moved.BaseAddress.Port);
            Assert.Equal(GameServerSetup.WithoutTrailingSlash(moved.BaseAddress), Environment.GetEnvironmentVariable(GameServerSetup.ServerVariable));
            // Probing the new address for real shows that a server of ours is listening there, not
            // merely that the variable was changed.
            Assert.Equal(HealthAnswer.Ours, await GameServerSetup.ProbeAsync(http, moved.BaseAddress));
        }
        finally
        {
            await moved!.Stop();
            other.Stop();
            await answering.WaitAsync(TimeSpan.FromSeconds(10));
            // The folder goes last, after both servers that used it have stopped.
            Directory.Delete(data, recursive: true);
        }
    }

    // A raw answer with the status line and body given; with none, the connection is held open and silent.
    private static async Task AnswerOnce(TcpListener listener, string? status, string? body)
    {
        try
        {
            using TcpClient client = await listener.AcceptTcpClientAsync();
            NetworkStream stream = client.GetStream();
            var buffer = new byte[4096];
            // The request is read before anything is sent, but its content is not looked at: each
            // request gets the same answer.
            _ = await stream.ReadAsync(buffer);
            if (status == null)
            {
                // The silence outlasts the probe's own limit by a second, so it is the probe that
                // gives up and not this side that closes first.
                await Task.Delay(GameServerSetup.HealthTimeout + TimeSpan.FromSeconds(1));
                return;
            }

            byte[] content = Encoding.UTF8.GetBytes(body ?? string.Empty);
            // The length is counted in encoded bytes, not characters, as HTTP requires. The blank
            // line at the end separates the headers from the body.
            string head = $"{status}\r\nContent-Type: application/json\r\nContent-Length: {content.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(content);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
        }
    }

    /// <summary>
    /// The fake probe gives the same answer for any address and counts the call, so a test can tell
    /// "not asked" from "asked and found nothing".
    /// </summary>
    private Func<Uri, CancellationToken, Task<HealthAnswer>> Probe(HealthAnswer answer) => (_, _) =>
    {
        _probes++;
        return Task.FromResult(answer);
    };

    private Func<string, CancellationToken, Task<StartedServer>> Start(bool failOnChosen = false) => (urls, _) =>
    {
        // Recorded before the failure below, so a failed attempt still shows up in the list.
        _starts.Add(urls);
        if (urls == GameServerSetup.FreeLoopbackUrls)
        {
            return Task.FromResult(FreePort);
        }

        if (failOnChosen)
        {
            // The lambda is not async, so this is thrown by the call itself and not through a
            // returned task.
            throw new IOException($"Failed to bind to address {urls}: address already in use.");
        }

        return Task.FromResult(new StartedServer(new Uri(urls), new Uri(urls + "/mission/"), () => Task.CompletedTask));
    };
}
