using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Server.Contracts;
using ZorlunLaunch.Server.Hosting;
using ZorlunLaunch.Server.Http;
using ZorlunLaunch.Server.Storage;

namespace ZorlunLaunch.Server.Games;

/// <summary>start/{id}/{device} hands out a flight's targets; end/{game id} judges the flight and pays for it.</summary>
public static class GameRoutes
{
    public static RouteGroupBuilder MapGames(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("").WithMetadata(RequiresAccessToken.Instance);
        group.MapPost("start/{id}/{device}", StartAsync);
        group.MapPost("end/{gameId}", EndAsync);
        return group;
    }

    private static async Task<IResult> StartAsync(string id, string device, ServerCore core, CancellationToken ct)
    {
        if (!Ids.IsCharacterId(id))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, ErrorTexts.InvalidZorlunId);
        }

        if (!Ids.IsDeviceId(device))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, ErrorTexts.InvalidDeviceId);
        }

        var calendar = core.Calendar();
        if ((await core.MaintenanceAsync(ct)).IsOnAt(calendar.Now))
        {
            return ApiResults.Error(StatusCodes.Status503ServiceUnavailable, ErrorTexts.Maintenance);
        }

        var balance = core.Settings.Balance;
        var outcome = await core.Store.StartGameAsync(
            id,
            device,
            core.Settings.Options.LaunchesPerDay,
            ServerCore.MomentOf(calendar),
            level => TapTargets.Generate(level, balance, CryptoTapRandom.Instance),
            ct);

        return outcome.Status switch
        {
            StartStatus.Started => TypedResults.Json(
                new GameStartResponse(outcome.Targets!, outcome.GameId!, outcome.Profile!.GamesToday, ServerCore.ToWire(outcome.Profile, calendar)),
                ServerJsonContext.Default.GameStartResponse),
            StartStatus.UnknownCharacter => ApiResults.Error(StatusCodes.Status404NotFound, ErrorTexts.UnknownZorlun),
            StartStatus.OtherDevice => ApiResults.Error(StatusCodes.Status403Forbidden, ErrorTexts.OtherDevice),
            StartStatus.OnMission => ApiResults.Error(StatusCodes.Status403Forbidden, ErrorTexts.OnMission),
            _ => ApiResults.Error(StatusCodes.Status403Forbidden, ErrorTexts.NoLaunchesLeft),
        };
    }

    private static async Task<IResult> EndAsync(string gameId, HttpRequest request, ServerCore core, CancellationToken ct)
    {
        if (!Ids.IsGameId(gameId))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, ErrorTexts.InvalidGameId);
        }

        if (!request.HasFormContentType)
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, "Expected a form with taps and landing_angle");
        }

        var form = await request.ReadFormAsync(ct);
        var tapsValues = form["taps"];
        var angleValues = form["landing_angle"];
        if (tapsValues.Count > 1 || angleValues.Count > 1)
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, "taps and landing_angle must be given once");
        }

        if (!GameEndForm.TryRead(tapsValues.Count == 1 ? tapsValues[0] : null, angleValues.Count == 1 ? angleValues[0] : null, out var taps, out var angle, out var formError))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, formError);
        }

        var calendar = core.Calendar();
        var balance = core.Settings.Balance;
        var disagreements = 0;
        var outcome = await core.Store.EndGameAsync(
            gameId,
            ServerCore.MomentOf(calendar),
            game =>
            {
                var targets = game.Targets ?? JsonSerializer.Deserialize(game.TargetsJson, ServerJsonContext.Default.ListTapInputData) ?? [];
                var seconds = (calendar.Now.ToUnixTimeMilliseconds() - game.StartedAtMs) / 1000.0;
                return TouchJudge.Judge(targets, taps, angle, seconds, balance, out disagreements);
            },
            ct);

        switch (outcome.Status)
        {
            case EndStatus.UnknownGame:
                return ApiResults.Error(StatusCodes.Status404NotFound, ErrorTexts.UnknownGame);
            case EndStatus.Abandoned:
                return ApiResults.Error(StatusCodes.Status409Conflict, ErrorTexts.AbandonedGame);
            case EndStatus.Refused:
                core.Logger.LogInformation("Game end refused: {Reason}", outcome.Error);
                return ApiResults.Error(StatusCodes.Status400BadRequest, outcome.Error!);
        }

        if (disagreements > 0)
        {
            core.Logger.LogInformation("Game end: {Count} reported touch qualities differ from the server's", disagreements);
        }

        var profile = outcome.Profile!;
        if (outcome.Status == EndStatus.Ended)
        {
            await core.RankAsync(profile, calendar, outcome.Result.Total > 0);
        }

        var result = outcome.Result;
        return TypedResults.Json(
            new GameEndResponse(result.FlyScore, result.LandingScore, result.Money, ServerCore.ToWire(profile, calendar)),
            ServerJsonContext.Default.GameEndResponse);
    }
}
