using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace ZorlunLaunch.Server.Http;

/// <summary>
/// Turns anything thrown into a 500 with {"error"} (the details go to the log, never to the client), and
/// gives the bare statuses the framework answers (404, 405, 415, 400 from binding) the same error body.
/// </summary>
public sealed class Failures(RequestDelegate next, ILogger<Failures> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (!context.RequestAborted.IsCancellationRequested)
        {
            logger.LogError(e, "Request {Method} failed", context.Request.Method);
            if (context.Response.HasStarted)
            {
                throw;
            }

            context.Response.Clear();
            await ApiResults.WriteErrorAsync(context, StatusCodes.Status500InternalServerError, ErrorTexts.Internal);
            return;
        }

        if (context.Response.StatusCode >= 400 && !context.Response.HasStarted && context.Response.ContentType is null)
        {
            var text = context.Response.StatusCode switch
            {
                StatusCodes.Status404NotFound => ErrorTexts.NotFound,
                StatusCodes.Status405MethodNotAllowed => ErrorTexts.MethodNotAllowed,
                StatusCodes.Status413PayloadTooLarge => ErrorTexts.BodyTooLarge,
                StatusCodes.Status429TooManyRequests => ErrorTexts.TooManyRequests,
                _ => "Bad request",
            };
            await ApiResults.WriteErrorAsync(context, context.Response.StatusCode, text);
        }
    }
}
