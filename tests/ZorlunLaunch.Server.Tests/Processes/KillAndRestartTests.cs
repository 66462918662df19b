/*
 * Starts the server as a separate process on a temporary data directory and checks what survives
 * there. The kill test mints characters straight into the SQLite store, earns each one money
 * through a tutorial and two rounds, then streams game ends and purchases from six workers until a
 * shared counter kills the process. A second process on the same directory is then asked for each
 * profile, and the balance is broken down into the payments and prices that can explain it. The
 * other test runs admin verbs against the data directory of a live server and watches its answers
 * change.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using ZorlunLaunch.Server.Admin;
using ZorlunLaunch.Server.Hosting;
using ZorlunLaunch.Server.Storage.Sqlite;
using ZorlunLaunch.Server.Tests.Support;

namespace ZorlunLaunch.Server.Tests.Processes;

/// <summary>The real executable: killed in the middle of a stream of game ends and purchases, and restarted.</summary>
public sealed class KillAndRestartTests
{
    /// <summary>
    /// Each character contributes one game end and one purchase, so the stream holds 240 requests
    /// and the kill comes at the 80th answer.
    /// </summary>
    private const int Characters = 120;

    [Fact]
    public async Task Every_answered_end_and_purchase_is_on_disk_after_a_kill_and_none_twice()
    {
        var dataDir = Directory.CreateTempSubdirectory("zorlun-kill-").FullName;
        var ids = Enumerable.Range(0, Characters).Select(i => $"crash-{i:000}").ToList();
        // The characters are written before the server process starts, and the store is closed
        // again when this returns.
        await MintAsync(dataDir, ids);
        var settings = ServerSettings.Load(new GameServerOptions());
        var prices = settings.Balance.PartsPrices;
        var firstTouchMoney = settings.Balance.PartsMoneyGain[0];
        var tutorialMoney = settings.Balance.PartsMoneyGain[0] + settings.Balance.PartsMoneyGain[1];

        var answeredEnds = new ConcurrentDictionary<string, string>();
        var answeredBuys = new ConcurrentDictionary<string, HttpStatusCode>();
        Dictionary<string, string> lastGames;
        var killedAt = "";
        await using (var server = await ServerProcess.StartAsync(dataDir, "--launches-per-day", "100", "--requests-per-minute", "0"))
        {
            using var client = new GameClient(new HttpClient { BaseAddress = server.Address });
            await Task.WhenAll(ids.Select(id => client.PostAsync($"tutorial/{id}")));

            // Two rounds that each pay for one good touch, so every character can afford a part.
            for (var round = 0; round < 2; round++)
            {
                var games = await StartAllAsync(client, ids);
                // The server is a separate process on the real clock, so real time has to pass
                // between the start and the end of a game.
                await Task.Delay(TimeSpan.FromSeconds(1.5));
                await Task.WhenAll(games.Select(g => client.EndAsync(g.Value.Id, FirstTouch(g.Value))));
            }

            var last = await StartAllAsync(client, ids);
            // The game ids are kept outside the server's block because the ends are replayed
            // against the restarted process.
            lastGames = last.ToDictionary(g => g.Key, g => g.Value.Id);
            await Task.Delay(TimeSpan.FromSeconds(1.5));

            // The stream: each character's game end and one purchase, a few at a time; the kill lands in the
            // middle, the moment a third of them has been answered.
            var answered = 0;
            void Answered()
            {
                // Interlocked.Increment returns each number to one caller only, so exactly one
                // worker sees 80 and kills the server, however the answers interleave.
                if (Interlocked.Increment(ref answered) == Characters * 2 / 3)
                {
                    server.Kill();
                    killedAt = $"{answeredEnds.Count}+{answeredBuys.Count} at {DateTime.UtcNow:HH:mm:ss.fff}";
                }
            }

            // A character's end and purchase stand next to each other in the queue, so two workers
            // can have both in flight for the same character at once.
            var work = ids.SelectMany(id => new Func<Task>[]
            {
                async () =>
                {
                    var answer = await client.EndAsync(last[id].Id, FirstTouch(last[id]));
                    // The answer is stored before it is counted. When the count reaches 80, at
                    // least 80 answers are therefore in the two dictionaries, which the lower
                    // bound checked after the stream relies on.
                    answeredEnds[id] = answer.Body;
                    Answered();
                },
                async () =>
                {
                    var answer = await client.PostAsync($"upgrade/{id}");
                    // The status is kept whatever it is, because a refused purchase is evidence
                    // too: it must have left the level at 0.
                    answeredBuys[id] = answer.Status;
                    Answered();
                },
            }).ToList();
            var queue = new ConcurrentQueue<Func<Task>>(work);
            // ToList starts all six workers at once. Each takes requests until the queue is empty
            // or one of its requests breaks off, which is how it notices the kill; any other
            // exception surfaces at Task.WhenAll.
            var workers = Enumerable.Range(0, 6).Select(async _ =>
            {
                while (queue.TryDequeue(out var next))
                {
                    try
                    {
                        await next();
                    }
                    catch (HttpRequestException)
                    {
                        return;
                    }
                    catch (TaskCanceledException)
                    {
                        return;
                    }
                }
            }).ToList();

            await Task.WhenAll(workers);
        }

        // The kill landed in the middle: a third or more was answered, not everything.
        Assert.True(answeredEnds.Count + answeredBuys.Count is >= (2 * Characters) / 3 and < 2 * Characters, $"answered {answeredEnds.Count} ends and {answeredBuys.Count} purchases, killed at {killedAt}");

        // The new process gets nothing but the same data directory, so whatever it reports was
        // stored by the killed one.
        await using (var again = await ServerProcess.StartAsync(dataDir))
        {
            using var client = new GameClient(new HttpClient { BaseAddress = again.Address });
            foreach (var id in ids)
            {
                var profile = (await client.PostAsync($"zorlun/{id}/device-{id}")).User;
                var balance = profile.GetProperty("balance").GetInt32();
                var level = profile.GetProperty("upgrade_level").GetInt32();
                // The parts bought so far are the first ones in the price list: level 0 sums to
                // nothing, level 1 to the first price.
                var spent = prices.Take(level).Sum();

                // What is left beyond the tutorial, two paid rounds and the parts bought: the last end's pay, once or not at all.
                var lastEndPay = balance - tutorialMoney - (2 * firstTouchMoney) + spent;
                // An end without an answer may or may not have been committed before the kill, so
                // both outcomes are allowed. With tutorial money T, touch pay F and price P, a
                // balance of T + 3F - P at level 1 leaves F, and T + 2F - P leaves 0; a payment
                // booked twice would leave 2F and fail.
                Assert.True(lastEndPay == 0 || lastEndPay == firstTouchMoney, $"{id}: balance {balance} at level {level} is no sum of committed writes");
                Assert.InRange(level, 0, 1);
                // Two paid rounds and the last start make three. This holds for characters whose
                // last end was lost as well, so the count must not depend on that end.
                Assert.Equal(3, profile.GetProperty("game_played_this_week").GetInt32());

                if (answeredEnds.TryGetValue(id, out var ended))
                {
                    Assert.Equal(firstTouchMoney, lastEndPay);
                    // The replay sends no touches at all. Getting the first result back shows that
                    // the stored outcome is returned and the game is not scored again.
                    var replay = await client.EndAsync(lastGames[id], "[]");
                    Assert.Equal(Result(ended), Result(replay.Body));
                }

                if (answeredBuys.TryGetValue(id, out var bought))
                {
                    // An answered purchase must match the disk in both directions: OK means level
                    // 1, any other status level 0. Purchases without an answer are held only to
                    // the range above.
                    Assert.Equal(bought == HttpStatusCode.OK ? 1 : 0, level);
                }
            }
        }

        Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public async Task Admin_verbs_change_a_running_server()
    {
        var dataDir = Directory.CreateTempSubdirectory("zorlun-verbs-").FullName;
        await using var server = await ServerProcess.StartAsync(dataDir);
        using var client = new GameClient(new HttpClient { BaseAddress = server.Address });
        var png = Path.Combine(dataDir, "pilot.png");

        var mint = await ServerProcess.RunVerbAsync("mint", "Ulmara #9", "--id", "pilot", "--png", png, "--data-dir", dataDir);
        var badName = await ServerProcess.RunVerbAsync("mint", "Ulmara9", "--data-dir", dataDir);
        await ServerProcess.RunVerbAsync("maintenance", "start", "--minutes", "5", "--data-dir", dataDir);
        await ServerProcess.RunVerbAsync("mission", "send", "pilot", "--minutes", "5", "--data-dir", dataDir);
        // Gives the running server time to notice what the verbs changed in its data directory;
        // asking at once could still show the old state.
        await Task.Delay(TimeSpan.FromSeconds(1.2));
        var maintenance = await client.PostAsync("maintenance");
        var mission = await client.GetAsync("mission/zorlun/on-mission/9/ulmara");
        await ServerProcess.RunVerbAsync("maintenance", "end", "--data-dir", dataDir);
        await ServerProcess.RunVerbAsync("mission", "return", "pilot", "--data-dir", dataDir);
        await Task.Delay(TimeSpan.FromSeconds(1.2));
        var after = await client.PostAsync("maintenance");
        var home = await client.GetAsync("mission/zorlun/on-mission/9/ulmara");
        var seed = await ServerProcess.RunVerbAsync("seed", "--characters", "30", "--games", "2", "--data-dir", dataDir);

        Assert.Equal(0, mint.Code);
        // The whole standard output is parsed as one JSON document, so the verb must not print any
        // other text there.
        var line = JsonDocument.Parse(mint.Out).RootElement;
        Assert.Equal("pilot", line.GetProperty("id").GetString());
        Assert.Equal("Ulmara #9", line.GetProperty("name").GetString());
        // The printed code must decode to the id, not the name, and only does so if it was made
        // with the same key and IV as given here.
        Assert.Equal("pilot", QrCodes.Decode(line.GetProperty("code").GetString()!, "ZorlunDevKey0001"u8.ToArray(), "ZorlunDevIV00001"u8.ToArray()));
        Assert.True(new FileInfo(png).Length > 100);
        // A name without the " #" before its number is refused with exit code 1, and the error
        // output repeats it.
        Assert.Equal(1, badName.Code);
        Assert.Contains("Ulmara9", badName.Error);
        Assert.True(maintenance.Json.GetProperty("maintenance").GetBoolean());
        Assert.Equal("{\"on_mission\":true}", mission.Body);
        Assert.False(after.Json.GetProperty("maintenance").GetBoolean());
        Assert.Equal("{\"on_mission\":false}", home.Body);
        Assert.Equal(0, seed.Code);
        Assert.Contains("Seeded 30 characters", seed.Out);
    }

    /// <summary>
    /// Works on the store directly, without a server. Numbers run from 1 in the order of the ids,
    /// giving each character a name of its own.
    /// </summary>
    private static async Task MintAsync(string dataDir, IEnumerable<string> ids)
    {
        var settings = ServerSettings.Load(new GameServerOptions { DataDir = dataDir, Demo = false });
        await using var store = new SqliteGameStore(dataDir);
        await store.InitializeAsync();
        var admin = new ServerAdmin(store, settings);
        var number = 1;
        foreach (var id in ids)
        {
            await admin.MintAsync($"Quibb #{number++}", id);
        }
    }

    /// <summary>
    /// Starts one game per id, all at the same time. The device name follows the pattern used later
    /// to fetch the profile, and the ids must be distinct or ToDictionary throws.
    /// </summary>
    private static async Task<Dictionary<string, StartedGame>> StartAllAsync(GameClient client, IEnumerable<string> ids)
    {
        var started = await Task.WhenAll(ids.Select(async id => (id, game: await client.StartAsync(id, "device-" + id))));
        return started.ToDictionary(s => s.id, s => s.game);
    }

    // One good touch at the moment the first target appears: it pays the first part's money at once.
    private static string FirstTouch(StartedGame game) => $"[{GameClient.Touch(game.Targets[0].Show, 0f)}]";

    /// <summary>
    /// Reduces an answer to its two scores and the money earned, so a replay may differ in other
    /// fields. A body that lacks one of the three throws and fails the test.
    /// </summary>
    private static string Result(string body)
    {
        var json = JsonDocument.Parse(body).RootElement;
        return $"{json.GetProperty("fly_score")}/{json.GetProperty("landing_score")}/{json.GetProperty("money_earned")}";
    }
}
