using System.Net;
using System.Net.Http.Headers;

namespace Orvane.Engine.Platform;

/// <summary>
/// The game's HTTP client: one shared <see cref="HttpClient"/> over a pooling
/// <see cref="SocketsHttpHandler"/>, so every request reuses warm connections. <see cref="Send"/> returns
/// at once with a <see cref="HttpTransfer"/> that finishes off the main thread; callers poll it from a
/// routine and handle the outcome on the main thread. Every attempt has its own time limit; a failed
/// connection, a time-out or a gateway status is retried as often as the request allows.
/// </summary>
public static class Http
{
    // Answers larger than this are cut off as a failed transfer; the game's largest is the leaderboard.
    private const int MaxAnswerBytes = 8 * 1024 * 1024;

    private static readonly HttpClient Client = CreateClient();
    private static CancellationTokenSource _shutdown = new();

    /// <summary>
    /// Starts a transfer. Never throws for a bad address or a dead server: those end the transfer as
    /// <see cref="HttpTransferResult.ConnectionFailed"/>.
    /// </summary>
    public static HttpTransfer Send(HttpTransferRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var transfer = new HttpTransfer(request);
        // Sent as written: the game percent-encodes its ids, and an encoded dot must not be turned back
        // into a segment that climbs the path.
        var options = new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true };
        if (!Uri.TryCreate(request.Url, options, out var address)
            || !address.IsAbsoluteUri
            || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            transfer.BeginAttempt();
            transfer.Finish(HttpTransferResult.ConnectionFailed, 0, string.Empty, $"'{request.Url}' is not an http or https address");
            return transfer;
        }

        var shutdown = _shutdown.Token;
        _ = Task.Run(() => RunAsync(transfer, address, shutdown));
        return transfer;
    }

    /// <summary>Aborts every transfer under way (the game is closing, or a test ends).</summary>
    public static void AbortAll()
    {
        var old = Interlocked.Exchange(ref _shutdown, new CancellationTokenSource());
        // Not disposed: transfers still running hold links to it.
        old.Cancel();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Recycled now and then so a moved server address (DNS) is picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(60),
            MaxConnectionsPerServer = 8,
            ConnectTimeout = TimeSpan.FromSeconds(10),

            // A redirect would carry the game's headers to wherever it points; the game follows none.
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
        };

        return new HttpClient(handler, disposeHandler: true)
        {
            // Each attempt carries its own limit.
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }

    private static async Task RunAsync(HttpTransfer transfer, Uri address, CancellationToken shutdown)
    {
        try
        {
            await RunAttemptsAsync(transfer, address, shutdown).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the game must hear that the transfer is over.
            if (!transfer.IsDone)
            {
                transfer.Finish(HttpTransferResult.ConnectionFailed, 0, string.Empty, e.Message);
            }
        }
    }

    private static async Task RunAttemptsAsync(HttpTransfer transfer, Uri address, CancellationToken shutdown)
    {
        var request = transfer.Request;
        var delay = request.RetryDelay;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(shutdown, transfer.AbortToken);
        for (var attempt = 0; ; attempt++)
        {
            transfer.BeginAttempt();
            var outcome = await AttemptAsync(request, address, linked.Token).ConfigureAwait(false);
            var lastAttempt = attempt >= request.Retries;
            if (outcome.Result == HttpTransferResult.Aborted || lastAttempt || !IsWorthRetrying(outcome))
            {
                transfer.Finish(outcome.Result, outcome.Status, outcome.Body, outcome.Failure);
                return;
            }

            try
            {
                await Task.Delay(delay, linked.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                transfer.Finish(HttpTransferResult.Aborted, 0, string.Empty, "aborted");
                return;
            }

            delay += delay;
        }
    }

    private static bool IsWorthRetrying(Outcome outcome) => outcome.Result switch
    {
        HttpTransferResult.ConnectionFailed or HttpTransferResult.TimedOut => true,
        HttpTransferResult.Completed => outcome.Status is 502 or 503 or 504,
        _ => false,
    };

    private static async Task<Outcome> AttemptAsync(HttpTransferRequest request, Uri address, CancellationToken abort)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abort);
        limit.CancelAfter(request.Timeout);
        using var message = new HttpRequestMessage(request.Method == HttpTransferMethod.Post ? HttpMethod.Post : HttpMethod.Get, address);
        try
        {
            if (request.Body != null)
            {
                var content = new ByteArrayContent(request.Body);
                if (request.ContentType != null)
                {
                    content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
                }

                message.Content = content;
            }

            foreach (var header in request.Headers)
            {
                if (!message.Headers.TryAddWithoutValidation(header.Key, header.Value))
                {
                    return new Outcome(HttpTransferResult.ConnectionFailed, 0, string.Empty, $"header '{header.Key}' cannot be sent");
                }
            }

            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, limit.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            return new Outcome(HttpTransferResult.Completed, (int)response.StatusCode, body, null);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return new Outcome(HttpTransferResult.Aborted, 0, string.Empty, "aborted");
        }
        catch (OperationCanceledException)
        {
            return new Outcome(HttpTransferResult.TimedOut, 0, string.Empty, $"no answer within {request.Timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return new Outcome(HttpTransferResult.ConnectionFailed, 0, string.Empty, e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FormatException or NotSupportedException)
        {
            return new Outcome(HttpTransferResult.ConnectionFailed, 0, string.Empty, e.Message);
        }
    }

    private readonly record struct Outcome(HttpTransferResult Result, int Status, string Body, string? Failure);
}
