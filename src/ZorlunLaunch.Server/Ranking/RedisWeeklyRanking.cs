using System.Collections.Concurrent;
using System.Globalization;
using StackExchange.Redis;

namespace ZorlunLaunch.Server.Ranking;

/// <summary>
/// The weekly ranking in Redis, shared by every server process: one sorted set per week whose member is the
/// character id and whose score encodes the whole tie rule, so Redis's own order is the ranking.
/// <para>
/// Encoding: <c>rankKey = -(weeklyScore × 2^30) + (reachedAt − origin in ms)</c>, and the place is
/// <c>ZRANK + 1</c> (ascending). A higher weekly score gives a smaller key; among equal scores the earlier
/// moment does; among equal keys Redis orders members by their bytes, which for the id alphabet
/// <c>[A-Za-z0-9_-]</c> is the ordinal order of the ids. (ZREVRANK over the positive key would order equal
/// keys by id descending, the wrong way round.) <c>origin</c> is the Monday 00:00 UTC of the week of the
/// first score stored under the week key, kept beside the set.
/// </para>
/// <para>
/// Bounds, so every key is an integer a double holds exactly (|key| &lt; 2^53): the weekly score lies in
/// ±<see cref="MaxScore"/> (8,388,607) and <c>reachedAt</c> within <see cref="MomentWindow"/> (2^30 ms,
/// about 12.4 days) after the origin; outside them the call throws rather than rank wrongly. Moments are
/// compared to the millisecond.
/// </para>
/// </summary>
public sealed class RedisWeeklyRanking : IWeeklyRanking, IAsyncDisposable, IDisposable
{
    public const long MaxScore = (1L << 23) - 1;
    public static readonly TimeSpan MomentWindow = TimeSpan.FromMilliseconds(1L << MomentBits);
    private const int MomentBits = 30;
    private const long MomentMask = (1L << MomentBits) - 1;
    private const int RebuildBatch = 10_000;

    // One round trip, atomic: set the origin unless one exists, and answer the one in force.
    private const string OriginScript =
        "redis.call('SET', KEYS[1], ARGV[1], 'NX', 'PX', ARGV[2]) return redis.call('GET', KEYS[1])";

    // The score travels as a string formatted by .NET (Lua would print numbers with 14 digits only).
    private const string SetScript =
        "redis.call('ZADD', KEYS[1], ARGV[1], ARGV[2]) redis.call('PEXPIRE', KEYS[1], ARGV[3]) redis.call('PEXPIRE', KEYS[2], ARGV[3])";

    private readonly IConnectionMultiplexer _redis;
    private readonly bool _ownsConnection;
    private readonly string _prefix;
    private readonly long _retentionMs;
    private readonly ConcurrentDictionary<string, long> _origins = new(StringComparer.Ordinal);

    /// <param name="redis">An open connection.</param>
    /// <param name="keyPrefix">Prefix of every key, so several deployments (or tests) can share one Redis.</param>
    /// <param name="retention">How long a week's keys live after their last update (default 35 days).</param>
    /// <param name="ownsConnection">Whether disposing the ranking closes the connection.</param>
    public RedisWeeklyRanking(IConnectionMultiplexer redis, string keyPrefix = "zorlun:ranking:", TimeSpan? retention = null, bool ownsConnection = false)
    {
        ArgumentNullException.ThrowIfNull(redis);
        ArgumentNullException.ThrowIfNull(keyPrefix);
        _redis = redis;
        _prefix = keyPrefix;
        _retentionMs = (long)(retention ?? TimeSpan.FromDays(35)).TotalMilliseconds;
        ArgumentOutOfRangeException.ThrowIfLessThan(_retentionMs, 1, nameof(retention));
        _ownsConnection = ownsConnection;
    }

    private IDatabase Db => _redis.GetDatabase();

    // The braces make both keys of a week one hash slot, so the scripts and RENAME also work on a cluster.
    private RedisKey SetKey(string week) => $"{_prefix}{{{week}}}";
    private RedisKey OriginKey(string week) => $"{_prefix}{{{week}}}:origin";

    public async Task SetScoreAsync(string weekKey, string characterId, long weeklyScore, DateTimeOffset reachedAt, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(weekKey);
        ArgumentException.ThrowIfNullOrEmpty(characterId);
        ct.ThrowIfCancellationRequested();
        long reachedMs = reachedAt.ToUnixTimeMilliseconds();
        long origin = await OriginAsync(weekKey, reachedMs).ConfigureAwait(false);
        double key = Encode(weeklyScore, reachedMs, origin);
        await Db.ScriptEvaluateAsync(SetScript, [SetKey(weekKey), OriginKey(weekKey)],
            [key.ToString("R", CultureInfo.InvariantCulture), characterId, _retentionMs]).ConfigureAwait(false);
    }

    public async Task<long?> GetPlaceAsync(string weekKey, string characterId, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(weekKey);
        ArgumentException.ThrowIfNullOrEmpty(characterId);
        ct.ThrowIfCancellationRequested();
        long? rank = await Db.SortedSetRankAsync(SetKey(weekKey), characterId, Order.Ascending).ConfigureAwait(false);
        return rank + 1;
    }

