/*
 * Follows a game over HTTP from its start, which hands out targets and an id, to its end, which
 * turns reported touches and a landing angle into score and money. Most tests start a game,
 * advance the clock past the last target, post a report and check the answer; the clock step
 * matters because the server compares the time since the start with the reported touches. Expected
 * amounts are computed from the server's own balance settings and the shared scoring rules, so
 * they follow a change of balance.
 */
using System.Net;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Server.Tests.Support;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Server.Tests.Routes;

public sealed class GameRouteTests : ServerTest
{
    /// <summary>
    /// Read from the running server, so the expected values and the answers rest on the same
    /// numbers.
    /// </summary>
    private BalanceSettings Balance => Server.Core.Settings.Balance;

    [Fact]
    public async Task Start_hands_out_targets_by_the_shared_rule_with_a_fresh_single_use_id()
    {
        await MintAsync("pilot", "Quibb #24");
        var first = await Client.StartAsync("pilot");
        var second = await Client.StartAsync("pilot");

        Assert.Equal(Balance.PartsUnlockedOnStart, first.Targets.Count);
        Assert.Matches("^[0-9a-f]{44}$", first.Id);
        Assert.NotEqual(first.Id, second.Id);
        Assert.Equal(1, first.Answer.Int("games_today"));
        // No game has been ended yet, so the count goes up with the start itself.
        Assert.Equal(2, second.Answer.Int("games_today"));
        Assert.Equal(2, second.Answer.User.GetProperty("game_played").GetInt32());
        for (var i = 1; i < first.Targets.Count; i++)
        {
            // Each target opens at least the shortest pause after the one before has closed.
            Assert.True(first.Targets[i].Show >= first.Targets[i - 1].End + Balance.TapDelayMin - 1e-4f);
        }

        Assert.InRange(first.Targets[0].Duration, Balance.TapDurationMin, Balance.TapDurationMax);
    }

    [Fact]
    public async Task End_pays_by_the_curve_and_landing_rule_and_a_replayed_end_credits_nothing_twice()
    {
        await MintAsync("pilot", "Quibb #24");
        var game = await Client.StartAsync("pilot");
        // One second beyond the last window, so that no touch in the report lies in the server's
        // future.
        Time.Advance(TimeSpan.FromSeconds(game.LastEnd + 1));
        var taps = GameClient.Taps(game.Targets, 0.5f, 1f);

        var first = await Client.EndAsync(game.Id, taps, "0.8");
        var replay = await Client.EndAsync(game.Id, taps, "0.8");
        // Reports better touches and a better angle under the same id. The id decides, not the
        // report: the stored first answer must come back.
        var otherReport = await Client.EndAsync(game.Id, GameClient.Taps(game.Targets, 1f, 1f), "1.0");

        Assert.Equal(HttpStatusCode.OK, first.Status);
        // The first touch has quality 0.5 and goes through the curve; the second is perfect and
        // earns the part's full score.
        var fly = TapScoreCurve.Score(Balance.PartsScore[0], 0.5f, Balance.TapScoreExpPower) + Balance.PartsScore[1];
        // The most a landing can earn grows out of the fly score, so the flight has to be worked
        // out first.
        var landing = LandingScore.Score(0.8f, LandingScore.Max(fly, Balance.LandingScoreMultiplier));
        // Money does not depend on quality: the half-good first touch pays its part in full.
        var money = Balance.PartsMoneyGain[0] + Balance.PartsMoneyGain[1];
        // The touch time carries the quality through float text, so the ceiling may land one point apart.
        Assert.InRange(first.Int("fly_score"), fly - 1, fly + 1);
        // Given the same slack, since a fly score one point off can shift the landing derived from
        // it.
        Assert.InRange(first.Int("landing_score"), landing - 1, landing + 1);
        Assert.Equal(money, first.Int("money_earned"));
        Assert.Equal(money, first.User.GetProperty("balance").GetInt32());
        Assert.Equal(first.Int("fly_score") + first.Int("landing_score"), first.User.GetProperty("weeklyScore").GetInt32());

        // Equal bodies include the user's balance and weekly score, so a second credit would show
        // up here.
        Assert.Equal(first.Body, replay.Body);
        Assert.Equal(first.Body, otherReport.Body);
    }

    [Fact]
    public async Task A_touch_outside_its_window_ends_the_flight_keeping_the_money_of_the_good_touches()
    {
        await MintAsync("pilot", "Quibb #24");
        var game = await Client.StartAsync("pilot");
        Time.Advance(TimeSpan.FromSeconds(game.LastEnd + 1));
        // A tenth of a second after the window has closed, yet still within the extra second on
        // the clock. The touch is therefore judged as a miss and not refused as coming too soon.
        var late = game.Targets[1].End + 0.1f;
        var taps = $"[{GameClient.Touch(game.Targets[0].End, 1f)},{GameClient.Touch(late, 1f)}]";

        var end = await Client.EndAsync(game.Id, taps, "1.0");

        Assert.Equal(HttpStatusCode.OK, end.Status);
        Assert.Equal(Balance.PartsScore[0], end.Int("fly_score"));
        // A flight that ends on a missed touch has no landing, even though the report claims an
        // angle of 1.0.
        Assert.Equal(0, end.Int("landing_score"));
        Assert.Equal(Balance.PartsMoneyGain[0], end.Int("money_earned"));
    }

