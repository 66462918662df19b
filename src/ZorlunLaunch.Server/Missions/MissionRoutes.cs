using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Server.Contracts;
using ZorlunLaunch.Server.Hosting;
using ZorlunLaunch.Server.Http;

namespace ZorlunLaunch.Server.Missions;

/// <summary>
/// The mission service: GET mission/zorlun/on-mission/{number}/{kind} answers {"on_mission": bool} and
/// nothing else. The game sends it without headers, so it needs no token; it tells only whether a
/// character is away.
/// </summary>
public static class MissionRoutes
{
    public static RouteGroupBuilder MapMissions(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("mission");
        group.MapGet("zorlun/on-mission/{number}/{kind}", CheckAsync);
        return group;
    }

    private static async Task<IResult> CheckAsync(string number, string kind, ServerCore core, CancellationToken ct)
    {
        if (number.Length is 0 or > 9 || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, ErrorTexts.InvalidNumber);
        }

        // The game sends the kind in lower case; any case names the same kind, digits name none.
        if (kind.Length > 16 || !char.IsAsciiLetter(kind.FirstOrDefault()) || !Enum.TryParse<ZorlunType>(kind, ignoreCase: true, out var type) || !Enum.IsDefined(type))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, ErrorTexts.InvalidKind);
        }

        var away = await core.Store.IsOnMissionAsync(type, value, core.Settings.Time.GetUtcNow(), ct);
        return TypedResults.Json(new MissionCheckResponse(away), ServerJsonContext.Default.MissionCheckResponse);
    }
}
