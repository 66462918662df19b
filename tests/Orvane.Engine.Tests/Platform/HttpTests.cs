/*
 * Runs Http.Send against a real LoopbackHttpServer, or against an address that cannot answer, and
 * checks the outcome from both ends. Send returns a transfer that works in the background; the
 * tests poll it through Wait and only then read its result, status, body and number of attempts.
 * What the server recorded shows what really went over the wire and how often. Retry delays are a
 * few milliseconds to keep the runs short.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Orvane.Engine.Platform;
using static Orvane.Engine.Tests.Platform.LoopbackHttpServer;

namespace Orvane.Engine.Tests.Platform;

public sealed class HttpTests
{
    /// <summary>
    /// The longest a test waits before it fails. The slow replies here take 30 seconds, which is
    /// longer, so a timeout or an abort has to end the transfer by itself.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task A_post_carries_its_body_type_and_headers_and_brings_back_status_and_body()
    {
        // The escaped slash %2F in the address must reach the server as written; unescaping it
        // would turn one path segment into two.
        await using var server = new LoopbackHttpServer(_ => Reply.Json(201, "{\"ok\":true}"));
        var transfer = Http.Send(new HttpTransferRequest(HttpTransferMethod.Post, server.BaseAddress + "/start/a%2Fb")
        {
            Body = Encoding.UTF8.GetBytes("x=1&y=%20"),
            ContentType = "application/x-www-form-urlencoded",
            Headers = [new("x-access-token", "token-1"), new("App-Version", "android/1")],
        });

        // Send only starts the work, so the transfer is still open here.
        Assert.False(transfer.IsDone);
        Wait(transfer);

        Assert.Equal((HttpTransferResult.Completed, 201, "{\"ok\":true}", 1), (transfer.Result, transfer.StatusCode, transfer.Body, transfer.Attempts));
        Assert.True(transfer.Succeeded);
        var received = Assert.Single(server.RequestList);
        Assert.Equal(("POST", "/start/a%2Fb", "x=1&y=%20"), (received.Method, received.Target, received.Body));
        Assert.Equal("application/x-www-form-urlencoded", received.Header("Content-Type"));
        Assert.Equal("token-1", received.Header("x-access-token"));
        Assert.Equal("android/1", received.Header("App-Version"));
        // Header lookup ignores order, so the order of sending is checked on the recorded list.
        var names = received.Headers.Select(h => h.Key).ToList();
        Assert.True(names.IndexOf("x-access-token") < names.IndexOf("App-Version"));
    }

    [Fact]
    public async Task A_get_sends_no_body_and_no_headers_of_its_own()
    {
        await using var server = new LoopbackHttpServer();
        var transfer = Http.Send(new HttpTransferRequest(HttpTransferMethod.Get, server.BaseAddress + "/mission/zorlun/on-mission/7/zintra"));

        Wait(transfer);

        var received = Assert.Single(server.RequestList);
        Assert.Equal(("GET", "/mission/zorlun/on-mission/7/zintra", ""), (received.Method, received.Target, received.Body));
        // The server records all the headers it receives, so a missing name means it was not sent.
        Assert.False(received.HasHeader("x-access-token"));
        Assert.False(received.HasHeader("Content-Type"));
    }

    /// <summary>
    /// An error status still counts as Completed, because an answer arrived; Succeeded is what
    /// tells it apart. Two retries allow three attempts, so 503 and 504 reach the server three
    /// times, and 400, 404 and 500 once.
    /// </summary>
    [Theory]
    [InlineData(400, false)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    [InlineData(503, true)]
    [InlineData(504, true)]
    public async Task Error_statuses_complete_and_only_gateway_statuses_are_retried(int status, bool retried)
    {
        await using var server = new LoopbackHttpServer(_ => Reply.Json(status, "{\"error\":\"no\"}"));
        var transfer = Http.Send(new HttpTransferRequest(HttpTransferMethod.Post, server.BaseAddress + "/x") { Retries = 2, RetryDelay = TimeSpan.FromMilliseconds(5) });

        Wait(transfer);

        Assert.Equal((HttpTransferResult.Completed, status, "{\"error\":\"no\"}"), (transfer.Result, transfer.StatusCode, transfer.Body));
        Assert.False(transfer.Succeeded);
        Assert.Equal(retried ? 3 : 1, transfer.Attempts);
        Assert.Equal(transfer.Attempts, server.Requests.Count);
    }

    [Fact]
    public async Task A_slow_server_times_out_within_the_limit_and_each_retry_gets_its_own()
    {
        await using var server = new LoopbackHttpServer(_ => Reply.After(TimeSpan.FromSeconds(30)));
        var clock = Stopwatch.StartNew();
        var transfer = Http.Send(new HttpTransferRequest(HttpTransferMethod.Post, server.BaseAddress + "/slow")
        {
            Timeout = TimeSpan.FromMilliseconds(300),
            Retries = 1,
            RetryDelay = TimeSpan.FromMilliseconds(10),
        });

        Wait(transfer);

        Assert.Equal((HttpTransferResult.TimedOut, 0, "", 2), (transfer.Result, transfer.StatusCode, transfer.Body, transfer.Attempts));
        Assert.Contains("no answer within 0.3 s", transfer.Failure);
        // Two tries of 0.3 s and a pause of 0.01 s take about 0.61 s. The lower bound leaves some
        // slack for timers, yet fails if both tries share one limit, which would end near 0.3 s.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.55, 10);
    }

    [Fact]
    public async Task A_retry_that_gets_through_brings_the_answer()
    {
        var calls = 0;
        // The first request is reset and later ones are answered. The counter is interlocked
        // because each connection is served by its own pool task.
        await using var server = new LoopbackHttpServer(_ => Interlocked.Increment(ref calls) == 1 ? Reply.Dropped() : Reply.Json(200, "{\"n\":2}"));
        var transfer = Http.Send(new HttpTransferRequest(HttpTransferMethod.Post, server.BaseAddress + "/flaky") { Retries = 2, RetryDelay = TimeSpan.FromMilliseconds(5) });

        Wait(transfer);

        // The pooled handler may itself resend on the broken connection; either way one answer comes back.
        Assert.Equal((HttpTransferResult.Completed, 200, "{\"n\":2}"), (transfer.Result, transfer.StatusCode, transfer.Body));
        // Counted at the server, since a resend inside the handler need not show in the transfer's
        // Attempts.
        Assert.Equal(2, server.Requests.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_port_nobody_listens_on_fails_the_connection_after_every_allowed_try(int retries)
    {
        var transfer = Http.Send(new HttpTransferRequest(HttpTransferMethod.Post, $"http://127.0.0.1:{ClosedPort()}/x") { Retries = retries, RetryDelay = TimeSpan.FromMilliseconds(5) });

        Wait(transfer);

        // The first try is not a retry: 0 retries give 1 attempt, and 2 give 3.
        Assert.Equal((HttpTransferResult.ConnectionFailed, 0, "", retries + 1), (transfer.Result, transfer.StatusCode, transfer.Body, transfer.Attempts));
        Assert.False(string.IsNullOrEmpty(transfer.Failure));
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("/relative/path")]
    public void An_unusable_address_fails_at_once_without_throwing(string url)
    {
        var transfer = Http.Send(new HttpTransferRequest(HttpTransferMethod.Get, url));

        // No Wait comes before this, because a bad address must finish the transfer inside Send,
        // before any connection is tried.
        Assert.True(transfer.IsDone);
        Assert.Equal(HttpTransferResult.ConnectionFailed, transfer.Result);
        Assert.Contains("is not an http or https address", transfer.Failure);
    }

    [Fact]
    public async Task A_redirect_is_not_followed_so_the_headers_stay_with_our_server()
    {
        await using var server = new LoopbackHttpServer(r => r.Target == "/a" ? new Reply(302, "") : Reply.Json(200, "{}"));
        var transfer = Http.Send(new HttpTransferRequest(HttpTransferMethod.Get, server.BaseAddress + "/a"));

        Wait(transfer);

        Assert.Equal(302, transfer.StatusCode);
        // A single recorded request shows that the client stopped at the 302 and handed it to the
        // caller.
        Assert.Single(server.RequestList);
    }

    [Fact]
    public async Task An_aborted_transfer_ends_as_aborted_at_once()
    {
        await using var server = new LoopbackHttpServer(_ => Reply.After(TimeSpan.FromSeconds(30)));
        var transfer = Http.Send(new HttpTransferRequest(HttpTransferMethod.Post, server.BaseAddress + "/slow") { Retries = 2 });
        // The abort has to hit a try that is under way, so the test first waits until the server
        // has recorded the request.
        WaitFor(() => !server.Requests.IsEmpty);

        transfer.Abort();
        Wait(transfer);

        // One attempt, although two retries were allowed: an abort also ends the retrying.
        Assert.Equal((HttpTransferResult.Aborted, 1), (transfer.Result, transfer.Attempts));
    }

    private static void Wait(HttpTransfer transfer) => WaitFor(() => transfer.IsDone);

    /// <summary>
    /// Polls every 2 ms on the test's thread and fails the test once Patience has run out, so a
    /// hanging transfer cannot block the run.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, "the transfer did not finish in time");
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. Once the listener stops, nothing of this test
    /// listens there and a connection is refused.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
