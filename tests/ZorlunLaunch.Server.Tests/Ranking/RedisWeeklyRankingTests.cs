/*
 * Tests the Redis ranking, the number encoding beneath it and the factory that chooses an
 * implementation. TestRedis reads the server address from the environment, skips or fails when it
 * is missing, and hands out rankings over one shared connection. The ranking tests inherit the
 * common behaviour tests and add what concerns Redis alone, such as a shared prefix and refused
 * values. Tests stay apart on the same server through a GUID in the key prefix or week name. The
 * encoding and address tests need no Redis.
 */
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;
using ZorlunLaunch.Server.Ranking;

namespace ZorlunLaunch.Server.Tests.Ranking;

/// <summary>The Redis server given by ZORLUN_TEST_REDIS (HOST:PORT), shared by the Redis tests.</summary>
internal static class TestRedis
{
    /// <summary>
    /// Connects on first use and is then shared. Read it through Connection(), which checks the
    /// address first; a failed connect is remembered by Lazy and thrown again to later tests.
    /// </summary>
    private static readonly Lazy<ConnectionMultiplexer> Shared = new(() =>
        ConnectionMultiplexer.Connect(WeeklyRankingFactory.RedisOptions(Address!)));

    private static string? Address => Environment.GetEnvironmentVariable("ZORLUN_TEST_REDIS");

    /// <summary>The address; skips the test when unset, and fails it when unset under CI.</summary>
    public static string RequireAddress()
    {
        string? address = Address;
        if (string.IsNullOrWhiteSpace(address))
        {
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException("CI=true but ZORLUN_TEST_REDIS is unset: the Redis tests must run under CI (.ci/services start sets it).");
            Skip.If(true, "ZORLUN_TEST_REDIS is unset; set it to HOST:PORT of a disposable Redis (.ci/services start) to run the Redis tests.");
        }
        // Skip.If(true, ...) throws, so a missing address never gets here.
        return address!;
    }

    /// <summary>
    /// The check comes first so that an unset variable ends in a skip, not in a failed connect.
    /// </summary>
    public static IConnectionMultiplexer Connection()
    {
        RequireAddress();
        return Shared.Value;
    }

    /// <summary>A ranking under a key prefix of its own; the keys expire by themselves.</summary>
    public static RedisWeeklyRanking NewRanking(string prefix) =>
        new(Connection(), prefix, retention: TimeSpan.FromMinutes(10));
}

/// <summary>
/// Inherits the whole common suite. The week key is the same each time, but a new GUID in the
/// prefix makes it an empty week, and Verify keeps its empty default.
/// </summary>
public sealed class RedisWeeklyRankingTests : WeeklyRankingBehaviour
{
    protected override Task<(IWeeklyRanking Ranking, string Week)> CreateAsync() =>
        Task.FromResult<(IWeeklyRanking, string)>((TestRedis.NewRanking($"zorlun-test:{Guid.NewGuid():N}:"), "2026-W52"));

    [SkippableFact]
    public async Task Two_processes_sharing_a_prefix_see_one_ranking()
    {
        // Two ranking objects with one prefix stand in for the two processes; they share no
        // ranking state except what is in Redis.
        string prefix = $"zorlun-test:{Guid.NewGuid():N}:";
        var first = TestRedis.NewRanking(prefix);
        var second = TestRedis.NewRanking(prefix);
        await first.SetScoreAsync("w", "a", 10, Monday.AddDays(2));
        await second.SetScoreAsync("w", "b", 10, Monday.AddDays(1));
        await second.SetScoreAsync("w", "c", 5, Monday);
        // Both have 10 points, but b reached them on Tuesday and a on Wednesday, so b leads; c
        // came first of all and is still last with 5.
        Assert.Equal(1, await first.GetPlaceAsync("w", "b"));
        Assert.Equal(2, await second.GetPlaceAsync("w", "a"));
        // Both decode the moments against the same stored origin.
        Assert.Equal((await first.TopAsync("w", 3)).ToList(), (await second.TopAsync("w", 3)).ToList());
        Assert.Equal(Monday.AddDays(1), (await first.TopAsync("w", 1))[0].ReachedAt);
    }

