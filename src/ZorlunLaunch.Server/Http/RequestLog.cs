using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace ZorlunLaunch.Server.Http;

/// <summary>One line per request: method, path, status and milliseconds. Query strings and headers (the token) are never written.</summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            logger.LogInformation(
                "{Method} {Path} {Status} {Ms} ms",
                context.Request.Method,
                Printable(context.Request.Path.Value),
                context.Response.StatusCode,
                ms.ToString("0.0", CultureInfo.InvariantCulture));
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
}
