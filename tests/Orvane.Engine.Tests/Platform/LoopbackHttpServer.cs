/*
 * The constructor starts the listener and a background loop, AcceptAsync, which gives each
 * connection its own ServeAsync task. That task reads one request, records it in Requests, asks
 * Respond for the reply and then waits, drops or writes as the reply says. Respond and Requests
 * are therefore used from several pool threads at once, which is why the record is a concurrent
 * queue. The _stop token ends the accept loop, reply delays and pending writes when the server is
 * disposed.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orvane.Engine.Tests.Platform;

/// <summary>
/// A tiny HTTP/1.1 server on a free loopback port for tests of the game's HTTP client: it records every
/// request as received (method, raw target, headers in order, body) and answers each with what
/// <see cref="Respond"/> says: a status and body, after a delay, or a dropped connection. Every answer
/// closes its connection. Shared with the game's request-layer tests.
/// </summary>
public sealed class LoopbackHttpServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port; the real number is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;

    public LoopbackHttpServer(Func<Received, Reply>? respond = null)
    {
        // Respond is set before the accept loop starts, since a request may need it straight away.
        Respond = respond ?? (_ => Reply.Json(200, "{}"));
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    /// <summary>The base address, such as http://127.0.0.1:54321 (no trailing slash).</summary>
    public string BaseAddress => $"http://127.0.0.1:{Port}";

    /// <summary>What to answer; may be changed while the server runs.</summary>
    public Func<Received, Reply> Respond { get; set; }

    public ConcurrentQueue<Received> Requests { get; } = new();

    /// <summary>
    /// A copy taken at the time of the call; requests that arrive later do not show up in it.
    /// </summary>
    public List<Received> RequestList => Requests.ToList();

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes before Stop, so the loop sees the stop as wanted. Only the accept loop
        // is awaited; a task waiting out a reply delay is woken by the token.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            await _accepting.ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a reply delayed by 30 seconds does not hold up the next connection,
            // such as a retry.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            // A client that times out or aborts hangs up in the middle of this work, and disposal
            // cancels it. Both are expected in tests, so those exceptions end the task quietly.
            try
            {
                var stream = client.GetStream();
                var received = await ReadRequestAsync(stream).ConfigureAwait(false);
                if (received == null)
                {
                    // The client closed before its request head was complete, so nothing is
                    // recorded or answered.
                    return;
                }

                // Recorded before the reply is made or delayed, so a test can see that a request
                // has arrived while its answer is still pending.
                Requests.Enqueue(received);
                var reply = Respond(received);
                if (reply.Delay > TimeSpan.Zero)
                {
                    await Task.Delay(reply.Delay, _stop.Token).ConfigureAwait(false);
                }

                if (reply.Drop)
                {
                    // Lingering for zero seconds makes the close send a reset instead of a normal
                    // end, so the client sees a broken connection.
                    client.Client.LingerState = new LingerOption(true, 0);
                    return;
                }

                // Content-Length counts bytes, not characters: a body of é has length 2 in UTF-8.
                var body = Encoding.UTF8.GetBytes(reply.Body);
                var head = $"HTTP/1.1 {reply.Status} X\r\nContent-Type: {reply.ContentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token).ConfigureAwait(false);
                await stream.WriteAsync(body, _stop.Token).ConfigureAwait(false);
                await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private static async Task<Received?> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>(1024);
        // The head is read byte by byte, so that no byte of the body is taken from the stream
        // before its length is known.
        var one = new byte[1];
        while (true)
        {
            if (await stream.ReadAsync(one).ConfigureAwait(false) == 0)
            {
                return null;
            }

            buffer.Add(one[0]);
            var n = buffer.Count;
            // An empty line ends the head, which shows as two line breaks in a row.
            if (n >= 4 && buffer[n - 4] == '\r' && buffer[n - 3] == '\n' && buffer[n - 2] == '\r' && buffer[n - 1] == '\n')
            {
                break;
            }
        }

        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new List<KeyValuePair<string, string>>();
        // A request without a Content-Length header counts as having no body.
        var length = 0;
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            headers.Add(new(name, value));
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                length = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        var body = new byte[length];
        var read = 0;
        // One read may return less than was asked for, so reading goes on until the length is
        // reached. If the client closes early, the body is what arrived so far.
        while (read < length)
        {
            var got = await stream.ReadAsync(body.AsMemory(read)).ConfigureAwait(false);
            if (got == 0)
            {
                break;
            }

            read += got;
        }

        return new Received(first[0], first[1], headers, Encoding.UTF8.GetString(body, 0, read));
    }

    /// <summary>One request as it arrived.</summary>
    public sealed record Received(string Method, string Target, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body)
    {
        /// <summary>
        /// Names match in any case and the first match wins. A missing header gives null, because
        /// the default key-value pair has a null value.
        /// </summary>
        public string? Header(string name) =>
            Headers.FirstOrDefault(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;

        public bool HasHeader(string name) => Headers.Any(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>What to answer one request with.</summary>
    public sealed record Reply(int Status, string Body, TimeSpan Delay = default, bool Drop = false, string ContentType = "application/json")
    {
        public static Reply Json(int status, string body) => new(status, body);

        public static Reply After(TimeSpan delay, int status = 200, string body = "{}") => new(status, body, delay);

        /// <summary>The connection is reset without any answer.</summary>
        public static Reply Dropped() => new(0, string.Empty, Drop: true);
    }
}
