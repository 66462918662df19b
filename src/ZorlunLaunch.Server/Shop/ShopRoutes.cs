/*
 * Maps the purchase endpoint and turns the store's outcome into an HTTP answer. The id's form is
 * checked before the store is asked, and one calendar reading serves both the store's write and
 * the profile sent back, so the two agree on the day and week.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using ZorlunLaunch.Server.Contracts;
using ZorlunLaunch.Server.Hosting;
using ZorlunLaunch.Server.Http;
using ZorlunLaunch.Server.Storage;

namespace ZorlunLaunch.Server.Shop;

/// <summary>upgrade/{id} buys the next part at its price, in one conditional write.</summary>
public static class ShopRoutes
{
    public static RouteGroupBuilder MapShop(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("upgrade").WithMetadata(RequiresAccessToken.Instance);
        group.MapPost("{id}", UpgradeAsync);
        return group;
    }

    private static async Task<IResult> UpgradeAsync(string id, ServerCore core, CancellationToken ct)
    {
        if (!Ids.IsCharacterId(id))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, ErrorTexts.InvalidZorlunId);
        }

        var calendar = core.Calendar();
        // The stored level picks the price: with two prices, level 1 pays prices[1], while level 2
        // answers AllPurchased and charges nothing.
        var outcome = await core.Store.UpgradeAsync(id, core.Settings.Balance.PartsPrices, ServerCore.MomentOf(calendar), ct);
        // The last arm takes AllPurchased; it shares 409 with NotEnoughMoney, so only the error
        // text tells them apart.
        return outcome.Status switch
        {
            PurchaseStatus.Bought => TypedResults.Json(new ProfileResponse(ServerCore.ToWire(outcome.Profile!, calendar)), ServerJsonContext.Default.ProfileResponse),
            PurchaseStatus.UnknownCharacter => ApiResults.Error(StatusCodes.Status404NotFound, ErrorTexts.UnknownZorlun),
            PurchaseStatus.NotEnoughMoney => ApiResults.Error(StatusCodes.Status409Conflict, ErrorTexts.NotEnoughMoney),
            _ => ApiResults.Error(StatusCodes.Status409Conflict, ErrorTexts.AllPartsPurchased),
        };
    }
}