    public async Task<long> CountAsync(string weekKey, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(weekKey);
        ct.ThrowIfCancellationRequested();
        return await Db.SortedSetLengthAsync(SetKey(weekKey)).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<RankedEntry>> TopAsync(string weekKey, int count, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(weekKey);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ct.ThrowIfCancellationRequested();
        if (count == 0) return [];
        var entries = await Db.SortedSetRangeByRankWithScoresAsync(SetKey(weekKey), 0, count - 1, Order.Ascending).ConfigureAwait(false);
        if (entries.Length == 0) return [];
        long origin = await KnownOriginAsync(weekKey).ConfigureAwait(false);
        var top = new RankedEntry[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var (score, reachedMs) = Decode(entries[i].Score, origin);
            top[i] = new RankedEntry(entries[i].Element.ToString(), score, DateTimeOffset.FromUnixTimeMilliseconds(reachedMs), i + 1);
        }
        return top;
    }

    public async Task RebuildAsync(string weekKey, IEnumerable<RankedEntry> entries, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(weekKey);
        ArgumentNullException.ThrowIfNull(entries);
        // Last entry per id wins, as if the entries had been set one after another.
        var latest = new Dictionary<string, RankedEntry>(StringComparer.Ordinal);
        long earliestMs = long.MaxValue;
        foreach (var entry in entries)
        {
            ArgumentException.ThrowIfNullOrEmpty(entry.CharacterId, nameof(entries));
            latest[entry.CharacterId] = entry;
        }
        foreach (var entry in latest.Values) earliestMs = Math.Min(earliestMs, entry.ReachedAt.ToUnixTimeMilliseconds());

        var db = Db;
        if (latest.Count == 0)
        {
            await db.KeyDeleteAsync(SetKey(weekKey)).ConfigureAwait(false);
            return;
        }
        long origin = await OriginAsync(weekKey, earliestMs).ConfigureAwait(false);
        // Encode everything first: a bad entry refuses the rebuild before Redis is touched.
        var encoded = latest.Values
            .Select(e => new SortedSetEntry(e.CharacterId, Encode(e.Score, e.ReachedAt.ToUnixTimeMilliseconds(), origin)))
            .ToArray();

        // Filled aside and renamed over the week in one step, so readers never see a half-built week.
        RedisKey scratch = $"{_prefix}{{{weekKey}}}:rebuild:{Guid.NewGuid():N}";
        try
        {
            // Batches go out pipelined; the rename waits for all of them.
            var batches = new List<Task>();
            for (int i = 0; i < encoded.Length; i += RebuildBatch)
            {
                ct.ThrowIfCancellationRequested();
                batches.Add(db.SortedSetAddAsync(scratch, encoded.AsSpan(i, Math.Min(RebuildBatch, encoded.Length - i)).ToArray()));
            }
            await Task.WhenAll(batches).ConfigureAwait(false);
            await db.KeyRenameAsync(scratch, SetKey(weekKey)).ConfigureAwait(false);
            await db.KeyExpireAsync(SetKey(weekKey), TimeSpan.FromMilliseconds(_retentionMs)).ConfigureAwait(false);
        }
        catch
        {
            await db.KeyDeleteAsync(scratch).ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>The key for a score and moment; throws outside the documented bounds.</summary>
    internal static double Encode(long weeklyScore, long reachedMs, long originMs)
    {
        if (weeklyScore is > MaxScore or < -MaxScore)
            throw new ArgumentOutOfRangeException(nameof(weeklyScore), weeklyScore, $"The Redis ranking holds weekly scores within ±{MaxScore}.");
        long offset = reachedMs - originMs;
        if (offset is < 0 or > MomentMask)
            throw new ArgumentOutOfRangeException("reachedAt", DateTimeOffset.FromUnixTimeMilliseconds(reachedMs),
                $"The moment lies outside this week's window ({DateTimeOffset.FromUnixTimeMilliseconds(originMs):u} + {MomentWindow.TotalDays:0.#} days).");
        return -(weeklyScore << MomentBits) + offset;
    }

    internal static (long Score, long ReachedMs) Decode(double key, long originMs)
    {
        long k = (long)key;
        return (-(k >> MomentBits), originMs + (k & MomentMask));
    }

    /// <summary>The Monday 00:00 UTC that starts the week of this moment.</summary>
    internal static long WeekStartMs(long ms)
    {
        var day = DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.Date;
        int sinceMonday = ((int)day.DayOfWeek + 6) % 7;
        return new DateTimeOffset(day.AddDays(-sinceMonday), TimeSpan.Zero).ToUnixTimeMilliseconds();
    }

    private async ValueTask<long> OriginAsync(string week, long reachedMs)
    {
        if (_origins.TryGetValue(week, out long origin)) return origin;
        var stored = await Db.ScriptEvaluateAsync(OriginScript, [OriginKey(week)], [WeekStartMs(reachedMs), _retentionMs]).ConfigureAwait(false);
        origin = long.Parse(stored.ToString(), CultureInfo.InvariantCulture);
        return _origins.GetOrAdd(week, origin);
    }

    private async ValueTask<long> KnownOriginAsync(string week)
    {
        if (_origins.TryGetValue(week, out long origin)) return origin;
        var stored = await Db.StringGetAsync(OriginKey(week)).ConfigureAwait(false);
        if (stored.IsNull) throw new InvalidOperationException($"The Redis ranking of week {week} has entries but no origin key.");
        origin = long.Parse(stored.ToString(), CultureInfo.InvariantCulture);
        return _origins.GetOrAdd(week, origin);
    }

    public async ValueTask DisposeAsync()
    {
        if (_ownsConnection) await _redis.DisposeAsync().ConfigureAwait(false);
    }

    public void Dispose()
    {
        if (_ownsConnection) _redis.Dispose();
    }
}