    /// <summary>
    /// The first two scores are 2^23 and its negative, one step beyond the largest magnitude that
    /// the encoding tests accept. The window of 2^30 ms is about 12.4 days.
    /// </summary>
    [SkippableTheory]
    [InlineData(8_388_608, 0.0)]
    [InlineData(-8_388_608, 0.0)]
    [InlineData(long.MaxValue, 0.0)]
    [InlineData(1, -1.0)]              // before the week's Monday
    [InlineData(1, 1073741824.0)]      // past the 2^30 ms window
    public async Task Values_outside_the_encoding_are_refused_and_store_nothing(long score, double msAfterMonday)
    {
        var ranking = TestRedis.NewRanking($"zorlun-test:{Guid.NewGuid():N}:");
        await ranking.SetScoreAsync("w", "anchor", 1, Monday.AddHours(1)); // fixes the origin at Monday
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => ranking.SetScoreAsync("w", "x", score, Monday.AddMilliseconds(msAfterMonday)));
        // A valid entry stands before the bad one, so a rebuild that wrote as it went would leave
        // y behind or lose the anchor. The count of 1 below rules out both.
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => ranking.RebuildAsync("w", [new("y", 2, Monday), new("x", score, Monday.AddMilliseconds(msAfterMonday))]));
        Assert.Null(await ranking.GetPlaceAsync("w", "x"));
        Assert.Equal(1, await ranking.GetPlaceAsync("w", "anchor"));
        Assert.Equal(1, await ranking.CountAsync("w"));
    }

    [SkippableFact]
    public async Task The_factory_connects_to_the_given_address()
    {
        string address = TestRedis.RequireAddress();
        var ranking = WeeklyRankingFactory.Create(address);
        try
        {
            var redis = Assert.IsType<RedisWeeklyRanking>(ranking);
            // The factory is given no prefix here, so the GUID goes into the week name to keep
            // runs apart.
            string week = $"factory-{Guid.NewGuid():N}";
            await redis.SetScoreAsync(week, "a", 3, Monday);
            Assert.Equal(1, await redis.GetPlaceAsync(week, "a"));
            // Rebuilding from an empty list clears the week again.
            await redis.RebuildAsync(week, []);
        }
        finally
        {
            // The ranking is typed as the interface, so it is cast in order to close the
            // connection that the factory opened for it.
            await ((IAsyncDisposable)ranking).DisposeAsync();
        }
    }
}

public sealed class RedisEncodingTests
{
    private static readonly long Origin = new DateTimeOffset(2026, 12, 21, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();

    /// <summary>
    /// The offsets are milliseconds after the origin: 1,073,741,823 is 2^30 - 1, the last one in
    /// the window, and 604,799,999 is the last one of a seven-day week.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(8_388_607, 1_073_741_823)]
    [InlineData(-8_388_607, 1_073_741_823)]
    [InlineData(-8_388_607, 0)]
    [InlineData(123_456, 604_799_999)]
    public void Keys_decode_to_what_was_encoded_and_stay_exact(long score, long offset)
    {
        double key = RedisWeeklyRanking.Encode(score, Origin + offset, Origin);
        // The bound is 2^53, below which a double holds each integer exactly. A score magnitude
        // under 2^23 and an offset under 2^30 need 53 bits together, so they just fit.
        Assert.True(Math.Abs(key) < 9007199254740992.0);
        Assert.Equal(key, Math.Floor(key));
        Assert.Equal((score, Origin + offset), RedisWeeklyRanking.Decode(key, Origin));
        // The neighbours on both sides are distinct doubles: no two inputs share a key.
        if (offset < 1_073_741_823) Assert.True(RedisWeeklyRanking.Encode(score, Origin + offset + 1, Origin) > key);
        // A lower score gives a larger key, as a later moment does, so ascending keys run from
        // best to worst. The guards keep the neighbour inside the encodable range.
        if (score > -8_388_607) Assert.True(RedisWeeklyRanking.Encode(score - 1, Origin + offset, Origin) > key);
    }

    /// <summary>
    /// Weeks start at midnight UTC. Noon at +05:00 on 1 January 2027 is 07:00 UTC on a Friday, so
    /// its week began on 28 December.
    /// </summary>
    [Theory]
    [InlineData("2026-12-21T00:00:00Z", "2026-12-21T00:00:00Z")] // Monday midnight
    [InlineData("2026-12-27T23:59:59.999Z", "2026-12-21T00:00:00Z")] // Sunday night
    [InlineData("2026-12-28T00:00:00Z", "2026-12-28T00:00:00Z")]
    [InlineData("2027-01-01T12:00:00+05:00", "2026-12-28T00:00:00Z")]
    public void The_origin_is_the_monday_of_the_moment(string moment, string monday) =>
        Assert.Equal(DateTimeOffset.Parse(monday).ToUnixTimeMilliseconds(),
            RedisWeeklyRanking.WeekStartMs(DateTimeOffset.Parse(moment).ToUnixTimeMilliseconds()));
}

public sealed class WeeklyRankingFactoryTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void No_address_gives_the_in_process_index(string? address) =>
        Assert.IsType<InProcessWeeklyRanking>(WeeklyRankingFactory.Create(address));

    /// <summary>
    /// Both parts are required, the port must lie between 1 and 65535, and neither client options
    /// nor a list of hosts may be slipped in with a comma.
    /// </summary>
    [Theory]
    [InlineData("localhost")]
    [InlineData(":6379")]
    [InlineData("localhost:")]
    [InlineData("localhost:0")]
    [InlineData("localhost:65536")]
    [InlineData("localhost:-1")]
    [InlineData("localhost:6379,password=x")]
    [InlineData("a,b:6379")]
    public void Malformed_addresses_are_refused(string address)
    {
        var error = Assert.Throws<ArgumentException>(() => WeeklyRankingFactory.Create(address));
        Assert.Contains("HOST:PORT", error.Message);
    }

    [Fact]
    public void A_redis_that_does_not_answer_fails_at_once_with_the_address()
    {
        // A port that was free a moment ago: nobody listens there.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        // The failure comes from Create itself, not from the first ranking call, and its message
        // tells the operator which address was tried.
        var error = Assert.Throws<InvalidOperationException>(() => WeeklyRankingFactory.Create($"127.0.0.1:{port}"));
        Assert.Contains($"127.0.0.1:{port}", error.Message);
    }
}
