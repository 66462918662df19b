/*
 * Maps the two POST routes of a flight and turns each outcome into an HTTP answer. A start checks
 * its ids and the maintenance window, then has the store open a game with targets made by the
 * core. An end reads the touches and landing angle, by a quick path over the buffered body or else
 * through the framework, and hands the store a callback that judges them against the stored
 * targets. The ranking hears of the result only after the store has ended the game. Each handler
 * takes one calendar, so its checks, stored moment and answer share the same time.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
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
        // The core is a singleton, taken once here: a handler parameter taken from the request's services
        // opened a service scope for every flight's start and end.
        var core = routes.ServiceProvider.GetRequiredService<ServerCore>();
        // The empty prefix leaves both paths as written; the group is there to put the token
        // metadata on each of them.
        var group = routes.MapGroup("").WithMetadata(RequiresAccessToken.Instance);
        // The rate limiter's KeyOf looks up "device", "id" and "gameId" by these names, so
        // renaming a route parameter changes whose requests are counted together.
        group.MapPost("start/{id}/{device}", (string id, string device, CancellationToken ct) => StartAsync(id, device, core, ct));
        group.MapPost("end/{gameId}", (string gameId, HttpRequest request, CancellationToken ct) => EndAsync(gameId, request, core, ct));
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

        var outcome = await core.Store.StartGameAsync(
            id,
            device,
            core.Settings.Options.LaunchesPerDay,
            ServerCore.MomentOf(calendar),
            core.MakeTargets,
            ct);

        // Targets, game id and profile are read only for Started. The last arm takes every status
        // not named above it, so a new StartStatus would be answered as no launches left until it
        // has its own arm.
        return outcome.Status switch
        {
            StartStatus.Started => new JsonAnswer<GameStartResponse>(
                new GameStartResponse(outcome.Targets!, outcome.GameId!, outcome.Profile!.GamesToday, ServerCore.ToWire(outcome.Profile, calendar)),
                ServerJsonContext.Default.GameStartResponse),
            StartStatus.UnknownCharacter => ApiResults.Error(StatusCodes.Status404NotFound, ErrorTexts.UnknownZorlun),
            StartStatus.OtherDevice => ApiResults.Error(StatusCodes.Status403Forbidden, ErrorTexts.OtherDevice),
            StartStatus.OnMission => ApiResults.Error(StatusCodes.Status403Forbidden, ErrorTexts.OnMission),
            _ => ApiResults.Error(StatusCodes.Status403Forbidden, ErrorTexts.NoLaunchesLeft),
        };
    }

    private const string OnceOnly = "taps and landing_angle must be given once";

    /// <summary>
    /// Reads the end's form straight from the body the body cap holds in memory; false when it must go
    /// the framework's way (another encoding, not in memory, or not plainly written). True with a null
    /// error when the form is good, with the refusal otherwise.
    /// </summary>
    private static bool TryReadPlainForm(HttpRequest request, out List<ReportedTap> taps, out float angle, out string? error)
    {
        taps = [];
        angle = 0f;
        error = null;
        var type = request.ContentType;
        // Only these two spellings match, in any letter case: the same type with ";charset=utf-8"
        // and no space returns false and goes to the framework.
        if (!string.Equals(type, FormContentType, StringComparison.OrdinalIgnoreCase)
            && !string.Equals(type, FormContentTypeUtf8, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        // TryGetBuffer does not move the stream's position, so after a later false the framework
        // can still read the body from its start.
        if (request.Body is not MemoryStream { Position: 0 } memory || !memory.TryGetBuffer(out var body))
        {
            return false;
        }

        var fields = default(UrlEncodedFields);
        try
        {
            if (!fields.TryRead(body, "taps"u8, "landing_angle"u8))
            {
                return false;
            }

            // A repeated field is a final refusal, hence true with an error: the framework's way
            // would refuse it with the same text.
            if (fields.CountA > 1 || fields.CountB > 1)
            {
                error = OnceOnly;
                return true;
            }

            // The angle is checked before the touches, so a form with neither field is refused for
            // its landing_angle.
            if (fields.CountB == 0 || !TryReadAngle(fields.B, out angle))
            {
                error = "landing_angle must be a finite number";
                return true;
            }

            if (fields.CountA == 0)
            {
                error = "taps must be a JSON array of touches";
                return true;
            }

            error = GameEndForm.TryReadTaps(fields.A, out taps, out var tapsError) ? null : tapsError;
            return true;
        }
        finally
        {
            fields.Dispose();
        }
    }

    private static bool TryReadAngle(ReadOnlySpan<byte> utf8, out float angle)
    {
        // A number is a few bytes; anything longer is read as text, rare and odd as it is.
        if (utf8.Length > 64)
        {
            return GameEndForm.TryReadAngle(Encoding.UTF8.GetString(utf8), out angle);
        }

        // UTF-8 never decodes to more chars than it has bytes, so 64 chars hold whatever passed
        // the length check; the two limits must change together.
        Span<char> text = stackalloc char[64];
        return GameEndForm.TryReadAngle(text[..Encoding.UTF8.GetChars(utf8, text)], out angle);
    }

    private const string FormContentType = "application/x-www-form-urlencoded";
    private const string FormContentTypeUtf8 = "application/x-www-form-urlencoded; charset=utf-8";

    private static async Task<IResult> EndAsync(string gameId, HttpRequest request, ServerCore core, CancellationToken ct)
    {
        if (!Ids.IsGameId(gameId))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, ErrorTexts.InvalidGameId);
        }

        // ReadFormAsync throws on a body that is not a form, so other content types are turned
        // away first.
        if (!request.HasFormContentType)
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, "Expected a form with taps and landing_angle");
        }

        List<ReportedTap> taps;
        float angle;
        string? formError;
        if (!TryReadPlainForm(request, out taps, out angle, out formError))
        {
            // Not plainly written (or not held in memory): the framework reads it.
            var form = await request.ReadFormAsync(ct);
            var tapsValues = form["taps"];
            var angleValues = form["landing_angle"];
            // A missing field is passed on as null for GameEndForm to judge. With a repeated one
            // TryRead is not called, and taps and angle keep what the quick path left in them.
            formError = tapsValues.Count > 1 || angleValues.Count > 1
                ? OnceOnly
                : GameEndForm.TryRead(tapsValues.Count == 1 ? tapsValues[0] : null, angleValues.Count == 1 ? angleValues[0] : null, out taps, out angle, out var error) ? null : error;
        }

        // A bad form is refused before the store is called, so it does not use up the game.
        if (formError is not null)
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, formError);
        }

        var calendar = core.Calendar();
        var balance = core.Settings.Balance;
        // Set from inside the callback, and stays 0 when the store returns without judging.
        var disagreements = 0;
        var outcome = await core.Store.EndGameAsync(
            gameId,
            ServerCore.MomentOf(calendar),
            game =>
            {
                // Targets already in memory spare the parsing. Stored JSON of "null" becomes an
                // empty list, against which any touch is refused as one too many.
                var targets = game.Targets ?? JsonSerializer.Deserialize(game.TargetsJson, ServerJsonContext.Default.ListTapInputData) ?? [];
                // Started at 1,000 ms and ended at 6,500 ms gives 5.5 seconds; the judge refuses a
                // last touch later than that plus one frame.
                var seconds = (calendar.Now.ToUnixTimeMilliseconds() - game.StartedAtMs) / 1000.0;
                return TouchJudge.Judge(targets, taps, angle, seconds, balance, out disagreements);
            },
            ct);

        // Statuses not listed here go on to the answer below and must carry a profile.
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
        // Another status that gets this far is answered with its result but leaves the ranking
        // alone.
        if (outcome.Status == EndStatus.Ended)
        {
            await core.RankAsync(profile, calendar, outcome.Result.Total > 0);
        }

        var result = outcome.Result;
        return new JsonAnswer<GameEndResponse>(
            new GameEndResponse(result.FlyScore, result.LandingScore, result.Money, ServerCore.ToWire(profile, calendar)),
            ServerJsonContext.Default.GameEndResponse);
    }
}
