/*
 * Checks over HTTP what the server answers about the weekly leaderboard, maintenance and
 * characters away on missions. A test brings about a state by minting, playing or calling
 * Server.Admin, moves the clock through Time, and collects answers along the way; the assertions
 * come last. Each answer belongs to the moment it was asked for, so the order of requests, admin
 * calls and clock steps is part of what is tested, and moving one changes which state a later
 * request meets.
 */
using System.Net;
using System.Text.Json;
using ZorlunLaunch.Server.Tests.Support;

namespace ZorlunLaunch.Server.Tests.Routes;

/// <summary>Leaderboard, maintenance and the mission service.</summary>
public sealed class BoardRouteTests : ServerTest
{
    [Fact]
    public async Task The_board_ranks_the_week_by_score_with_ties_to_whoever_got_there_first()
    {
        await MintAsync("early", "Quibb #1");
        await MintAsync("late", "Zintra #2");
        await MintAsync("best", "Mottle #3");
        await MintAsync("idle", "Fennow #4");
        await PlayAsync("early", 0.7f, device: "d-early");
        // The five minutes make "early" the first to reach the tied score. Without a gap nothing
        // but the order of requests would separate the two.
        Time.Advance(TimeSpan.FromMinutes(5));
        await PlayAsync("late", 0.7f, device: "d-late");
        await PlayAsync("best", 1f, device: "d-best");

        var board = await Client.PostAsync("leaderboard-mobile");
        var idle = await Client.PostAsync("leaderboard-place/idle");
        var late = await Client.PostAsync("leaderboard-place/late");

        Assert.Equal(JsonValueKind.Array, board.Json.ValueKind);
        var rows = board.Json.EnumerateArray().ToList();
        Assert.Equal(["Mottle #3", "Quibb #1", "Zintra #2"], rows.Select(r => r.GetProperty("zorlunInfo").GetProperty("name").GetString()));
        Assert.Equal([1, 2, 3], rows.Select(r => r.GetProperty("place").GetInt32()));
        // Guards the premise of the tie: if equal quality stopped giving equal scores, the order
        // above would no longer prove anything about who got there first.
        Assert.Equal(rows[1].GetProperty("score").GetInt32(), rows[2].GetProperty("score").GetInt32());
        Assert.Equal(1, rows[0].GetProperty("playedGames").GetInt32());
        // A character without a game this week is left out of the rows but still gets a place, the
        // one after everybody who scored: 3 rows, so 4.
        Assert.Equal(4, idle.Int("place_in_leader"));
        Assert.Equal(3, late.Int("place_in_leader"));
    }

    [Fact]
    public async Task A_new_week_starts_an_empty_board_and_the_weekly_counts_restart()
    {
        await MintAsync("pilot", "Quibb #1");
        await PlayAsync("pilot");
        // One second into Monday, UTC. The week turns at Monday midnight, so the time left is 7 *
        // 86400 - 1 = 604799 seconds.
        Time.Set(new DateTimeOffset(2026, 12, 28, 0, 0, 1, TimeSpan.Zero));

        var board = await Client.PostAsync("leaderboard-mobile");
        var place = await Client.PostAsync("leaderboard-place/pilot");

        Assert.Empty(board.Json.EnumerateArray());
        // With nobody on the board, a character without a score stands at place 1, just as "idle"
        // stands behind three scorers in the ranking test.
        Assert.Equal(1, place.Int("place_in_leader"));
        Assert.Equal(0, place.User.GetProperty("weeklyScore").GetInt32());
        Assert.Equal(0, place.User.GetProperty("game_played_this_week").GetInt32());
        Assert.Equal((7 * 86400) - 1, place.User.GetProperty("time_to_restart_week").GetInt32());
    }

