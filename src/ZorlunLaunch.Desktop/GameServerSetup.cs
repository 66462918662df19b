using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Orvane.Engine.Core;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Desktop;

/// <summary>What answered at the game server's health address.</summary>
public enum HealthAnswer
{
    /// <summary>Our game server.</summary>
    Ours,

    /// <summary>Nothing listens there (the connection was refused).</summary>
    Nothing,

    /// <summary>Something that is not our server holds the port (another answer, a broken one, or none in time).</summary>
    SomethingElse,
}

/// <summary>A game server the host started in this process, and how to stop it.</summary>
public sealed record StartedServer(Uri BaseAddress, Uri MissionBaseAddress, Func<Task> Stop);

/// <summary>
/// Makes sure the game has a server to race against before it starts. The request layer reads its base
/// address from the deployment settings, which the environment overrides (ZORLUN_SERVER,
/// ZORLUN_MISSION_SERVER); this only ever changes those two variables, for this process.
/// With --server the game goes where it is told; when the address the game would use is on this
/// machine, our server there is used if it answers, else one is started in-process on that address,
/// or on a free loopback port when something else holds that one.
/// </summary>
public static class GameServerSetup
{
    public const string ServerVariable = ServerSettings.ServerVariable;
    public const string MissionServerVariable = ServerSettings.MissionServerVariable;

    /// <summary>What our server names itself in its health answer.</summary>
    public const string ServiceName = "ZorlunLaunch.Server";

    /// <summary>The mission service's path under a game server.</summary>
    public const string MissionPath = "mission/";

    /// <summary>How long the health answer is waited for; a loopback server answers in milliseconds.</summary>
    public static readonly TimeSpan HealthTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Loopback on a port the system picks.</summary>
    public const string FreeLoopbackUrls = "http://127.0.0.1:0";

    /// <summary>
    /// Decides and acts: returns the server started in-process (stop it when the game ends), or null when
    /// the game uses a server that was already there (or none: offline).
    /// </summary>
    /// <param name="chosen">The base address the request layer would use, no trailing slash.</param>
    /// <param name="mission">The mission service's base address the request layer would use.</param>
    /// <param name="serverOption">The --server address, or null.</param>
    /// <param name="networkOn">Whether the game will send requests at all.</param>
    /// <param name="probe">Asks an address for its health answer.</param>
    /// <param name="start">Starts our server on the given Kestrel address ("http://127.0.0.1:0" for a free port).</param>
    public static async Task<StartedServer?> PrepareAsync(
        Uri chosen,
        Uri? mission,
        Uri? serverOption,
        bool networkOn,
        Func<Uri, CancellationToken, Task<HealthAnswer>> probe,
        Func<string, CancellationToken, Task<StartedServer>> start,
        CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(chosen);
        ArgumentNullException.ThrowIfNull(probe);
        ArgumentNullException.ThrowIfNull(start);

        if (serverOption != null)
        {
            string server = WithoutTrailingSlash(serverOption);
            Environment.SetEnvironmentVariable(ServerVariable, server);
            if (Environment.GetEnvironmentVariable(MissionServerVariable) is not { Length: > 0 })
            {
                Environment.SetEnvironmentVariable(MissionServerVariable, server + "/" + MissionPath);
            }

            Log.Info($"Game server: {server} (given with --server)");
            return null;
        }

        if (!networkOn)
        {
            Log.Info("Game server: none, network requests are off");
            return null;
        }

        if (!IsLocal(chosen))
        {
            Log.Info($"Game server: {WithoutTrailingSlash(chosen)}");
            return null;
        }

        HealthAnswer answer = await probe(chosen, ct).ConfigureAwait(false);
        if (answer == HealthAnswer.Ours)
        {
            Log.Info($"Game server: {WithoutTrailingSlash(chosen)} (already running)");
            return null;
        }

        StartedServer? started = null;
        if (answer == HealthAnswer.Nothing)
        {
            try
            {
                started = await start(WithoutTrailingSlash(chosen), ct).ConfigureAwait(false);
            }
            catch (IOException e)
            {
                // Taken between the question and the start.
                Log.Warning($"The game server could not start on {WithoutTrailingSlash(chosen)} ({e.Message}); starting it on a free loopback port instead");
            }
        }
        else
        {
            Log.Warning($"Something that is not the game server answers at {WithoutTrailingSlash(chosen)}; starting the game server on a free loopback port instead");
        }

        if (started == null)
        {
            started = await start(FreeLoopbackUrls, ct).ConfigureAwait(false);
            Environment.SetEnvironmentVariable(ServerVariable, WithoutTrailingSlash(started.BaseAddress));

            // The mission service moves with the server only when it was that server's own.
            if (mission == null || SameOrigin(mission, chosen))
            {
                Environment.SetEnvironmentVariable(MissionServerVariable, started.MissionBaseAddress.ToString());
            }
        }

        Log.Info($"Game server: {WithoutTrailingSlash(started.BaseAddress)} (started in this process)");
        return started;
    }

    /// <summary>
    /// GET /health at <paramref name="baseAddress"/>: our server answers with "service":"ZorlunLaunch.Server";
    /// a refused connection is nothing; any other answer, a broken one or silence is something else.
    /// </summary>
    public static async Task<HealthAnswer> ProbeAsync(HttpClient http, Uri baseAddress, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(baseAddress);
        var health = new Uri(WithoutTrailingSlash(baseAddress) + "/health");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(HealthTimeout);
        try
        {
            using HttpResponseMessage response = await http.GetAsync(health, timeout.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                return HealthAnswer.SomethingElse;
            }

            string body = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            return IsOurHealthAnswer(body) ? HealthAnswer.Ours : HealthAnswer.SomethingElse;
        }
        catch (HttpRequestException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionRefused })
        {
            return HealthAnswer.Nothing;
        }
        catch (HttpRequestException)
        {
            return HealthAnswer.SomethingElse;
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return HealthAnswer.SomethingElse;
        }
    }

    /// <summary>Whether a health body is our server's: a JSON object whose "service" is "ZorlunLaunch.Server".</summary>
    public static bool IsOurHealthAnswer(string body)
    {
        try
        {
            using JsonDocument json = JsonDocument.Parse(body);
            return json.RootElement.ValueKind == JsonValueKind.Object
                && json.RootElement.TryGetProperty("service", out JsonElement service)
                && service.ValueKind == JsonValueKind.String
                && service.GetString() == ServiceName;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Whether the address is on this machine: a loopback address or "localhost".</summary>
    public static bool IsLocal(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        return address.IsLoopback;
    }

    /// <summary>Reads a --server value: an absolute http or https address.</summary>
    public static bool TryParseServer(string text, out Uri? address)
    {
        address = null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(parsed.Query) || !string.IsNullOrEmpty(parsed.Fragment))
        {
            return false;
        }

        address = parsed;
        return true;
    }

    public static string WithoutTrailingSlash(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        return address.ToString().TrimEnd('/');
    }

    /// <summary>
    /// The base address and mission address the request layer will use, as it picks them: release when
    /// UseReleaseNetworkEndpoint is set or in a release build, else local or debug by UseLocalhostAsDebug.
    /// <paramref name="settings"/> carry the environment's overrides already.
    /// </summary>
    public static (Uri Base, Uri Mission) ChosenAddresses(ServerSettings settings, bool useRelease, bool useLocalhostAsDebug, bool debugBuild)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string chosen = useRelease || !debugBuild ? settings.ReleaseEndpoint
            : useLocalhostAsDebug ? settings.LocalEndpoint
            : settings.DebugEndpoint;
        return (new Uri(chosen), new Uri(settings.MissionEndpoint));
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;
}
