using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace ZorlunLaunch.Server.Benchmarks;

/// <summary>
/// start/ and end/ pairs through the real server, started in this process on a free loopback port with a
/// fresh SQLite file (or the PostgreSQL database given). Each character plays one flight at a time; the
/// touches land late in each target's window. The server's clock runs a thousand times fast so the end of
/// a flight may follow its start after a few milliseconds rather than seconds (the server refuses an end
/// that comes sooner than the flight's last touch).
/// </summary>
public static class GameLoad
{
    private const double ClockSpeed = 1000;

    public sealed record Result(PhaseResult Reads, PhaseResult FlatOut, PhaseResult FlatOutStarts, PhaseResult FlatOutEnds, PhaseResult Paced);

    private sealed record Character(string Id, string Device);

    public static async Task<Result> RunAsync(LoadSettings settings, string? database, string? redis)
    {
        var data = Directory.CreateTempSubdirectory("zorlun-load-");
        try
        {
            await using var server = await GameServerHost.StartAsync(new GameServerOptions
            {
                Urls = "http://127.0.0.1:0",
                DataDir = data.FullName,
                Database = database,
                Redis = redis,
                Demo = false,
                LaunchesPerDay = 1_000_000,
                Time = new FastClock(ClockSpeed),
                LogRequests = false,
                // The per-device limiter stays in the path, set far above what the run sends.
                RequestsPerMinute = 100_000_000,
            });
            using var client = LoadGenerator.Client(server.BaseAddress, settings.Connections);
            client.DefaultRequestHeaders.Add("x-access-token", AccessToken());
            client.DefaultRequestHeaders.Add("App-Version", "android/1");

            string[] kinds = ["Quibb", "Zintra", "Mottle", "Fennow", "Pellam", "Trosk", "Ulmara"];
            // The paced phase keeps flights of many characters in the air at once: mint plenty.
            var characters = new Character[Math.Max(settings.Connections, 1024)];
            for (int i = 0; i < characters.Length; i++)
            {
                var minted = await server.Admin.MintAsync($"{kinds[i % kinds.Length]} #{i + 1}", $"load-{i}");
                characters[i] = new Character(minted.Id, $"device-{i}");
                using var claim = await client.PostAsync($"zorlun/{minted.Id}/device-{i}", new FormUrlEncodedContent([]));
                await EnsureAsync(claim, "zorlun/");
            }

            // A read through the same pipeline (token, version, limiter, body cap) and the ranking, no write:
            // it tells the cost of the HTTP path apart from the cost of the store's writer.
            var reads = await LoadGenerator.ClosedLoopAsync(settings, async (worker, latency, ct) =>
            {
                long begin = Stopwatch.GetTimestamp();
                using var answer = await client.PostAsync($"leaderboard-place/{characters[worker].Id}", new FormUrlEncodedContent([]), ct);
                byte[] body = await answer.Content.ReadAsByteArrayAsync(ct);
                latency?.Add(Stopwatch.GetTimestamp() - begin);
                return answer.IsSuccessStatusCode ? 1 : Fail(answer, body, "leaderboard-place/");
            });

            var starts = new Latency[settings.Connections];
            var ends = new Latency[settings.Connections];
            for (int i = 0; i < settings.Connections; i++) { starts[i] = new Latency(4096); ends[i] = new Latency(4096); }
            var flatOut = await LoadGenerator.ClosedLoopAsync(settings, async (worker, latency, ct) =>
            {
                bool record = latency is not null;
                return await PairAsync(client, characters[worker], Stopwatch.GetTimestamp(),
                    record ? starts[worker] : null, record ? ends[worker] : null, latency, ct);
            });
            var startLatency = Latency.Merge(starts);
            var endLatency = Latency.Merge(ends);
            var paced = await PacedAsync(client, characters, settings);
            return new Result(reads, flatOut,
                new PhaseResult(startLatency.Count, 0, flatOut.Seconds, startLatency),
                new PhaseResult(endLatency.Count, 0, flatOut.Seconds, endLatency),
                paced);
        }
        finally
        {
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Open loop: pairs begin on a fixed schedule whatever the answers; a start is timed from its slot.</summary>
    private static async Task<PhaseResult> PacedAsync(HttpClient client, Character[] characters, LoadSettings settings)
    {
        var free = new ConcurrentQueue<Character>(characters);
        var latency = new Latency(1 << 16);
        var gate = new object();
        int requests = 0, errors = 0, dropped = 0;
        double pairsPerSecond = settings.PacedRate / 2.0;
        var duration = TimeSpan.FromSeconds(settings.Seconds);
        int maxPairs = Math.Min(settings.MaxRequests / 2, (int)(pairsPerSecond * settings.Seconds));
        var running = new List<Task>(maxPairs);
        long origin = Stopwatch.GetTimestamp();
        var clock = Stopwatch.StartNew();
        int launched = 0;
        while (launched < maxPairs && clock.Elapsed < duration)
        {
            int due = Math.Min(maxPairs, (int)(clock.Elapsed.TotalSeconds * pairsPerSecond) + 1);
            for (; launched < due; launched++)
            {
                long slot = origin + (long)(launched / pairsPerSecond * Stopwatch.Frequency);
                if (!free.TryDequeue(out var character)) { dropped++; continue; }
                running.Add(Task.Run(async () =>
                {
                    var mine = new Latency(4);
                    int made;
                    try { made = await PairAsync(client, character, slot, mine, mine, null, CancellationToken.None); }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
                    {
                        if (Volatile.Read(ref errors) == 0) Console.WriteLine($"  failure: {e.Message}");
                        made = -1;
                    }
                    free.Enqueue(character);
                    lock (gate)
                    {
                        for (int i = 0; i < mine.Count; i++) latency.Add(mine.TicksAt(i));
                        requests += Math.Abs(made);
                        if (made < 0) errors++;
                    }
                }));
            }
            await Task.Delay(1);
        }
        await Task.WhenAll(running);
        double seconds = clock.Elapsed.TotalSeconds;
        if (dropped > 0) Console.WriteLine($"  paced: {dropped} pairs found no idle character and were not sent");
        return new PhaseResult(requests, errors + dropped, seconds, latency);
    }

    /// <summary>One flight: start/, the touches, end/. Returns the requests made (negative when one failed).</summary>
    private static async Task<int> PairAsync(HttpClient client, Character character, long startSlot,
        Latency? starts, Latency? ends, Latency? both, CancellationToken ct)
    {
        using var startAnswer = await client.PostAsync($"start/{character.Id}/{character.Device}", new FormUrlEncodedContent([]), ct);
        byte[] body = await startAnswer.Content.ReadAsByteArrayAsync(ct);
        long started = Stopwatch.GetTimestamp();
        starts?.Add(started - startSlot);
        both?.Add(started - startSlot);
        if (!startAnswer.IsSuccessStatusCode) return Fail(startAnswer, body, "start/");

        using var json = JsonDocument.Parse(body);
        string gameId = json.RootElement.GetProperty("game_id").GetString()!;
        var taps = new StringBuilder("[");
        double last = 0;
        foreach (var target in json.RootElement.GetProperty("game_settings").EnumerateArray())
        {
            double show = target.GetProperty("time_to_show").GetDouble();
            double duration = target.GetProperty("duration").GetDouble();
            last = show + duration * 0.8;
            if (taps.Length > 1) taps.Append(',');
            taps.Append(CultureInfo.InvariantCulture, $"{{\"Success\":true,\"TapPercente\":0.8,\"time\":{last:0.000###}}}");
        }
        taps.Append(']');

        // Wait out the flight on the server's fast clock, plus a little.
        await Task.Delay(TimeSpan.FromMilliseconds(last * 1000 / ClockSpeed + 5), ct);

        long endSent = Stopwatch.GetTimestamp();
        using var endAnswer = await client.PostAsync($"end/{gameId}", new FormUrlEncodedContent(
        [
            new("taps", taps.ToString()),
            new("landing_angle", "0.9"),
        ]), ct);
        byte[] endBody = await endAnswer.Content.ReadAsByteArrayAsync(ct);
        long ended = Stopwatch.GetTimestamp();
        ends?.Add(ended - endSent);
        both?.Add(ended - endSent);
        return endAnswer.IsSuccessStatusCode ? 2 : Fail(endAnswer, endBody, "end/", made: 2);
    }

    private static int failuresShown;

    private static int Fail(HttpResponseMessage answer, byte[] body, string route, int made = 1)
    {
        if (Interlocked.Increment(ref failuresShown) <= 3)
            Console.WriteLine($"  {route} answered {(int)answer.StatusCode}: {Encoding.UTF8.GetString(body)}");
        return -made;
    }

    private static async Task EnsureAsync(HttpResponseMessage answer, string route)
    {
        if (!answer.IsSuccessStatusCode)
            throw new InvalidOperationException($"{route} answered {(int)answer.StatusCode}: {await answer.Content.ReadAsStringAsync()}");
    }

    /// <summary>The token the server checks: ZORLUN_ACCESS_TOKEN, else the development settings file.</summary>
    private static string AccessToken()
    {
        string? token = Environment.GetEnvironmentVariable("ZORLUN_ACCESS_TOKEN");
        if (!string.IsNullOrEmpty(token)) return token;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string file = Path.Combine(dir.FullName, "assets", "settings", "ServerSettings.json");
            if (File.Exists(file))
                return JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("AccessToken").GetString()!;
        }
        throw new InvalidOperationException("No access token: set ZORLUN_ACCESS_TOKEN or run from the repository.");
    }

    /// <summary>Wall-clock time that runs <c>speed</c> times fast from the moment it is made.</summary>
    private sealed class FastClock(double speed) : TimeProvider
    {
        private readonly DateTimeOffset _anchor = TimeProvider.System.GetUtcNow();
        private readonly long _started = Stopwatch.GetTimestamp();

        public override DateTimeOffset GetUtcNow() =>
            _anchor + TimeSpan.FromTicks((long)(Stopwatch.GetElapsedTime(_started).Ticks * speed));
    }
}
