namespace Orvane.Engine.Platform;

/// <summary>The HTTP method of a transfer.</summary>
public enum HttpTransferMethod
{
    Get,
    Post,
}

/// <summary>How a transfer ended.</summary>
public enum HttpTransferResult
{
    /// <summary>Still running.</summary>
    InProgress,

    /// <summary>The server answered (with any status); <see cref="HttpTransfer.StatusCode"/> and <see cref="HttpTransfer.Body"/> hold the answer.</summary>
    Completed,

    /// <summary>No answer: the address was unusable, the connection failed, or the transfer broke off.</summary>
    ConnectionFailed,

    /// <summary>No answer within the time limit.</summary>
    TimedOut,

    /// <summary>Stopped before it finished (the game is closing, or <see cref="HttpTransfer.Abort"/>).</summary>
    Aborted,
}

/// <summary>What to send: the address, the method, an optional body and headers, the time limit and the retries.</summary>
public sealed class HttpTransferRequest
{
    public HttpTransferRequest(HttpTransferMethod method, string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Method = method;
        Url = url;
    }

    public HttpTransferMethod Method { get; }

    /// <summary>The complete address, http or https.</summary>
    public string Url { get; }

    /// <summary>The body's bytes (POST only), or null for none.</summary>
    public byte[]? Body { get; init; }

    /// <summary>The body's media type, such as application/x-www-form-urlencoded.</summary>
    public string? ContentType { get; init; }

    /// <summary>Headers added to the request, in this order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = Array.Empty<KeyValuePair<string, string>>();

    /// <summary>The time limit of each attempt, from sending to the last byte of the answer.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Further attempts after a failed connection, a time-out or a gateway status (502, 503, 504). Only
    /// for requests the server may safely receive twice.
    /// </summary>
    public int Retries { get; init; }

    /// <summary>The wait before the first retry; each later one waits twice as long as the one before.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    public override string ToString() => $"{Method.ToString().ToUpperInvariant()} {Url}";
}

/// <summary>
/// One transfer under way in the shared HTTP client. The transfer runs off the main thread; the game polls
/// <see cref="IsDone"/> (once per frame) and reads the outcome on its own thread once it is true. Nothing
/// here ever calls back into the game.
/// </summary>
public sealed class HttpTransfer
{
    private readonly CancellationTokenSource _abort = new();
    private volatile bool _done;

    internal HttpTransfer(HttpTransferRequest request)
    {
        Request = request;
    }

    public HttpTransferRequest Request { get; }

    /// <summary>True once the outcome below is final; safe to read from any thread.</summary>
    public bool IsDone => _done;

    /// <summary>How it ended; <see cref="HttpTransferResult.InProgress"/> until <see cref="IsDone"/>.</summary>
    public HttpTransferResult Result { get; private set; }

    /// <summary>The answer's HTTP status, or 0 when none came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The answer's body as text, "" when none came.</summary>
    public string Body { get; private set; } = string.Empty;

    /// <summary>Why no answer came (or the last attempt's reason when retries ran out), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Attempts made, the first one included.</summary>
    public int Attempts { get; private set; }

    /// <summary>Whether the server answered with a status below 400.</summary>
    public bool Succeeded => Result == HttpTransferResult.Completed && StatusCode < 400;

    internal CancellationToken AbortToken => _abort.Token;

    /// <summary>Stops the transfer; it ends as <see cref="HttpTransferResult.Aborted"/> unless already done.</summary>
    public void Abort()
    {
        try
        {
            _abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    internal void BeginAttempt() => Attempts++;

    // Written off the main thread; the volatile flag is set last, so a reader that sees it sees the rest.
    internal void Finish(HttpTransferResult result, int status, string body, string? failure)
    {
        Result = result;
        StatusCode = status;
        Body = body;
        Failure = failure;
        _done = true;
        _abort.Dispose();
    }

    public override string ToString() => Request.ToString();
}
