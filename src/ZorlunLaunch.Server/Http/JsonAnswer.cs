using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http;

namespace ZorlunLaunch.Server.Http;

/// <summary>
/// A JSON answer with its status, written as the framework's JSON result writes it (the same body and
/// "application/json; charset=utf-8"), without asking the request's services for a logger: that request
/// made every answer open a service scope of its own.
/// </summary>
public sealed class JsonAnswer<T>(T value, JsonTypeInfo<T> typeInfo, int status = StatusCodes.Status200OK) : IResult
{
    public T Value => value;

    public int StatusCode => status;

    public Task ExecuteAsync(HttpContext httpContext)
    {
        httpContext.Response.StatusCode = status;
        return httpContext.Response.WriteAsJsonAsync(value, typeInfo);
    }
}
