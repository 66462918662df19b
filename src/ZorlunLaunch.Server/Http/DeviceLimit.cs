using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;

namespace ZorlunLaunch.Server.Http;

/// <summary>
/// The per-device limit in front of the routes: a lease from the keyed limiter, else 429 and nothing
/// else runs. It asks the one limiter the server has and nothing more (the framework's middleware also
/// made, per request, a partition of an endpoint limiter no route uses and a lease combining both).
/// </summary>
public sealed class DeviceLimit(RequestDelegate next, PartitionedRateLimiter<HttpContext> limiter)
{
    public Task InvokeAsync(HttpContext context)
    {
        var lease = limiter.AttemptAcquire(context);
        if (!lease.IsAcquired)
        {
            lease.Dispose();
            return ApiResults.WriteErrorAsync(context, StatusCodes.Status429TooManyRequests, ErrorTexts.TooManyRequests);
        }

        Task task;
        try
        {
            task = next(context);
        }
        catch
        {
            lease.Dispose();
            throw;
        }

        if (task.IsCompleted)
        {
            lease.Dispose();
            return task;
        }

        return ReleaseAfterAsync(task, lease);
    }

    private static async Task ReleaseAfterAsync(Task task, RateLimitLease lease)
    {
        try
        {
            await task;
        }
        finally
        {
            lease.Dispose();
        }
    }
}
