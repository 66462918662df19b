/*
 * Answers GET health with a fixed service name, "ok" and the version; it asks neither store nor
 * ranking, so it shows only that the process serves requests.
 */
using System.Reflection;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using ZorlunLaunch.Server.Contracts;

namespace ZorlunLaunch.Server.Health;

/// <summary>GET /health: the game tells our server from anything else on the port by "service".</summary>
public static class HealthRoutes
{
    public const string ServiceName = "ZorlunLaunch.Server";

    /// <summary>
    /// Drops what follows a plus sign, so "1.4.0+abc" gives "1.4.0"; without that attribute the
    /// assembly version is used, then "0".
    /// </summary>
    public static readonly string Version =
        typeof(HealthRoutes).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(HealthRoutes).Assembly.GetName().Version?.ToString()
        ?? "0";

    public static RouteGroupBuilder MapHealth(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("health");
        group.MapGet("", () => TypedResults.Json(new HealthResponse(ServiceName, "ok", Version), ServerJsonContext.Default.HealthResponse));
        return group;
    }
}
