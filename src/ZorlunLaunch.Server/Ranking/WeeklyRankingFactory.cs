using System.Net;
using StackExchange.Redis;

namespace ZorlunLaunch.Server.Ranking;

/// <summary>Picks the weekly ranking from the <c>--redis</c> setting.</summary>
public static class WeeklyRankingFactory
{
    /// <summary>
    /// The in-process index when <paramref name="redisHostPort"/> is null or blank, else a Redis sorted set
    /// at that HOST:PORT. Fails at once with a clear message when the address is malformed or Redis does not
    /// answer, rather than serving without a ranking. Dispose the result (it may be IAsyncDisposable).
    /// </summary>
    public static IWeeklyRanking Create(string? redisHostPort)
    {
        if (string.IsNullOrWhiteSpace(redisHostPort)) return new InProcessWeeklyRanking();
        var options = RedisOptions(redisHostPort);
        try
        {
            return new RedisWeeklyRanking(ConnectionMultiplexer.Connect(options), ownsConnection: true);
        }
        catch (RedisConnectionException e)
        {
            throw new InvalidOperationException($"Redis at {redisHostPort.Trim()} does not answer: {e.Message}", e);
        }
    }

    /// <summary>Connection options for HOST:PORT; throws <see cref="ArgumentException"/> on anything else.</summary>
    public static ConfigurationOptions RedisOptions(string redisHostPort)
    {
        string text = redisHostPort.Trim();
        int colon = text.LastIndexOf(':');
        string host = colon > 0 ? text[..colon].Trim('[', ']') : "";
        if (colon <= 0 || host.Length == 0 || host.Contains(',') || host.Contains('=')
            || !int.TryParse(text[(colon + 1)..], System.Globalization.NumberStyles.None, null, out int port) || port is < 1 or > 65535)
            throw new ArgumentException($"Expected the Redis address as HOST:PORT, got \"{redisHostPort}\".", nameof(redisHostPort));

        var options = new ConfigurationOptions
        {
            AbortOnConnectFail = true,
            ConnectTimeout = 5000,
            SyncTimeout = 5000,
            AsyncTimeout = 5000,
            ClientName = "ZorlunLaunch.Server",
        };
        options.EndPoints.Add(IPAddress.TryParse(host, out var ip) ? new IPEndPoint(ip, port) : new DnsEndPoint(host, port));
        return options;
    }
}
