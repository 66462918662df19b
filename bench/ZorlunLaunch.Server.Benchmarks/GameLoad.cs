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

    /// <summary>
    /// The flat-out phase and the bare endpoint take turns this many times, each for its share of the
    /// phase, so both meet the same load from the rest of the machine.
    /// </summary>
    public const int Slices = 5;

    public sealed record Result(PhaseResult Bare, string Cpu, PhaseResult Reads, PhaseResult FlatOut, PhaseResult FlatOutStarts, PhaseResult FlatOutEnds, PhaseResult Paced,
        string FlatOutWriter, string PacedWriter);

    /// <summary>A character, with its start/ address made once.</summary>
    private sealed record Character(string Id, string Device, Uri Start);

    public static async Task<Result> RunAsync(LoadSettings settings, string? database, string? redis, bool logRequests,
        Func<TimeSpan, Task<PhaseResult>> bareSlice)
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
                // The request log goes to standard output; --log-requests measures what it costs.
                LogRequests = logRequests,
                // The per-device limiter stays in the path, set far above what the run sends.
                RequestsPerMinute = 100_000_000,
            });
            using var client = LoadGenerator.Client(server.BaseAddress, settings.Connections);
            AddGameHeaders(client);

            string[] kinds = ["Quibb", "Zintra", "Mottle", "Fennow", "Pellam", "Trosk", "Ulmara"];
            // The paced phase keeps flights of many characters in the air at once: mint plenty.
            var characters = new Character[Math.Max(settings.Connections * 8, 1024)];
            for (int i = 0; i < characters.Length; i++)
            {
                var minted = await server.Admin.MintAsync($"{kinds[i % kinds.Length]} #{i + 1}", $"load-{i}");
                characters[i] = new Character(minted.Id, $"device-{i}", new Uri(client.BaseAddress!, $"start/{minted.Id}/device-{i}"));
                using var claim = await client.PostAsync($"zorlun/{minted.Id}/device-{i}", new FormBody(FormBody.Empty));
                await EnsureAsync(claim, "zorlun/");
            }

            // A read through the same pipeline (token, version, limiter, body cap) and the ranking, no write:
            // it tells the cost of the HTTP path apart from the cost of the store's writer.
            var reads = await LoadGenerator.ClosedLoopAsync(settings, async (worker, latency, ct) =>
            {
                long begin = Stopwatch.GetTimestamp();
                using var answer = await client.PostAsync($"leaderboard-place/{characters[worker].Id}", new FormBody(FormBody.Empty), ct);
                byte[] body = await answer.Content.ReadAsByteArrayAsync(ct);
                latency?.Add(Stopwatch.GetTimestamp() - begin);
                return answer.IsSuccessStatusCode ? 1 : Fail(answer, body, "leaderboard-place/");
            });

            // Flat out: every connection keeps one request on its way; each has characters enough that one
            // is always ready to start while others are in the air.
            const int CharactersPerConnection = 8;
            var pilots = new Pilot[settings.Connections];
            for (int i = 0; i < pilots.Length; i++)
                pilots[i] = new Pilot(Enumerable.Range(i * CharactersPerConnection, CharactersPerConnection).Select(k => characters[k]));
            using var writer = new WriterWatch();
            var writerThread = new ThreadWatch("SQLite writer");
            ThreadWatch.Snapshot writerSpent = default;
            Task<int> Fly(int worker, Latency? latency, CancellationToken ct) => pilots[worker].NextAsync(client, latency, ct);
            await LoadGenerator.RunWorkersAsync(settings.Connections, TimeSpan.FromSeconds(2), int.MaxValue, Fly, record: false);
            var slice = TimeSpan.FromSeconds(settings.Seconds / Slices);
            var bare = new List<PhaseResult>();
            var game = new List<PhaseResult>();
            double writerBusy = 0, writerCommit = 0;
            long writes = 0, commits = 0;
            var process = Process.GetCurrentProcess();
            TimeSpan bareCpu = default, gameCpu = default;
            long bareBytes = 0, gameBytes = 0;
            for (int i = 0; i < Slices; i++)
            {
                process.Refresh();
                var cpu = process.TotalProcessorTime;
                long bytes = GC.GetTotalAllocatedBytes();
                bare.Add(await bareSlice(slice));
                bareBytes += GC.GetTotalAllocatedBytes() - bytes;
                bytes = GC.GetTotalAllocatedBytes();
                process.Refresh();
                bareCpu += process.TotalProcessorTime - cpu;
                cpu = process.TotalProcessorTime;
                var before = writer.Read();
                var threadBefore = writerThread.Read();
                game.Add(await LoadGenerator.RunWorkersAsync(settings.Connections, slice, settings.MaxRequests / Slices, Fly, record: true));
                var after = writer.Read();
                writerSpent = ThreadWatch.Add(writerSpent, threadBefore, writerThread.Read());
                process.Refresh();
                gameCpu += process.TotalProcessorTime - cpu;
                gameBytes += GC.GetTotalAllocatedBytes() - bytes;
                (writerBusy, writerCommit) = (writerBusy + after.Busy - before.Busy, writerCommit + after.Commit - before.Commit);
                (writes, commits) = (writes + after.Writes - before.Writes, commits + after.Commits - before.Commits);
            }

            var flatOut = PhaseResult.Sum(game);
            var bareAll = PhaseResult.Sum(bare);
            string cpuLine = string.Create(CultureInfo.InvariantCulture,
                $"CPU of this process (server and client together) per request: bare {bareCpu.TotalMicroseconds / bareAll.Requests:0} µs, game {gameCpu.TotalMicroseconds / flatOut.Requests:0} µs; cores used: bare {bareCpu.TotalSeconds / bareAll.Seconds:0.0}, game {gameCpu.TotalSeconds / flatOut.Seconds:0.0} of {Environment.ProcessorCount}; allocated per request: bare {bareBytes / Math.Max(bareAll.Requests, 1):N0} B, game {gameBytes / Math.Max(flatOut.Requests, 1):N0} B");
            var flatWriter = WriterWatch.Line(default, new WriterWatch.Snapshot(writerBusy, writerCommit, writes, commits), flatOut.Seconds);
            if (writerThread.Found) flatWriter += Environment.NewLine + "  " + ThreadWatch.Line("writer", writerSpent, flatOut.Seconds, writes);
            var startLatency = Latency.Merge(pilots.Select(p => p.Starts));
            var endLatency = Latency.Merge(pilots.Select(p => p.Ends));
            var pacedBefore = writer.Read();
            var paced = await PacedAsync(client, characters, settings);
            var pacedWriter = WriterWatch.Line(pacedBefore, writer.Read(), paced.Seconds);
            return new Result(bareAll, cpuLine, reads, flatOut,
                new PhaseResult(startLatency.Count, 0, flatOut.Seconds, startLatency),
                new PhaseResult(endLatency.Count, 0, flatOut.Seconds, endLatency),
                paced, flatWriter, pacedWriter);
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
        var (made, flight) = await StartAsync(client, character, startSlot, starts, both, ct);
        if (flight is null) return made;

        await WaitUntilAsync(flight.Due, ct);
        int ended = await EndAsync(client, flight, ends, both, ct);
        return ended > 0 ? 2 : -2;
    }

    /// <summary>start/: the flight it hands out, with the touches that hit late in each window, or null when refused.</summary>
    private static async Task<(int Made, Flight? Flight)> StartAsync(HttpClient client, Character character, long startSlot,
        Latency? starts, Latency? both, CancellationToken ct)
    {
        using var startAnswer = await client.PostAsync(character.Start, new FormBody(FormBody.Empty), ct);
        byte[] body = await startAnswer.Content.ReadAsByteArrayAsync(ct);
        long started = Stopwatch.GetTimestamp();
        starts?.Add(started - startSlot);
        both?.Add(started - startSlot);
        if (!startAnswer.IsSuccessStatusCode) return (Fail(startAnswer, body, "start/"), null);

        var (gameId, form, last) = EndFormOf(body);

        // The server's clock started the flight before this answer left; a millisecond (a second of
        // flight time) on top covers the rounding.
        long due = started + (long)((last * 1000 / ClockSpeed + 1) / 1000 * Stopwatch.Frequency);
        return (1, new Flight(character, new Uri(client.BaseAddress!, "end/" + gameId), form, due));
    }

    // The end's form, url-encoded as a browser would: taps=[{"Success":true,"TapPercente":0.8,"time":T},...]&landing_angle=0.9
    private static readonly byte[] TapsOpen = "taps=%5B"u8.ToArray();
    private static readonly byte[] TapOpen = "%7B%22Success%22%3Atrue%2C%22TapPercente%22%3A0.8%2C%22time%22%3A"u8.ToArray();
    private static readonly byte[] TapClose = "%7D"u8.ToArray();
    private static readonly byte[] Comma = "%2C"u8.ToArray();
    private static readonly byte[] FormClose = "%5D&landing_angle=0.9"u8.ToArray();

    /// <summary>
    /// Reads a start's answer (its game id and targets) and writes the end's form for it: every touch late
    /// in its window. Returns the form's bytes and when in flight time the last touch falls.
    /// </summary>
    internal static (string GameId, byte[] Form, double Last) EndFormOf(ReadOnlySpan<byte> answer)
    {
        var reader = new Utf8JsonReader(answer);
        var form = new List<byte>(512);
        form.AddRange(TapsOpen);
        string? gameId = null;
        double last = 0;
        int taps = 0;
        Span<byte> number = stackalloc byte[32];
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1)
                continue;
            if (reader.ValueTextEquals("game_id"u8))
            {
                reader.Read();
                gameId = reader.GetString();
            }
            else if (reader.ValueTextEquals("game_settings"u8))
            {
                reader.Read();
                while (reader.Read() && reader.TokenType == JsonTokenType.StartObject)
                {
                    double show = 0, duration = 0;
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        bool isShow = reader.ValueTextEquals("time_to_show"u8), isDuration = reader.ValueTextEquals("duration"u8);
                        reader.Read();
                        if (isShow) show = reader.GetDouble();
                        else if (isDuration) duration = reader.GetDouble();
                        else reader.Skip();
                    }
                    last = show + duration * 0.8;
                    if (taps++ > 0) form.AddRange(Comma);
                    form.AddRange(TapOpen);
                    last.TryFormat(number, out int written, "0.000###", CultureInfo.InvariantCulture);
                    form.AddRange(number[..written]);
                    form.AddRange(TapClose);
                }
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        form.AddRange(FormClose);
        return (gameId ?? throw new InvalidOperationException("start/ answered without a game_id"), form.ToArray(), last);
    }

    /// <summary>end/ for a flight whose time is up: 1 when answered with its result, -1 when not.</summary>
    private static async Task<int> EndAsync(HttpClient client, Flight flight, Latency? ends, Latency? both, CancellationToken ct)
    {
        long endSent = Stopwatch.GetTimestamp();
        using var endAnswer = await client.PostAsync(flight.End, new FormBody(flight.Form), ct);
        byte[] endBody = await endAnswer.Content.ReadAsByteArrayAsync(ct);
        long ended = Stopwatch.GetTimestamp();
        ends?.Add(ended - endSent);
        both?.Add(ended - endSent);
        return endAnswer.IsSuccessStatusCode ? 1 : Fail(endAnswer, endBody, "end/");
    }

    /// <summary>Waits out a flight on the server's fast clock; a timer may fire a little early, so look again.</summary>
    private static async Task WaitUntilAsync(long due, CancellationToken ct)
    {
        for (var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due); wait > TimeSpan.Zero;
             wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due))
            await Task.Delay(wait < TimeSpan.FromMilliseconds(1) ? TimeSpan.FromMilliseconds(1) : wait, ct);
    }

    private sealed record Flight(Character Character, Uri End, byte[] Form, long Due);

    /// <summary>
    /// One connection's share of the flat-out phase: its own characters, some in the air. The connection
    /// always has one request on its way, as each of the bare endpoint's has: the end of a flight whose
    /// time is up, else the start of an idle character's. A flight in the air holds no connection.
    /// </summary>
    private sealed class Pilot(IEnumerable<Character> characters)
    {
        private readonly Queue<Character> _idle = new(characters);
        private readonly List<Flight> _flying = [];

        public readonly Latency Starts = new(4096), Ends = new(4096);

        public async Task<int> NextAsync(HttpClient client, Latency? both, CancellationToken ct)
        {
            bool record = both is not null;
            int soonest = -1;
            for (int i = 0; i < _flying.Count; i++)
                if (soonest < 0 || _flying[i].Due < _flying[soonest].Due) soonest = i;
            long now = Stopwatch.GetTimestamp();
            if (soonest >= 0 && (_flying[soonest].Due <= now || _idle.Count == 0))
            {
                var flight = _flying[soonest];
                _flying.RemoveAt(soonest);
                await WaitUntilAsync(flight.Due, ct);
                try { return await EndAsync(client, flight, record ? Ends : null, both, ct); }
                finally { _idle.Enqueue(flight.Character); }
            }

            var character = _idle.Dequeue();
            try
            {
                var (made, started) = await StartAsync(client, character, Stopwatch.GetTimestamp(), record ? Starts : null, both, ct);
                if (started is null) _idle.Enqueue(character);
                else _flying.Add(started);
                return made;
            }
            catch
            {
                _idle.Enqueue(character);
                throw;
            }
        }
    }

    /// <summary>The headers every game request carries: the token and the app's version.</summary>
    public static void AddGameHeaders(HttpClient client)
    {
        client.DefaultRequestHeaders.Add("x-access-token", AccessToken());
        client.DefaultRequestHeaders.Add("App-Version", "android/1");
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