    /// <summary>
    /// The first case is about 8.3 ms early and counts, the second about 33.3 ms and does not, so
    /// the slack before a window lies between the two.
    /// </summary>
    [Theory]
    [InlineData(-1f / 120, true)]
    [InlineData(-1f / 30, false)]
    public async Task A_touch_counts_within_one_frame_before_its_window(float early, bool counts)
    {
        await MintAsync("pilot", "Quibb #24");
        var game = await Client.StartAsync("pilot");
        Time.Advance(TimeSpan.FromSeconds(game.LastEnd + 1));

        var end = await Client.EndAsync(game.Id, $"[{GameClient.Touch(game.Targets[0].Show + early, 0f)}]", "0.0");

        // Money is the sign to look at, because a touch this early has quality 0 and would score 0
        // points whether it counted or not.
        Assert.Equal(counts ? Balance.PartsMoneyGain[0] : 0, end.Int("money_earned"));
    }

    [Fact]
    public async Task The_quality_comes_from_the_touch_time_not_from_the_report()
    {
        await MintAsync("pilot", "Quibb #24");
        var game = await Client.StartAsync("pilot");
        Time.Advance(TimeSpan.FromSeconds(game.LastEnd + 1));

        // Touched a little before each window opens (inside the frame of slack), reported as perfect:
        // the quality is clamped to 0.
        var taps = $"[{GameClient.Touch(game.Targets[0].Show - 0.005f, 1f)},{GameClient.Touch(game.Targets[1].Show - 0.005f, 1f)}]";
        var end = await Client.EndAsync(game.Id, taps, "7.5");

        Assert.Equal(0, end.Int("fly_score"));
        // The ceiling of the landing comes from the fly score, which is 0 here, so even an angle
        // of 7.5 brings nothing.
        Assert.Equal(0, end.Int("landing_score"));
    }

    /// <summary>
    /// The rows separate text that is not JSON from touches that are wrong. A bare NaN is not valid
    /// JSON, so the whole array is refused, whereas "0.5" in quotes is valid JSON of the wrong type
    /// and is blamed on touch 0. 1e300 is a valid JSON number too, but beyond the float maximum of
    /// about 3.4e38, so it is not finite as a float.
    /// </summary>
    public static TheoryData<string, string, string> RefusedEnds => new()
    {
        { "three touches for two targets", "[T0,T1,T1b]", "More touches than targets" },
        { "NaN in the taps", "[{\"Success\":true,\"TapPercente\":NaN,\"time\":1.0}]", "taps must be a JSON array of touches" },
        { "a number given as text", "[{\"Success\":true,\"TapPercente\":\"0.5\",\"time\":1.0}]", "Touch 0 must be an object with Success (true or false), TapPercente and time (finite numbers)" },
        { "a huge number", "[{\"Success\":true,\"TapPercente\":0.5,\"time\":1e300}]", "Touch 0 must be an object with Success (true or false), TapPercente and time (finite numbers)" },
        { "times out of order", "[T1,T0]", "Touch times must rise from 0" },
        { "not an array", "{\"Success\":true}", "taps must be a JSON array of touches" },
        { "a member missing", "[{\"Success\":true,\"time\":1.0}]", "Touch 0 must be an object with Success (true or false), TapPercente and time (finite numbers)" },
    };

    [Theory]
    [MemberData(nameof(RefusedEnds))]
    public async Task A_malformed_or_impossible_report_is_refused_and_the_game_stays_open(string why, string taps, string error)
    {
        _ = why;
        await MintAsync("pilot", "Quibb #24");
        var game = await Client.StartAsync("pilot");
        Time.Advance(TimeSpan.FromSeconds(game.LastEnd + 1));
        // T1b goes first because T1 is its beginning; the other way round a stray b would be left
        // behind the touch and break the JSON.
        taps = taps.Replace("T1b", GameClient.Touch(game.Targets[1].End, 1f))
            .Replace("T0", GameClient.Touch(game.Targets[0].End, 1f))
            .Replace("T1", GameClient.Touch(game.Targets[1].End, 1f));

        var refused = await Client.EndAsync(game.Id, taps);
        // Uses the same id again: a refused report must not use up the game, so a proper one is
        // still paid.
        var fair = await Client.EndAsync(game.Id, GameClient.Taps(game.Targets, 1f, 1f));

        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        Assert.Equal(error, refused.Error);
        Assert.Equal(HttpStatusCode.OK, fair.Status);
    }

