using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;

namespace ZorlunLaunch.Net;

/// <summary>
/// Runs every request to the game server (and the mission service) and reports each outcome twice: to
/// its caller through one of two callbacks, and to the whole game on the bus (the profile an answer
/// carries, or the error). Each request is one routine on the live handler that polls its transfer once
/// per frame, so callbacks and posts happen on the main thread, in a later frame than the send.
/// </summary>
/// <remarks>
/// One instance serves the whole run: the first survives every scene change, later copies destroy
/// themselves; <see cref="SendRequest{T}"/> makes one when none is alive. A scene may give it
/// <c>_gameSettings</c>, <c>_versionSettings</c> and <c>_serverSettings</c>; otherwise the shared ones
/// are used, so a handler made on demand talks to the same server as the placed one.
/// </remarks>
public partial class NetworkRequestsHandler : Component
{
    /// <summary>The error text the server sends for an outdated application.</summary>
    public const string InvalidVersionText = "Invalid application version!";

    /// <summary>The text of every failure whose answer says nothing better.</summary>
    public const string SomethingWentWrongText = "Something went wrong, please try again later";

    /// <summary>Logged when an error answer is not an error record.</summary>
    public const string FailedToParseErrorText = "Failed to parse error message";

    /// <summary>The text of a successful answer that cannot be read.</summary>
    public const string FailedToDeserializeText = "Failed to deserialize message";

    /// <summary>The body type of every POST.</summary>
    public const string FormContentType = "application/x-www-form-urlencoded";

    /// <summary>Tries after the first one for requests the server may safely receive twice.</summary>
    public const int IdempotentRetries = 2;

    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(250);

    private static NetworkRequestsHandler? _instance;

    internal GameSettings? _gameSettings;

    internal VersionCheckSettingsSO? _versionSettings;

    internal ServerSettings? _serverSettings;

    // Aborted when the handler goes, so no transfer outlives the game.
    private readonly List<HttpTransfer> _inFlight = new();

    /// <summary>The live handler, or null.</summary>
    internal static NetworkRequestsHandler? Instance => _instance;

    /// <summary>Requests sent and not yet finished.</summary>
    public static int RequestsInFlight => _instance?._inFlight.Count ?? 0;

    private GameSettings Settings => _gameSettings ?? GameSettings.Instance;

    private VersionCheckSettingsSO Version => _versionSettings ?? DesignerSettings.Get<VersionCheckSettingsSO>();

    private ServerSettings Server => _serverSettings ?? ServerSettings.Current;

    /// <summary>
    /// Sends <paramref name="request"/>. Returns at once; exactly one callback (when given) runs later on
    /// the main thread: <paramref name="onSuccess"/> with the answer, or <paramref name="onError"/> with the
    /// error text. Every failure is also posted as <see cref="NetworkErrorEvent"/> (or
    /// <see cref="InvalidVersionEvent"/> for an outdated application).
    /// </summary>
    public static void SendRequest<T>(NetworkRequest<T> request, Action<T>? onSuccess = null, Action<string>? onError = null)
        where T : NetworkResponse
    {
        ArgumentNullException.ThrowIfNull(request);
        Send(request, onSuccess, onError == null ? null : error => onError(error.Message));
    }

    /// <summary>
    /// As <see cref="SendRequest{T}"/>, with the failure's HTTP status beside its text for callers that
    /// treat some answers differently (an unknown character is a 404).
    /// </summary>
    public static void Send<T>(NetworkRequest<T> request, Action<T>? onSuccess, Action<NetworkError>? onError)
        where T : NetworkResponse
    {
        ArgumentNullException.ThrowIfNull(request);
        var handler = _instance;
        if (handler == null || handler.IsDestroyed)
        {
            handler = new GameObject("NetworkRequestsHandler").AddComponent<NetworkRequestsHandler>();
        }

        handler.StartCoroutine(handler.Request(request, onSuccess, onError));
    }

    /// <summary>The debug base address: the local server when the settings ask for it.</summary>
    public string GetDebugEndpoint() => Settings.UseLocalhostAsDebug ? Server.LocalEndpoint : Server.DebugEndpoint;

    /// <summary>The game server's base address for the next request.</summary>
    public string GetBaseAddress()
    {
        if (Settings.UseReleaseNetworkEndpoint || !BuildInfo.IsDebugBuild)
        {
            return Server.ReleaseEndpoint;
        }

        return GetDebugEndpoint();
    }

    /// <summary>The address a request goes to: a complete address as it is, a path under the base.</summary>
    public string GetAddress(string request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.StartsWith("http", StringComparison.Ordinal) ? request : GetBaseAddress() + "/" + request;
    }

    /// <summary>
    /// The form body: name=value pairs in insertion order, both sides percent-encoded, joined by "&amp;",
    /// as UTF-8 bytes.
    /// </summary>
    public static byte[] FormBody(IReadOnlyDictionary<string, object> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 0)
        {
            return Array.Empty<byte>();
        }

