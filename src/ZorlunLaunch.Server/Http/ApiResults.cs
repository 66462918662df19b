/*
 * Builds the error answer in two forms: a result for a route to return, and a direct write for
 * middleware, which answers on the context itself.
 */
using Microsoft.AspNetCore.Http;
using ZorlunLaunch.Server.Contracts;

namespace ZorlunLaunch.Server.Http;

/// <summary>Every failure the server answers: a status and {"error": text}.</summary>
public static class ApiResults
{
    public static JsonAnswer<ErrorBody> Error(int status, string text) =>
        new(new ErrorBody(text), ServerJsonContext.Default.ErrorBody, status);

    public static Task WriteErrorAsync(HttpContext context, int status, string text)
    {
        // Set before the body is written, since the status can't change once the response has
        // started.
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ErrorBody(text), ServerJsonContext.Default.ErrorBody);
    }
}
