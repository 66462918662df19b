using System.Globalization;
using Orvane.Engine.Core;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Net;

/// <summary>
/// Where the game's servers are and how the game identifies itself to them: the release, debug and local
/// base addresses of the game server, the mission service's base address, the access token and the time
/// limit of a request. Read from assets/settings/ServerSettings.json; the environment variables
/// <see cref="ServerVariable"/>, <see cref="MissionServerVariable"/> and <see cref="AccessTokenVariable"/>
/// override the file. The token is deployment configuration and is never written to a log.
/// </summary>
public sealed record ServerSettings : IValidatedSettings
{
    /// <summary>The settings file in assets/settings.</summary>
    public const string FileName = "ServerSettings.json";

    /// <summary>The game server's base address, in place of all three of the file's.</summary>
    public const string ServerVariable = "ZORLUN_SERVER";

    /// <summary>The mission service's base address.</summary>
    public const string MissionServerVariable = "ZORLUN_MISSION_SERVER";

    /// <summary>The access token sent with every game server request.</summary>
    public const string AccessTokenVariable = "ZORLUN_ACCESS_TOKEN";

    /// <summary>The development server on this machine.</summary>
    public const string LocalAddress = "http://127.0.0.1:8000";

    private static ServerSettings? _current;
    private static Lazy<Task>? _hostChoosing;

    /// <summary>The game server's release address, without a trailing slash.</summary>
    public string ReleaseEndpoint { get; init; } = LocalAddress;

    /// <summary>The game server's test address, without a trailing slash.</summary>
    public string DebugEndpoint { get; init; } = LocalAddress;

    /// <summary>A development server on the same machine, without a trailing slash.</summary>
    public string LocalEndpoint { get; init; } = LocalAddress;

    /// <summary>The mission service's base address, ending in a slash.</summary>
    public string MissionEndpoint { get; init; } = LocalAddress + "/mission/";

    /// <summary>Sent as "x-access-token"; empty when none is configured (the server then refuses the game).</summary>
    public string AccessToken { get; init; } = string.Empty;

    /// <summary>The time limit of one attempt of a request.</summary>
    public double RequestTimeoutSeconds { get; init; } = 10;

    /// <summary>
    /// The settings in use: read from the file and the environment on first use; a host (or a test) may
    /// put its own in place, such as the address of a server it started itself.
    /// </summary>
    public static ServerSettings Current
    {
        get
        {
            if (Volatile.Read(ref _hostChoosing) is { } host)
            {
                // The host is still choosing (or starting) the server, or starts it now: its addresses are
                // the ones to use. Its failure is the host's to report; the settings read here are then the file's.
                ((IAsyncResult)host.Value).AsyncWaitHandle.WaitOne();
                Interlocked.CompareExchange(ref _hostChoosing, null, host);
            }

            return Volatile.Read(ref _current) ?? (_current = Load());
        }

        set => Volatile.Write(ref _current, (value ?? throw new ArgumentNullException(nameof(value))).Normalized());
    }

    /// <summary>
    /// A host that chooses or starts the game's server while the game starts: the first read of
    /// <see cref="Current"/> waits for <paramref name="choosing"/>, which sets <see cref="Current"/> on its way.
    /// </summary>
    public static void WaitForHost(Task choosing)
    {
        ArgumentNullException.ThrowIfNull(choosing);
        var host = new Lazy<Task>(choosing);
        Volatile.Write(ref _hostChoosing, host);
    }

    /// <summary>
    /// A host that starts the game's server only once the game needs it (a session begun in practice may
    /// never ask): the first <see cref="IsReady"/> or <see cref="Current"/> calls <paramref name="start"/>,
    /// which must return at once with the task that chooses or starts the server; <see cref="Current"/> waits for it.
    /// </summary>
    public static void StartHostOnFirstUse(Func<Task> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        Volatile.Write(ref _hostChoosing, new Lazy<Task>(start, LazyThreadSafetyMode.ExecutionAndPublication));
    }

    /// <summary>
    /// Whether <see cref="Current"/> can be read without waiting for the host; a server left for its first
    /// use starts now. Requests wait on this frame by frame, so the main thread never waits for a server to start.
    /// </summary>
    public static bool IsReady
    {
        get
        {
            if (Volatile.Read(ref _hostChoosing) is not { } host)
            {
                return true;
            }

            if (!host.Value.IsCompleted)
            {
                return false;
            }

            Interlocked.CompareExchange(ref _hostChoosing, null, host);
            return true;
        }
    }

    /// <summary>Whether the host left the server to start on first use and nothing has asked for it yet.</summary>
    public static bool HostDeferred => Volatile.Read(ref _hostChoosing) is { IsValueCreated: false };

