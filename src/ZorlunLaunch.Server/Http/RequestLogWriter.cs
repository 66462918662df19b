using System.Globalization;
using System.Text;
using System.Threading.Channels;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace ZorlunLaunch.Server.Http;

/// <summary>
/// Writes the request log from a queue of its own: a request posts its line and goes on, one background
/// loop formats the lines and hands them to the logger (whose console output would otherwise hold up
/// busy requests behind one another). When the log cannot keep up and the queue is full, lines are
/// counted and the count is logged instead of making requests wait.
/// </summary>
public sealed partial class RequestLogWriter(ILogger<RequestLog> logger) : BackgroundService
{
    private const int MaxQueued = 64 * 1024;

    private readonly Channel<Line> _lines = Channel.CreateBounded<Line>(new BoundedChannelOptions(MaxQueued)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });

    private long _dropped;

    /// <summary>Whether request lines are logged at all (the options can turn them off).</summary>
    public bool Enabled { get; } = logger.IsEnabled(LogLevel.Information);

    public void Post(string method, string? path, int status, double ms)
    {
        if (!_lines.Writer.TryWrite(new Line(method, path, status, ms)))
        {
            Interlocked.Increment(ref _dropped);
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            while (await _lines.Reader.WaitToReadAsync(stoppingToken))
            {
                Drain();
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }

        // What came in before the stop.
        Drain();
    }

    private void Drain()
    {
        while (_lines.Reader.TryRead(out var line))
        {
            Request(logger, line.Method, Printable(line.Path), line.Status, line.Ms.ToString("0.0", CultureInfo.InvariantCulture));
        }

        var dropped = Interlocked.Exchange(ref _dropped, 0);
        if (dropped > 0)
        {
            Dropped(logger, dropped);
        }
    }

    // A path is decoded text from outside: no control characters reach the log.
    private static string Printable(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "/";
        }

        var text = path.Length > 200 ? path[..200] + "…" : path;
        if (!text.Any(char.IsControl))
        {
            return text;
        }

        var clean = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            clean.Append(char.IsControl(c) ? '?' : c);
        }

        return clean.ToString();
    }

    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Method} {Path} {Status} {Ms} ms")]
    private static partial void Request(ILogger logger, string method, string path, int status, string ms);

    [LoggerMessage(EventId = 1, Level = LogLevel.Warning, Message = "{Count} request log lines dropped: the log did not keep up")]
    private static partial void Dropped(ILogger logger, long count);

    private readonly record struct Line(string Method, string? Path, int Status, double Ms);
}