    [Fact]
    public async Task Maintenance_refuses_starts_but_still_takes_the_ends_of_running_games()
    {
        await MintAsync("pilot", "Quibb #1");
        var running = await Client.StartAsync("pilot");
        await Server.Admin.StartMaintenanceAsync(TimeSpan.FromMinutes(10));
        // Moves past the last touch of the running game, since an end that comes sooner is refused
        // for that reason and would hide what maintenance does.
        Time.Advance(TimeSpan.FromSeconds(running.LastEnd + 1));

        var check = await Client.PostAsync("maintenance");
        // Sent before the end on purpose: an accepted start replaces the open game, so the OK for
        // the end also shows that a refused start leaves that game alone.
        var start = await Client.PostAsync("start/pilot/device-1");
        var end = await Client.EndAsync(running.Id, GameClient.Taps(running.Targets, 1f, 1f));
        // Together with the earlier step this lies beyond the ten minutes, so maintenance runs out
        // by the clock with no call to end it.
        Time.Advance(TimeSpan.FromMinutes(10));
        var over = await Client.PostAsync("maintenance");
        var afterwards = await Client.PostAsync("start/pilot/device-1");

        Assert.True(check.Json.GetProperty("maintenance").GetBoolean());
        // The fraction of a second can be rounded either way. If LastEnd were 4.3, then 5.3
        // seconds have passed and 594.7 remain; the expected value is 600 - 5 = 595, and 594
        // passes too.
        Assert.Equal(600 - (int)(running.LastEnd + 1), check.Int("maintenance_ends"), tolerance: 1);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, start.Status);
        Assert.Equal("The server is under maintenance", start.Error);
        Assert.Equal(HttpStatusCode.OK, end.Status);
        Assert.False(over.Json.GetProperty("maintenance").GetBoolean());
        Assert.Equal(JsonValueKind.Null, over.Json.GetProperty("maintenance_ends").ValueKind);
        Assert.Equal(HttpStatusCode.OK, afterwards.Status);
    }

    [Fact]
    public async Task Open_ended_maintenance_lasts_until_it_is_ended()
    {
        await Server.Admin.StartMaintenanceAsync(null);
        // Without a duration there is no end to report, so maintenance_ends is null while
        // maintenance is still true, even after days.
        Time.Advance(TimeSpan.FromDays(3));
        var on = await Client.PostAsync("maintenance");
        await Server.Admin.EndMaintenanceAsync();
        var off = await Client.PostAsync("maintenance");

        Assert.True(on.Json.GetProperty("maintenance").GetBoolean());
        Assert.Equal(JsonValueKind.Null, on.Json.GetProperty("maintenance_ends").ValueKind);
        Assert.False(off.Json.GetProperty("maintenance").GetBoolean());
    }

    [Fact]
    public async Task The_mission_service_answers_by_number_and_kind_without_headers_or_a_user()
    {
        await MintAsync("pilot", "Zintra #7");
        // Shares the number 7 with the pilot, so a lookup that ignored the kind would report this
        // one as away too.
        await MintAsync("other", "Quibb #7");
        await Server.Admin.SendOnMissionAsync("pilot", TimeSpan.FromMinutes(30));

        var away = await Client.GetAsync("mission/zorlun/on-mission/7/zintra");
        var startAway = await Client.PostAsync("start/pilot/device-1");
        var sameNumberOtherKind = await Client.GetAsync("mission/zorlun/on-mission/7/quibb");
        Time.Advance(TimeSpan.FromMinutes(31));
        var back = await Client.GetAsync("mission/zorlun/on-mission/7/zintra");
        // The second mission is cut short while the clock stands still, so the false that follows
        // can only come from the return and not from the thirty minutes running out.
        await Server.Admin.SendOnMissionAsync("pilot", TimeSpan.FromMinutes(30));
        await Server.Admin.ReturnFromMissionAsync("pilot");
        var returned = await Client.GetAsync("mission/zorlun/on-mission/7/zintra");
        var startHome = await Client.PostAsync("start/pilot/device-1");

        // Compares the whole body, so an added field or a changed spelling fails here as well.
        Assert.Equal("{\"on_mission\":true}", away.Body);
        Assert.Equal(HttpStatusCode.Forbidden, startAway.Status);
        Assert.Equal("This zorlun is away on a mission", startAway.Error);
        Assert.Equal("{\"on_mission\":false}", sameNumberOtherKind.Body);
        Assert.Equal("{\"on_mission\":false}", back.Body);
        Assert.Equal("{\"on_mission\":false}", returned.Body);
        Assert.Equal(HttpStatusCode.OK, startHome.Status);
    }

    /// <summary>
    /// No character is minted, so these refusals rest on the path alone. The kind "1" matters
    /// because .NET's enum parsing accepts numbers as names, and 99999999999 is beyond the int
    /// maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("mission/zorlun/on-mission/7/dragon", "Invalid zorlun kind")]
    [InlineData("mission/zorlun/on-mission/7/1", "Invalid zorlun kind")]
    [InlineData("mission/zorlun/on-mission/-7/zintra", "Invalid zorlun number")]
    [InlineData("mission/zorlun/on-mission/99999999999/zintra", "Invalid zorlun number")]
    public async Task Mission_questions_about_no_character_are_errors(string path, string error)
    {
        var answer = await Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal(error, answer.Error);
    }
}
