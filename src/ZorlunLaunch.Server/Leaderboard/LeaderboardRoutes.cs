/*
 * Serves the weekly ranking through two POST routes. The ranking supplies order, scores and
 * places, while the store supplies names, game counts and profiles. Each handler takes one
 * calendar reading and uses it for both sources, so a request that runs across the turn of the
 * week doesn't mix two weeks.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using ZorlunLaunch.Server.Characters;
using ZorlunLaunch.Server.Contracts;
using ZorlunLaunch.Server.Hosting;
using ZorlunLaunch.Server.Http;

namespace ZorlunLaunch.Server.Leaderboard;

/// <summary>leaderboard-mobile answers this week's top 100 as a bare array; leaderboard-place/{id} a character's place.</summary>
public static class LeaderboardRoutes
{
    public const int TopCount = 100;

    public static RouteGroupBuilder MapLeaderboard(this IEndpointRouteBuilder routes)
    {
        // AccessGuard looks for this marker on the endpoint; a route mapped outside the group
        // would skip the version and token checks.
        var group = routes.MapGroup("").WithMetadata(RequiresAccessToken.Instance);
        group.MapPost("leaderboard-mobile", TopAsync);
        group.MapPost("leaderboard-place/{id}", PlaceAsync);
        return group;
    }

    private static async Task<IResult> TopAsync(ServerCore core, CancellationToken ct)
    {
        var calendar = core.Calendar();
        var top = await core.Ranking.TopAsync(calendar.WeekKey, TopCount, ct);
        var ids = new List<string>(top.Count);
        foreach (var entry in top)
        {
            ids.Add(entry.CharacterId);
        }

        // One call fetches the rows for all the ids; the result is looked up by id, so the order
        // comes from top alone.
        var rows = await core.Store.LeaderRowsAsync(ids, calendar.WeekKey, ct);
        var board = new List<LeaderboardProfile>(top.Count);
        for (var i = 0; i < top.Count; i++)
        {
            // An entry without a row is left out and later ones move up: if the second of three is
            // missing, the third gets place 2 with its own score. The board can therefore hold
            // fewer than TopCount.
            if (!rows.TryGetValue(top[i].CharacterId, out var row))
            {
                continue;
            }

            // Element i stands at place i + 1, whatever the index says, so the array and the places agree.
            board.Add(new LeaderboardProfile(board.Count + 1, "", top[i].Score, row.GamesThisWeek, CharacterRoutes.Describe(row.Name)));
        }

        return TypedResults.Json<IReadOnlyList<LeaderboardProfile>>(board, ServerJsonContext.Default.IReadOnlyListLeaderboardProfile);
    }

    /// <summary>
    /// The + binds tighter than the ??, so only the fallback adds one: with 40 ranked characters,
    /// an unranked one gets 41.
    /// </summary>
    private static async Task<IResult> PlaceAsync(string id, ServerCore core, CancellationToken ct)
    {
        if (!Ids.IsCharacterId(id))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, ErrorTexts.InvalidZorlunId);
        }

        var calendar = core.Calendar();
        var profile = await core.Store.GetProfileAsync(id, ServerCore.MomentOf(calendar), ct);
        // Checked before the place is asked for, because the fallback below would give even an
        // unknown id a place.
        if (profile is null)
        {
            return ApiResults.Error(StatusCodes.Status404NotFound, ErrorTexts.UnknownZorlun);
        }

        // A character without a game this week stands after everyone who has one, never at 0.
        var place = await core.Ranking.GetPlaceAsync(calendar.WeekKey, id, ct)
            ?? await core.Ranking.CountAsync(calendar.WeekKey, ct) + 1;
        return TypedResults.Json(new LeaderboardPlaceReponse(place, ServerCore.ToWire(profile, calendar)), ServerJsonContext.Default.LeaderboardPlaceReponse);
    }
}