        var text = new StringBuilder(64);
        foreach (var arg in args)
        {
            if (text.Length > 0)
            {
                text.Append('&');
            }

            text.Append(Uri.EscapeDataString(arg.Key)).Append('=');
            text.Append(Uri.EscapeDataString(Convert.ToString(arg.Value, CultureInfo.InvariantCulture) ?? string.Empty));
        }

        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>The transfer for a request: a bare GET, or a POST with the form and the two headers.</summary>
    internal HttpTransferRequest BuildTransfer<T>(NetworkRequest<T> request)
        where T : NetworkResponse
    {
        var address = GetAddress(request.Request);
        var server = Server;
        var retries = request.IsRetried ? IdempotentRetries : 0;
        if (request.RequestType == NetworkRequestType.GET)
        {
            return new HttpTransferRequest(HttpTransferMethod.Get, address)
            {
                Timeout = server.RequestTimeout,
                Retries = retries,
                RetryDelay = RetryDelay,
            };
        }

        return new HttpTransferRequest(HttpTransferMethod.Post, address)
        {
            Body = FormBody(request.Args),
            ContentType = FormContentType,
            Headers =
            [
                new KeyValuePair<string, string>("x-access-token", server.AccessToken),
                new KeyValuePair<string, string>("App-Version", Version.GetVersion()),
            ],
            Timeout = server.RequestTimeout,
            Retries = retries,
            RetryDelay = RetryDelay,
        };
    }

    protected override void Awake()
    {
        if (SingleInstance.Claim(this, ref _instance))
        {
            // Read now, so a broken settings file is reported at start rather than at the first launch;
            // not when the server is left to start on first use, which this read would be.
            if (_serverSettings != null || !ServerSettings.HostDeferred)
            {
                _ = Server;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this))
        {
            return;
        }

        SingleInstance.Release(this, ref _instance);
        foreach (var transfer in _inFlight)
        {
            transfer.Abort();
        }

        _inFlight.Clear();
    }

    // One request from send to outcome. The first wait always lasts a frame, so no callback ever runs
    // inside the caller's own SendRequest.
    private IEnumerator Request<T>(NetworkRequest<T> request, Action<T>? onSuccess, Action<NetworkError>? onError)
        where T : NetworkResponse
    {
        // A server the game starts itself on first use is waited for here, a frame at a time.
        while (_serverSettings == null && !ServerSettings.IsReady)
        {
            yield return null;
        }

        var transfer = TrySend(request);
        if (transfer == null)
        {
            yield return null;
            Fail(string.Empty, 0, onError);
            yield break;
        }

        _inFlight.Add(transfer);
        do
        {
            yield return null;
        }
        while (!transfer.IsDone);

        _inFlight.Remove(transfer);
        Complete(request, transfer, onSuccess, onError);
    }

    private HttpTransfer? TrySend<T>(NetworkRequest<T> request)
        where T : NetworkResponse
    {
        try
        {
            return Http.Send(BuildTransfer(request));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            // A request that cannot even be put together fails like one that found no server.
            Log.Error($"{request} could not be sent: {e.Message}");
            return null;
        }
    }

    private static void Complete<T>(NetworkRequest<T> request, HttpTransfer transfer, Action<T>? onSuccess, Action<NetworkError>? onError)
        where T : NetworkResponse
    {
        if (!transfer.Succeeded)
        {
            if (transfer.Result != HttpTransferResult.Completed)
            {
                Log.Error(string.Format(
                    CultureInfo.InvariantCulture,
                    "{0} failed after {1} attempt(s): {2}",
                    request,
                    transfer.Attempts,
                    transfer.Failure));
            }

            Fail(transfer.Body, transfer.StatusCode, onError);
            return;
        }

        T? response;
        string? failure = null;
        try
        {
            response = ServerJson.ReadResponse<T>(transfer.Body);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            response = null;
            failure = e.Message;
        }

        if (response == null)
        {
            Log.Error($"{request}: the answer could not be read as {typeof(T).Name}: {failure ?? "the body is empty or null"}");
            onError?.Invoke(new NetworkError(FailedToDeserializeText, transfer.StatusCode));
            OrvaneEventBus.Post(new NetworkErrorEvent(FailedToDeserializeText));
            return;
        }

        if (response.UserProfile != null)
        {
            OrvaneEventBus.Post(new UserProfileUpdatedEvent(response.UserProfile));
        }

        onSuccess?.Invoke(response);
    }

    // The error path: the answer's own text when it has one, the general text otherwise; the caller
    // first, then the whole game.
    private static void Fail(string body, int status, Action<NetworkError>? onError)
    {
        var text = ErrorText(body);
        onError?.Invoke(new NetworkError(text, status));
        if (string.Equals(text, InvalidVersionText, StringComparison.Ordinal))
        {
            OrvaneEventBus.Post(default(InvalidVersionEvent));
        }
        else
        {
            OrvaneEventBus.Post(new NetworkErrorEvent(text));
        }
    }

    /// <summary>The text an error answer gives the player; logs when the body is no error record.</summary>
    internal static string ErrorText(string body)
    {
        ErrorMessage? message;
        try
        {
            message = ServerJson.Read<ErrorMessage>(body);
        }
        catch (JsonException)
        {
            message = null;
        }

        if (message == null)
        {
            Log.Error(FailedToParseErrorText);
            return SomethingWentWrongText;
        }

        return string.IsNullOrEmpty(message.Error) ? SomethingWentWrongText : message.Error;
    }

    /// <summary>The body of an error answer: {"error": text}.</summary>
    public sealed record ErrorMessage
    {
        [JsonPropertyName("error")]
        public string? Error { get; init; }
    }
}