    /// <summary>
    /// .NET's float parsing accepts "NaN" and "Infinity", so being parsable is not enough; the
    /// value has to be finite as well.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("")]
    [InlineData("upright")]
    public async Task A_landing_angle_that_is_not_a_finite_number_is_refused(string angle)
    {
        await MintAsync("pilot", "Quibb #24");
        var game = await Client.StartAsync("pilot");
        Time.Advance(TimeSpan.FromSeconds(game.LastEnd + 1));

        var refused = await Client.EndAsync(game.Id, GameClient.Taps(game.Targets, 1f, 1f), angle);

        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        Assert.Equal("landing_angle must be a finite number", refused.Error);
    }

    [Fact]
    public async Task An_end_sooner_after_the_start_than_its_last_touch_is_refused()
    {
        await MintAsync("pilot", "Quibb #24");
        var game = await Client.StartAsync("pilot");
        // The clock stops where the second window opens, while the perfect touch reported for it
        // lies later, so the report tells of something that cannot have happened yet.
        Time.Advance(TimeSpan.FromSeconds(game.Targets[1].Show));

        var early = await Client.EndAsync(game.Id, GameClient.Taps(game.Targets, 1f, 1f));

        Assert.Equal(HttpStatusCode.BadRequest, early.Status);
        Assert.Equal("The game ended sooner than its last touch", early.Error);
    }

    [Fact]
    public async Task A_new_start_abandons_the_open_game()
    {
        await MintAsync("pilot", "Quibb #24");
        var old = await Client.StartAsync("pilot");
        await Client.StartAsync("pilot");
        Time.Advance(TimeSpan.FromSeconds(30));

        var end = await Client.EndAsync(old.Id, GameClient.Taps(old.Targets, 1f, 1f));

        // Conflict and not NotFound: the server still knows the replaced game and can say why it
        // no longer counts.
        Assert.Equal(HttpStatusCode.Conflict, end.Status);
        Assert.Equal("This game was replaced by a newer one", end.Error);
    }

    [Fact]
    public async Task The_eleventh_start_of_a_day_is_refused_and_the_next_day_starts_afresh()
    {
        await MintAsync("pilot", "Quibb #24");
        // None of these games is ended, so the starts alone use up the day's ten launches.
        for (var i = 0; i < 10; i++)
        {
            await Client.StartAsync("pilot");
        }

        var eleventh = await Client.PostAsync("start/pilot/device-1");
        // Exactly midnight UTC already belongs to the new day, which is why a full 86400 seconds
        // remain until the next restart.
        Time.Set(new DateTimeOffset(2026, 12, 26, 0, 0, 0, TimeSpan.Zero));
        var nextDay = await Client.StartAsync("pilot");

        Assert.Equal(HttpStatusCode.Forbidden, eleventh.Status);
        Assert.Equal("No launches left today", eleventh.Error);
        Assert.Equal(1, nextDay.Answer.Int("games_today"));
        // Ten starts from the day before and one from today. The refused eleventh is not counted,
        // and a new day within the same week does not reset the weekly count.
        Assert.Equal(11, nextDay.Answer.User.GetProperty("game_played_this_week").GetInt32());
        Assert.Equal(86400, nextDay.Answer.User.GetProperty("time_to_restart").GetInt32());
    }

    /// <summary>
    /// Ids with a quote, a space or a semicolon are refused for their form with BadRequest, while a
    /// well-formed id that matches nothing gets NotFound.
    /// </summary>
    [Theory]
    [InlineData("start/unknown/device-1", HttpStatusCode.NotFound, "Unknown zorlun")]
    [InlineData("start/pilot/device-2", HttpStatusCode.Forbidden, "This zorlun belongs to another device")]
    [InlineData("start/pil'ot/device-1", HttpStatusCode.BadRequest, "Invalid zorlun id")]
    [InlineData("start/pilot/dev%20ice", HttpStatusCode.BadRequest, "Invalid device id")]
    [InlineData("end/0123456789abcdef0123456789abcdef", HttpStatusCode.NotFound, "Unknown game")]
    [InlineData("end/game%3Bdrop", HttpStatusCode.BadRequest, "Invalid game id")]
    public async Task Bad_starts_and_ends_are_errors(string path, HttpStatusCode status, string error)
    {
        await MintAsync("pilot", "Quibb #24");
        // This visit comes first so that the pilot belongs to device-1 by the time a row asks with
        // device-2.
        await Client.PostAsync("zorlun/pilot/device-1");

        // The fields are well formed, so an end among the rows can only be refused for its id.
        var answer = await Client.PostAsync(path, [new("taps", "[]"), new("landing_angle", "0")]);

        Assert.Equal(status, answer.Status);
        Assert.Equal(error, answer.Error);
    }
}
