/*
 * Serves two POST routes for characters: each checks its ids, has the store act at one calendar
 * moment, and turns the outcome into a JSON answer or an error status. Malformed ids answer 400
 * before the store is touched, while an id the store does not know answers 404.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Server.Contracts;
using ZorlunLaunch.Server.Games;
using ZorlunLaunch.Server.Hosting;
using ZorlunLaunch.Server.Http;
using ZorlunLaunch.Server.Storage;

namespace ZorlunLaunch.Server.Characters;

/// <summary>zorlun/{id}/{device} claims and describes a character; tutorial/{id} records the first flight.</summary>
public static class CharacterRoutes
{
    public static RouteGroupBuilder MapCharacters(this IEndpointRouteBuilder routes)
    {
        // The empty prefix leaves the paths unchanged; the group exists so that both routes carry
        // the access token metadata.
        var group = routes.MapGroup("").WithMetadata(RequiresAccessToken.Instance);
        group.MapPost("zorlun/{id}/{device}", InfoAsync);
        group.MapPost("tutorial/{id}", TutorialAsync);
        return group;
    }

    /// <summary>The wire form of a character's name and picture: every kind is drawn by the game itself.</summary>
    public static ZorlunProfile Describe(string name)
    {
        // The picture path comes from the kind alone: "Quibb #24" gives "A Quibb of the Zorlun
        // launch crew" and "zorlun/quibb", with an empty animation.
        var kind = ZorlunName.GetKind(name, out _);
        var lower = kind.ToString().ToLowerInvariant();
        return new ZorlunProfile(name, $"A {kind} of the Zorlun launch crew", "zorlun/" + lower, "");
    }

    private static async Task<IResult> InfoAsync(string id, string device, ServerCore core, CancellationToken ct)
    {
        if (!Ids.IsCharacterId(id))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, ErrorTexts.InvalidZorlunId);
        }

        if (!Ids.IsDeviceId(device))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, ErrorTexts.InvalidDeviceId);
        }

        // One calendar serves both the claim and the answer, so a request that straddles midnight
        // still uses a single day throughout.
        var calendar = core.Calendar();
        var outcome = await core.Store.ClaimAsync(id, device, ServerCore.MomentOf(calendar), ct);
        // Only a successful claim reads the profile, which must then be non-null. Any status
        // besides the two named ones answers 403 as belonging to another device.
        return outcome.Status switch
        {
            ClaimStatus.Claimed => TypedResults.Json(
                new ZorlunInfoResponse(Describe(outcome.Profile!.Name), ServerCore.ToWire(outcome.Profile, calendar)),
                ServerJsonContext.Default.ZorlunInfoResponse),
            ClaimStatus.UnknownCharacter => ApiResults.Error(StatusCodes.Status404NotFound, ErrorTexts.UnknownZorlun),
            _ => ApiResults.Error(StatusCodes.Status403Forbidden, ErrorTexts.OtherDevice),
        };
    }

    private static async Task<IResult> TutorialAsync(string id, ServerCore core, CancellationToken ct)
    {
        if (!Ids.IsCharacterId(id))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, ErrorTexts.InvalidZorlunId);
        }

        var calendar = core.Calendar();
        var balance = core.Settings.Balance;
        // The pay is handed over as a function of the level, so this route need not read the
        // character first to learn its level.
        var outcome = await core.Store.CompleteTutorialAsync(id, level => TouchJudge.PerfectFlightMoney(level, balance), ServerCore.MomentOf(calendar), ct);
        if (!outcome.Known)
        {
            return ApiResults.Error(StatusCodes.Status404NotFound, ErrorTexts.UnknownZorlun);
        }

        // Reached only for a known character, whose outcome must carry a profile.
        return TypedResults.Json(new ProfileResponse(ServerCore.ToWire(outcome.Profile!, calendar)), ServerJsonContext.Default.ProfileResponse);
    }
}