    /// <summary>Tests only: the next use reads the file and environment again.</summary>
    public static void ResetForTests()
    {
        _current = null;
        _hostChoosing = null;
    }

    /// <summary>
    /// Reads the file, then the environment. A missing or broken file is reported and the local
    /// development addresses are used (with no token); a bad environment value is reported and ignored.
    /// </summary>
    public static ServerSettings Load()
    {
        ServerSettings file;
        try
        {
            file = SettingsLoader.Load<ServerSettings>(FileName);
        }
        catch (SettingsException e)
        {
            Log.Error($"{e.Message} The game talks to {LocalAddress} without an access token.");
            file = new ServerSettings();
        }

        var settings = file.WithEnvironment(Environment.GetEnvironmentVariable);
        if (settings.AccessToken.Length == 0)
        {
            Log.Error($"No access token in {FileName} or {AccessTokenVariable}; the game server will refuse every request");
        }

        return settings;
    }

    /// <summary>These settings with the overrides <paramref name="read"/> finds, each checked first.</summary>
    public ServerSettings WithEnvironment(Func<string, string?> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var settings = Normalized();
        var server = read(ServerVariable);
        if (!string.IsNullOrEmpty(server))
        {
            if (IsWebAddress(server))
            {
                settings = settings with { ReleaseEndpoint = server, DebugEndpoint = server, LocalEndpoint = server };
            }
            else
            {
                Log.Error($"{ServerVariable} '{server}' is not an http or https address; using {settings.ReleaseEndpoint}");
            }
        }

        var mission = read(MissionServerVariable);
        if (!string.IsNullOrEmpty(mission))
        {
            if (IsWebAddress(mission))
            {
                settings = settings with { MissionEndpoint = mission };
            }
            else
            {
                Log.Error($"{MissionServerVariable} '{mission}' is not an http or https address; using {settings.MissionEndpoint}");
            }
        }

        var token = read(AccessTokenVariable);
        if (!string.IsNullOrEmpty(token))
        {
            if (IsHeaderText(token))
            {
                settings = settings with { AccessToken = token };
            }
            else
            {
                Log.Error($"{AccessTokenVariable} holds characters a header cannot carry; it is ignored");
            }
        }

        return settings.Normalized();
    }

    public void Validate(string fileName)
    {
        CheckAddress(fileName, nameof(ReleaseEndpoint), ReleaseEndpoint);
        CheckAddress(fileName, nameof(DebugEndpoint), DebugEndpoint);
        CheckAddress(fileName, nameof(LocalEndpoint), LocalEndpoint);
        CheckAddress(fileName, nameof(MissionEndpoint), MissionEndpoint);
        if (AccessToken == null || !IsHeaderText(AccessToken))
        {
            throw new SettingsException(fileName, nameof(AccessToken), "must be printable ASCII text without blanks.");
        }

        if (!double.IsFinite(RequestTimeoutSeconds) || RequestTimeoutSeconds <= 0 || RequestTimeoutSeconds > 600)
        {
            throw new SettingsException(
                fileName,
                nameof(RequestTimeoutSeconds),
                string.Format(CultureInfo.InvariantCulture, "must be above 0 and at most 600 seconds, not {0}.", RequestTimeoutSeconds));
        }
    }

    /// <summary>The time limit of one attempt.</summary>
    public TimeSpan RequestTimeout => TimeSpan.FromSeconds(RequestTimeoutSeconds);

    /// <summary>Base addresses without a trailing slash, the mission address with one.</summary>
    public ServerSettings Normalized() => this with
    {
        ReleaseEndpoint = ReleaseEndpoint.TrimEnd('/'),
        DebugEndpoint = DebugEndpoint.TrimEnd('/'),
        LocalEndpoint = LocalEndpoint.TrimEnd('/'),
        MissionEndpoint = MissionEndpoint.EndsWith('/') ? MissionEndpoint : MissionEndpoint + "/",
    };

    // Printed without the token, so a settings dump in a log never leaks it.
    public override string ToString() =>
        $"release {ReleaseEndpoint}, debug {DebugEndpoint}, local {LocalEndpoint}, mission {MissionEndpoint}, "
        + $"token {(AccessToken.Length == 0 ? "none" : "set")}, time limit {RequestTimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s";

    internal static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var address)
        && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(address.Host)
        && string.IsNullOrEmpty(address.Query)
        && string.IsNullOrEmpty(address.Fragment);

    private static bool IsHeaderText(string text)
    {
        foreach (var c in text)
        {
            if (c <= ' ' || c > '~')
            {
                return false;
            }
        }

        return true;
    }

    private static void CheckAddress(string fileName, string field, string? value)
    {
        if (!IsWebAddress(value))
        {
            throw new SettingsException(fileName, field, $"must be an http or https address, not '{value}'.");
        }
    }
}
