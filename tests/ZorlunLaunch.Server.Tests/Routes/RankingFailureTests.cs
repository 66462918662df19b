/*
 * Plays whole flights against a server whose weekly ranking fails or cannot hold a score, and
 * checks that the committed result is still answered. `PlayAsync` starts a game, moves the manual
 * clock past its last target and ends it, so the server and the test must share one `ManualTime`.
 * Ends that miss the ranking are counted in `UnrankedCount` until a later successful update or
 * `CatchUpAsync` clears them. The first test switches `FailingRanking` off and on around an
 * in-process ranking; the second uses Redis and restarts the server on the same database.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Server.Ranking;
using ZorlunLaunch.Server.Storage;
using ZorlunLaunch.Server.Tests.Ranking;
using ZorlunLaunch.Server.Tests.Support;

namespace ZorlunLaunch.Server.Tests.Routes;

/// <summary>A game end the store has committed is answered even when the ranking fails, and the ranking catches up.</summary>
public sealed class RankingFailureTests
{
    [Fact]
    public async Task With_the_ranking_down_an_end_answers_its_committed_result_and_the_board_catches_up_later()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        var time = new ManualTime(ManualTime.Friday);
        // The test keeps this reference and hands the same instance to the server, so setting
        // `Down` here takes effect in the requests that follow.
        var ranking = new FailingRanking(new InProcessWeeklyRanking(time));
        await using var server = new ServerFactory(database.Options(time), s => s.AddSingleton<IWeeklyRanking>(ranking));
        using var client = server.Game();
        await server.Admin.MintAsync("Quibb #1", "first");
        await server.Admin.MintAsync("Zintra #2", "second");
        await server.Admin.MintAsync("Mottle #3", "third");

        ranking.Down = true;
        var first = await PlayAsync(client, time, "first", 1f);
        // Repeats the end with the same game id and taps while the ranking is still down, as a
        // client would that lost the answer.
        var replay = await client.EndAsync(first.GameId, first.Taps);
        var second = await PlayAsync(client, time, "second", 0.5f);
        ranking.Down = false;

        Assert.Equal(HttpStatusCode.OK, first.Answer.Status);
        Assert.True(first.Answer.Int("fly_score") > 0);
        Assert.Equal(first.Answer.Body, replay.Body);
        Assert.Equal(HttpStatusCode.OK, second.Answer.Status);
        // Two ends are waiting, one for each character; the replay has added no third.
        Assert.Equal(2, server.Core.UnrankedCount);
        // `Down` is already off, otherwise this call would throw too. Zero shows that nothing
        // reached the inner ranking during the outage.
        Assert.Equal(0, await ranking.CountAsync(server.Core.Calendar().WeekKey));

        // The next update that works brings the missed ones along.
        await PlayAsync(client, time, "third", 0.1f);
        Assert.Equal(0, server.Core.UnrankedCount);
        var board = await client.PostAsync("leaderboard-mobile");
        // The tap qualities 1, 0.5 and 0.1 give falling scores, so this order also shows that the
        // two late entries came in with their own scores.
        Assert.Equal(["Quibb #1", "Zintra #2", "Mottle #3"], board.Json.EnumerateArray().Select(r => r.GetProperty("zorlunInfo").GetProperty("name").GetString()));
        Assert.Equal(first.Answer.User.GetProperty("weeklyScore").GetInt32(), board.Json[0].GetProperty("score").GetInt32());

        // Without a further end, the periodic catch-up does it (run here at once).
        ranking.Down = true;
        // A second flight adds to the week: 0.1 and then 1 puts this character above the first
        // one, which flew once at 1. That is why place 1 is expected below.
        var again = await PlayAsync(client, time, "third", 1f);
        ranking.Down = false;
        Assert.Equal(HttpStatusCode.OK, again.Answer.Status);
        Assert.Equal(1, server.Core.UnrankedCount);
        await server.Core.CatchUpAsync(CancellationToken.None);
        Assert.Equal(0, server.Core.UnrankedCount);
        var place = await client.PostAsync("leaderboard-place/third");
        Assert.Equal(again.Answer.User.GetProperty("weeklyScore").GetInt32(), place.User.GetProperty("weeklyScore").GetInt32());
        Assert.Equal(1, place.Int("place_in_leader"));
    }

    [SkippableFact]
    public async Task With_Redis_a_weekly_score_beyond_the_encoding_is_answered_kept_and_does_not_stop_a_restart()
    {
        var redis = TestRedis.RequireAddress();
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);

        // A week of its own, so rankings left in this Redis by other runs do not count.
        var time = new ManualTime(new DateTimeOffset(2100, 1, 8, 12, 0, 0, TimeSpan.Zero).AddDays(7 * Random.Shared.Next(0, 50_000)));
        var options = database.Options(time) with { Redis = redis };
        {
            // The enclosing block disposes this server before the second one is built from the
            // same options, so the restart has only the database and Redis to go by.
            await using var server = new ServerFactory(options);
            using var client = server.Game();
            await server.Admin.MintAsync("Quibb #1", "rival");
            var calendar = server.Core.Calendar();
            // Seeding writes the week's score into the store without a flight. The game result
            // carries exactly `MaxScore` and no landing score, so any further points cross the
            // limit.
            await server.Store.SeedAsync(
                [new SeedCharacter("huge", "Zintra #2", ZorlunType.Zintra.ToString(), 2, 0, 0, [new GameResult((int)RedisWeeklyRanking.MaxScore, 0, 0)])],
                new StoreMoment(calendar.Now, calendar.DayKey, calendar.WeekKey));
            await PlayAsync(client, time, "rival", 0.5f);

            // The huge character's next game takes it past what the Redis ranking can hold.
            var end = await PlayAsync(client, time, "huge", 1f);
            Assert.Equal(HttpStatusCode.OK, end.Answer.Status);
            Assert.True(end.Answer.User.GetProperty("weeklyScore").GetInt32() > RedisWeeklyRanking.MaxScore);
            Assert.Equal(1, server.Core.UnrankedCount);

            // Catching up cannot place it: it is dropped with a log line rather than retried forever.
            await server.Core.CatchUpAsync(CancellationToken.None);
            Assert.Equal(0, server.Core.UnrankedCount);
        }

        // A restart merges the week from the database past the entry it cannot hold.
        await using var restarted = new ServerFactory(options);
        using var again = restarted.Game();
        var rival = await again.PostAsync("leaderboard-place/rival");
        Assert.Equal(HttpStatusCode.OK, rival.Status);
        // The rival comes first although the other character's weekly score in the database is far
        // higher, because that score has no place in the Redis ranking.
        Assert.Equal(1, rival.Int("place_in_leader"));
        Assert.Equal(HttpStatusCode.OK, (await PlayAsync(again, time, "rival", 0.5f)).Answer.Status);
    }

    /// <summary>
    /// Plays one complete flight with the same quality for every target. Id and taps are returned
    /// along with the answer so that a caller can send the same end again.
    /// </summary>
    private static async Task<(string GameId, string Taps, Answer Answer)> PlayAsync(GameClient client, ManualTime time, string id, float quality)
    {
        var game = await client.StartAsync(id, "device-" + id);
        // The end is sent one second after the last target closes; without this step the server's
        // clock would still stand at the start.
        time.Advance(TimeSpan.FromSeconds(game.LastEnd + 1));
        var taps = GameClient.Taps(game.Targets, [.. game.Targets.Select(_ => quality)]);
        return (game.Id, taps, await client.EndAsync(game.Id, taps));
    }

    /// <summary>A ranking whose every call fails while <see cref="Down"/> is set, as a Redis that went away would.</summary>
    private sealed class FailingRanking(IWeeklyRanking inner) : IWeeklyRanking
    {
        /// <summary>
        /// Volatile because the test sets it while server threads read it.
        /// </summary>
        public volatile bool Down;

        /// <summary>
        /// The methods below are not async, so this exception leaves at the call itself and not
        /// through a returned task. It comes before the inner call, which keeps the inner ranking
        /// unchanged during an outage.
        /// </summary>
        private void Check()
        {
            if (Down)
            {
                throw new InvalidOperationException("The ranking does not answer.");
            }
        }

        public Task SetScoreAsync(string weekKey, string characterId, long weeklyScore, DateTimeOffset reachedAt, CancellationToken ct = default)
        {
            Check();
            return inner.SetScoreAsync(weekKey, characterId, weeklyScore, reachedAt, ct);
        }

        public Task<long?> GetPlaceAsync(string weekKey, string characterId, CancellationToken ct = default)
        {
            Check();
            return inner.GetPlaceAsync(weekKey, characterId, ct);
        }

        public Task<long> CountAsync(string weekKey, CancellationToken ct = default)
        {
            Check();
            return inner.CountAsync(weekKey, ct);
        }

        public Task<IReadOnlyList<RankedEntry>> TopAsync(string weekKey, int count, CancellationToken ct = default)
        {
            Check();
            return inner.TopAsync(weekKey, count, ct);
        }

        public Task RebuildAsync(string weekKey, IEnumerable<RankedEntry> entries, CancellationToken ct = default)
        {
            Check();
            return inner.RebuildAsync(weekKey, entries, ct);
        }

        public Task<int> MergeAsync(string weekKey, IEnumerable<RankedEntry> entries, CancellationToken ct = default)
        {
            Check();
            return inner.MergeAsync(weekKey, entries, ct);
        }
    }
}
