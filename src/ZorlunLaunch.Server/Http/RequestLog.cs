using System.Diagnostics;
using Microsoft.AspNetCore.Http;

namespace ZorlunLaunch.Server.Http;

/// <summary>
/// One line per request: method, path, status and milliseconds. Query strings and headers (the token)
/// are never written. The request only hands its line to <see cref="RequestLogWriter"/>, which writes it
/// off the request's path.
/// </summary>
public sealed class RequestLog(RequestDelegate next, RequestLogWriter writer)
{
    // Off (as under load), the request passes through without a state machine of its own.
    public Task InvokeAsync(HttpContext context) => writer.Enabled ? LoggedAsync(context) : next(context);

    private async Task LoggedAsync(HttpContext context)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            writer.Post(context.Request.Method, context.Request.Path.Value, context.Response.StatusCode, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
}
