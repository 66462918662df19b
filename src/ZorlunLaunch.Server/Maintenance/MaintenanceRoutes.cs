/*
 * Answers the game's maintenance check from one calendar reading, used both to decide whether the
 * window is open and to count the seconds left, so the two agree.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using ZorlunLaunch.Server.Contracts;
using ZorlunLaunch.Server.Hosting;
using ZorlunLaunch.Server.Http;

namespace ZorlunLaunch.Server.Maintenance;

/// <summary>maintenance answers whether a window is open and the seconds until it closes (null when open-ended).</summary>
public static class MaintenanceRoutes
{
    public static RouteGroupBuilder MapMaintenance(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("maintenance").WithMetadata(RequiresAccessToken.Instance);
        group.MapPost("", CheckAsync);
        return group;
    }

    private static async Task<IResult> CheckAsync(ServerCore core, CancellationToken ct)
    {
        var calendar = core.Calendar();
        var window = await core.MaintenanceAsync(ct);
        var on = window.IsOnAt(calendar.Now);
        // Null has two meanings, told apart by the flag sent with it: no window is open, or the
        // open one has no end.
        int? seconds = on && window.EndsAt is { } ends ? calendar.SecondsUntil(ends) : null;
        return TypedResults.Json(new MaintenanceCheckResponse(on, seconds), ServerJsonContext.Default.MaintenanceCheckResponse);
    }
}
