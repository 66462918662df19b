using System.Diagnostics;
using System.Globalization;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Server.Storage;
using ZorlunLaunch.Server.Storage.Sqlite;

namespace ZorlunLaunch.Server.Benchmarks;

/// <summary>
/// The SQLite store alone, without HTTP: many callers start and end flights as fast as the writer takes
/// them. Tells the writer's own cost per write apart from the rest of the server's.
/// </summary>
public static class StoreLoad
{
    public static async Task<int> RunAsync(string[] args)
    {
        int callers = int.Parse(PlaceLatency.Option(args, "--connections") ?? "256", CultureInfo.InvariantCulture);
        double seconds = double.Parse(PlaceLatency.Option(args, "--seconds") ?? "5", CultureInfo.InvariantCulture);
        var data = Directory.CreateTempSubdirectory("zorlun-store-");
        try
        {
            await using var store = new SqliteGameStore(data.FullName);
            await store.InitializeAsync();
            var now = new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);
            // The moment moves on as the server's clock does: game ids begin with their start's millisecond,
            // so a clock that stood still would scatter every new game over the games' key index.
            var clock0 = Stopwatch.StartNew();
            StoreMoment Moment() => new(now + clock0.Elapsed, "2026-12-23", "2026-12-21");
            for (int i = 0; i < callers; i++)
                await store.CreateCharacterAsync($"c{i}", $"Quibb #{i + 1}", ZorlunType.Quibb, i + 1, now);

            List<TapInputData> Targets(int level) => [new(0, 0.75f, 1f, 3f), new(1, 0.75f, 5f, 2.8f), new(2, 0.75f, 9f, 2.6f)];
            var verdict = new Verdict(new GameResult(120, 40, 30), null);
            using var writer = new WriterWatch();
            foreach (var (phase, length) in new[] { ("warm-up", 2.0), ("measured", seconds) })
            {
                var before = writer.Read();
                var clock = Stopwatch.StartNew();
                long writes = 0;
                await Task.WhenAll(Enumerable.Range(0, callers).Select(c => Task.Run(async () =>
                {
                    while (clock.Elapsed.TotalSeconds < length)
                    {
                        var start = await store.StartGameAsync($"c{c}", "device", 1_000_000, Moment(), Targets);
                        if (start.Status != StartStatus.Started) throw new InvalidOperationException($"start: {start.Status}");
                        var end = await store.EndGameAsync(start.GameId!, Moment(), _ => verdict);
                        if (end.Status != EndStatus.Ended) throw new InvalidOperationException($"end: {end.Status}");
                        Interlocked.Add(ref writes, 2);
                    }
                })));
                double took = clock.Elapsed.TotalSeconds;
                if (phase == "measured")
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store start+end, {callers} callers: {writes / took:N0} writes/s"));
                    Console.WriteLine("  " + WriterWatch.Line(before, writer.Read(), took));
                }
            }
        }
        finally
        {
            try { data.Delete(recursive: true); } catch (IOException) { }
        }

        return 0;
    }
}
