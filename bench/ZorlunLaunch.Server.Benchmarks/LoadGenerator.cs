/*
 * Runs closed-loop HTTP load and prints throughput, latency and error counts for a bare endpoint
 * and the game server. RunAsync reads the options, starts and warms the bare endpoint, then hands
 * its slice method to GameLoad so both are measured within one run. RunWorkersAsync is the shared
 * engine: each worker repeats one operation until time or the request budget runs out. Workers
 * share the request and error counters but own their latency records, which are merged after the
 * last worker ends.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace ZorlunLaunch.Server.Benchmarks;

/// <summary>
/// HTTP load over loopback, in one run: a bare Kestrel endpoint answering a small JSON object, then
/// start+end pairs through the real game server (SQLite), flat out and then paced at a fixed write rate.
/// Every phase is bounded in seconds and in requests.
/// </summary>
public static class LoadGenerator
{
    public static async Task<int> RunAsync(string[] args)
    {
        // Parsing is culture-invariant, so "0.5" means the same on every machine; a malformed
        // number throws before anything is started.
        var settings = new LoadSettings(
            Seconds: double.Parse(PlaceLatency.Option(args, "--seconds") ?? "10", CultureInfo.InvariantCulture),
            Connections: int.Parse(PlaceLatency.Option(args, "--connections") ?? "256", CultureInfo.InvariantCulture),
            MaxRequests: int.Parse(PlaceLatency.Option(args, "--max-requests") ?? "2000000", CultureInfo.InvariantCulture),
            PacedRate: int.Parse(PlaceLatency.Option(args, "--rate") ?? "4000", CultureInfo.InvariantCulture));
        Console.WriteLine($"Load over loopback: {settings.Connections} connections, {settings.Seconds:0.#} s per phase (after 2 s of warm-up), at most {settings.MaxRequests:N0} requests per phase");

        string store = Option(args, "--database") is null ? "SQLite" : "PostgreSQL";
        Console.WriteLine($"Game server: {store} store, {(Option(args, "--redis") is { } r ? "Redis ranking at " + r : "in-process ranking")}");
        await using var bare = await BareEndpoint.StartAsync(settings);
        var game = await GameLoad.RunAsync(settings, Option(args, "--database"), Option(args, "--redis"), args.Contains("--log-requests"), bare.SliceAsync);
        Console.WriteLine(game.Bare.Line("bare Kestrel JSON"));
        Console.WriteLine(game.Reads.Line("game server read, leaderboard-place/ (flat out)"));
        Console.WriteLine(game.FlatOut.Line("game start+end (flat out)"));
        Console.WriteLine(game.FlatOutStarts.Line("  of which start/"));
        Console.WriteLine(game.FlatOutEnds.Line("  of which end/"));
        Console.WriteLine("  " + game.FlatOutWriter);
        Console.WriteLine(game.Cpu);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game routes / bare: {game.FlatOut.RequestsPerSecond / game.Bare.RequestsPerSecond:0.00} (goal ≥ 0.50; the two measured in {GameLoad.Slices} alternating slices each)"));
        Console.WriteLine(game.Paced.Line($"game paced at {settings.PacedRate:N0} writes/s"));
        Console.WriteLine("  " + game.PacedWriter);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"paced p99 {game.Paced.Latency.Percentile(0.99):0.0} ms (goal ≤ 30 ms at {settings.PacedRate:N0} writes/s; achieved {game.Paced.RequestsPerSecond:N0}/s)"));
        // The exit code depends only on the four error counts. A missed goal is printed above but
        // still returns 0.
        return game.Bare.Errors + game.Reads.Errors + game.FlatOut.Errors + game.Paced.Errors == 0 ? 0 : 1;
    }

    private static string? Option(string[] args, string name) => PlaceLatency.Option(args, name);

    public static HttpClient Client(Uri address, int connections) =>
        new(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            UseProxy = false,
            AutomaticDecompression = DecompressionMethods.None,
        })
        {
            BaseAddress = new Uri(address.ToString().TrimEnd('/') + "/"),
            Timeout = TimeSpan.FromSeconds(30),
        };

    /// <summary>
    /// One operation per worker at a time, as fast as answers come. The operation records its own
    /// request latencies and returns how many requests it made (negative: that many, one failed).
    /// </summary>
    public static async Task<PhaseResult> ClosedLoopAsync(LoadSettings settings, Func<int, Latency?, CancellationToken, Task<int>> operation,
        Action? onMeasureStart = null)
    {
        // The warm-up has no request cap and records no latencies. It finishes completely before
        // the callback runs, so no worker is active when measuring begins.
        await RunWorkersAsync(settings.Connections, TimeSpan.FromSeconds(2), int.MaxValue, operation, record: false);
        onMeasureStart?.Invoke();
        return await RunWorkersAsync(settings.Connections, TimeSpan.FromSeconds(settings.Seconds), settings.MaxRequests, operation, record: true);
    }

    public static async Task<PhaseResult> RunWorkersAsync(int workers, TimeSpan duration, int maxRequests,
        Func<int, Latency?, CancellationToken, Task<int>> operation, bool record)
    {
        // A backstop for hanging operations: the loop stops by the clock, while this token cancels
        // a call still running 30 seconds after the planned end.
        using var timeout = new CancellationTokenSource(duration + TimeSpan.FromSeconds(30));
        var latencies = new Latency[workers];
        int requests = 0, errors = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            // One record per worker, because Latency.Add takes no lock. With record false it stays
            // empty but still exists, so the merge below needs no special case.
            var latency = latencies[w] = new Latency(4096);
            // Both limits are checked only between operations, so the request limit is soft. With
            // one request left, every worker may pass the check and finish one more operation.
            while (clock.Elapsed < duration && Volatile.Read(ref requests) < maxRequests)
            {
                int made;
                try
                {
                    made = await operation(w, record ? latency : null, timeout.Token);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
                {
                    // Only early failures are printed, to keep a failing run readable; workers
                    // failing at the same moment can each print a line. Exceptions not listed in
                    // the filter end the worker and surface from WhenAll.
                    if (Volatile.Read(ref errors) == 0) Console.WriteLine($"  failure: {e.Message}");
                    made = -1;
                }
                // The sign carries failure and the size carries the count: -2 adds one error and
                // two requests. A caught exception counts as one of each.
                if (made < 0) Interlocked.Increment(ref errors);
                Interlocked.Add(ref requests, Math.Abs(made));
            }
        })));
        // Read after the last worker has returned, so the rate is divided by the time really
        // spent, including operations that ran past the planned duration.
        double seconds = clock.Elapsed.TotalSeconds;
        return new PhaseResult(requests, errors, seconds, Latency.Merge(latencies));
    }
}

/// <summary>
/// The reference: a bare Kestrel endpoint answering a small JSON object, through the same kind of client,
/// as many connections and the same request headers as the game's. It stays up for the whole run so its
/// slices can alternate with the game server's.
/// </summary>
public sealed class BareEndpoint : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly HttpClient _client;
    private readonly LoadSettings _settings;
    private readonly Uri _bare;

    private BareEndpoint(WebApplication app, HttpClient client, LoadSettings settings) =>
        (_app, _client, _settings, _bare) = (app, client, settings, new Uri(client.BaseAddress!, "bare"));

    public static async Task<BareEndpoint> StartAsync(LoadSettings settings)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, which is why the client address is read from
        // app.Urls only after StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        // First place in the chain makes the source-generated metadata win for BareAnswer,
        // including its snake_case naming.
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, BareJsonContext.Default));
        var app = builder.Build();
        app.MapPost("/bare", () => TypedResults.Ok(new BareAnswer("ok", 42, 1250)));
        await app.StartAsync();

        var client = LoadGenerator.Client(new Uri(app.Urls.First()), settings.Connections);
        GameLoad.AddGameHeaders(client);
        var bare = new BareEndpoint(app, client, settings);
        // Two unrecorded seconds open connections and run the code paths once, so the first
        // measured slice does not carry start-up costs.
        await bare.SliceAsync(TimeSpan.FromSeconds(2), record: false);
        return bare;
    }

    public Task<PhaseResult> SliceAsync(TimeSpan duration) => SliceAsync(duration, record: true);

    /// <summary>
    /// Each slice gets an equal share of the phase's request budget, rounded down, so the slices
    /// together stay near MaxRequests. The unrecorded warm-up slice has the same cap.
    /// </summary>
    private Task<PhaseResult> SliceAsync(TimeSpan duration, bool record) =>
        LoadGenerator.RunWorkersAsync(_settings.Connections, duration, _settings.MaxRequests / GameLoad.Slices, async (worker, latency, ct) =>
        {
            long start = Stopwatch.GetTimestamp();
            using var response = await _client.PostAsync(_bare, new FormBody(FormBody.Empty), ct);
            // The body is read before the clock stops, so a sample covers the whole exchange. An
            // error status still leaves a sample; a thrown exception leaves none.
            await response.Content.ReadAsByteArrayAsync(ct);
            latency?.Add(Stopwatch.GetTimestamp() - start);
            return response.IsSuccessStatusCode ? 1 : -1;
        }, record);

    public async ValueTask DisposeAsync()
    {
        // The client goes first, closing its pooled connections before the server shuts down.
        _client.Dispose();
        await _app.DisposeAsync();
    }
}

/// <summary>
/// Seconds and MaxRequests bound one phase, not the whole run. Connections sets both the number of
/// workers and the client's connection limit, so a worker need not queue for a connection.
/// </summary>
public readonly record struct LoadSettings(double Seconds, int Connections, int MaxRequests, int PacedRate);

public sealed record PhaseResult(int Requests, int Errors, double Seconds, Latency Latency)
{
    /// <summary>
    /// Failed requests count too. For summed slices this is total requests over total time: 1,000
    /// in 1 s plus 1,000 in 3 s gives 500 per second, not the mean of the two rates.
    /// </summary>
    public double RequestsPerSecond => Requests / Seconds;

    /// <summary>Slices of one phase taken apart in time, as one.</summary>
    public static PhaseResult Sum(IReadOnlyList<PhaseResult> slices) =>
        new(slices.Sum(s => s.Requests), slices.Sum(s => s.Errors), slices.Sum(s => s.Seconds), Latency.Merge(slices.Select(s => s.Latency)));

    public string Line(string name) => string.Create(CultureInfo.InvariantCulture,
        $"{name}: {RequestsPerSecond:N0} req/s, {Latency.Summary()}, {Errors} errors");
}

public sealed record BareAnswer(string Status, int Value, int Balance);

[JsonSerializable(typeof(BareAnswer))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower)]
internal sealed partial class BareJsonContext : JsonSerializerContext;
