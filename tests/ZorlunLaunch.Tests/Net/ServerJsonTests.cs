/*
 * Feeds literal bodies to ServerJson and checks the records that come out, then checks the text it
 * writes for floats; no server is involved. Read turns one JSON object into a response,
 * ReadLeaderboard does the same for the bare array of the leaderboard, and ReadResponse gives
 * equal results for both kinds. Letter case is ignored, unknown members are skipped and missing
 * ones keep their defaults, but one value of the wrong type fails the whole read. ReadAs lets the
 * tables name a type at run time, and AssertFullUser checks the profile text that several bodies
 * share.
 */
using System.Text.Json;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Tests.Net;

public class ServerJsonTests
{
    /// <summary>
    /// Placed into several bodies and checked by AssertFullUser, so the two must change together.
    /// The values differ from one another, so two swapped members would show.
    /// </summary>
    private const string FullUser =
        """
        {"balance":1250,"items":[3,7],"tutorial":true,"weeklyScore":8400,"game_played":2,
         "game_played_this_week":9,"time_to_restart":3600,"time_to_restart_week":86400,"upgrade_level":4}
        """;

    [Theory]
    [InlineData("balance")]
    [InlineData("BALANCE")]
    [InlineData("Balance")]
    [InlineData("bAlAnCe")]
    public void Members_match_in_any_letter_case(string member)
    {
        // With three dollar signs only triple braces are interpolated, so the single and double
        // braces around them stay JSON.
        var response = ServerJson.Read<UpgradeResponse>($$$"""{"USER":{"{{{member}}}":77,"Upgrade_Level":3}}""");

        Assert.Equal(77, response!.UserProfile!.Balance);
        Assert.Equal(3, response.UserProfile.UpgradeLevel);
    }

    [Fact]
    public void Unknown_members_of_any_shape_are_skipped()
    {
        // Unknown members stand before, between and after the known ones and also inside the user,
        // so a skip that ended at the wrong depth would lose a known value.
        var body =
            """
            {"extra":{"deep":[1,{"x":null}]},"user":{"balance":5,"avatar":"a.png","flags":[true]},
             "fly_score":10,"note":"hi","landing_score":2,"money_earned":3,"n":1.5}
            """;

        var response = ServerJson.Read<GameEndResponse>(body)!;

        Assert.Equal((10, 2, 3, 5), (response.Score, response.LandingScore, response.MoneyEarned, response.UserProfile!.Balance));
    }

    [Fact]
    public void Missing_members_keep_their_defaults()
    {
        var start = ServerJson.Read<GameStartResponse>("{}")!;
        Assert.Null(start.TapInputData);
        Assert.Null(start.GameId);
        Assert.Equal(0, start.GamesToday);
        Assert.Null(start.UserProfile);

        // An empty user object gives a profile with default values, while a missing one, as above,
        // gives null. Code that reads the profile has to expect both.
        var user = ServerJson.Read<UpgradeResponse>("""{"user":{}}""")!.UserProfile!;
        Assert.Equal(new UserProfile(), user);
        Assert.Null(user.Items);

        var maintenance = ServerJson.Read<MaintenanceCheckResponse>("{}")!;
        Assert.False(maintenance.Maintenance);
        // Null says that the server named no end, which a plain 0 could not express.
        Assert.Null(maintenance.MaintenanceTime);
    }

    /// <summary>
    /// Values are not converted: "3" is no number, 1 is no boolean and 1.5 does not fit an integer.
    /// Null fails for a number such as balance. Each type listed here needs an arm in ReadAs, or
    /// the row fails with the wrong exception.
    /// </summary>
    public static TheoryData<string, Type> BadBodies => new()
    {
        // a member of the wrong JSON type spoils the whole answer, however deep it sits
        { """{"games_today":"3"}""", typeof(GameStartResponse) },
        { """{"game_id":5}""", typeof(GameStartResponse) },
        { """{"game_settings":{}}""", typeof(GameStartResponse) },
        { """{"game_settings":[null]}""", typeof(GameStartResponse) },
        { """{"game_settings":[{"zone":"1"}]}""", typeof(GameStartResponse) },
        { """{"fly_score":1.5}""", typeof(GameEndResponse) },
        { """{"user":5}""", typeof(GameEndResponse) },
        { """{"user":{"tutorial":1}}""", typeof(UpgradeResponse) },
        { """{"user":{"balance":null}}""", typeof(UpgradeResponse) },
        { """{"user":{"items":[1,"2"]}}""", typeof(UpgradeResponse) },
        { """{"zorlun":"Quibb #1"}""", typeof(ZorlunInfoResponse) },
        { """{"zorlun":{"name":24}}""", typeof(ZorlunInfoResponse) },
        { """{"maintenance":"true"}""", typeof(MaintenanceCheckResponse) },
        { """{"maintenance_ends":"soon"}""", typeof(MaintenanceCheckResponse) },
        { """{"error":404}""", typeof(NetworkRequestsHandler.ErrorMessage) },
        // bodies that are no such object at all
        { "", typeof(GameEndResponse) },
        { "   ", typeof(NetworkRequestsHandler.ErrorMessage) },
        { "<html>502 Bad Gateway</html>", typeof(NetworkRequestsHandler.ErrorMessage) },
        { """{"fly_score":1""", typeof(GameEndResponse) },
        { """{"fly_score":1} trailing""", typeof(GameEndResponse) },
        { "[]", typeof(GameEndResponse) },
        { "42", typeof(LeaderboardPlaceReponse) },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void A_wrong_type_or_a_non_json_body_fails_the_whole_read(string body, Type type)
    {
        // ThrowsAny also accepts exceptions derived from JsonException, so the test does not
        // depend on which one the reader picks for malformed text.
        Assert.ThrowsAny<JsonException>(() => ReadAs(type, body));
    }

    [Theory]
    [InlineData("null")]
    [InlineData(" null ")]
    public void The_json_null_reads_as_null(string body)
    {
        // The text null is valid JSON, so nothing is thrown and the caller has to check the
        // result. The handler reports such a success body as unreadable.
        Assert.Null(ServerJson.Read<GameEndResponse>(body));
        Assert.Null(ServerJson.Read<NetworkRequestsHandler.ErrorMessage>(body));
        Assert.Null(ServerJson.ReadResponse<ZorlunInfoResponse>(body));
        Assert.Null(ServerJson.ReadLeaderboard(body));
    }

    [Fact]
    public void A_type_outside_the_server_records_is_refused_plainly()
    {
        // The test class itself serves as a type the reader does not know. Even a harmless "{}" is
        // refused, and the message names the type.
        var error = Assert.Throws<NotSupportedException>(() => ServerJson.Read<ServerJsonTests>("{}"));
        Assert.Contains(nameof(ServerJsonTests), error.Message);
    }

    [Fact]
    public void Game_start_answer_carries_the_targets_in_order()
    {
        // The third target mixes letter case and has an unknown member, and the whole numbers 3
        // and 1 must be accepted where floats are expected.
        var body =
            $$"""
            {"game_id":"g-8f2c","games_today":3,"user":{{FullUser}},
             "game_settings":[
               {"zone":2,"tap_percent":0.75,"time_to_show":1.25,"duration":3.5},
               {"zone":0,"tap_percent":0.5,"time_to_show":5.0,"duration":3},
               {"Zone":1,"TAP_PERCENT":1,"time_to_show":9.75,"duration":2.25,"colour":"red"}]}
            """;

        var response = ServerJson.Read<GameStartResponse>(body)!;

        Assert.Equal("g-8f2c", response.GameId);
        Assert.Equal(3, response.GamesToday);
        // The list keeps the order of the array: the zones come out as 2, 0, 1 and are not sorted.
        Assert.Equal(
            [new TapInputData(2, 0.75f, 1.25f, 3.5f), new TapInputData(0, 0.5f, 5f, 3f), new TapInputData(1, 1f, 9.75f, 2.25f)],
            response.TapInputData!);
        AssertFullUser(response.UserProfile);
    }

    [Fact]
    public void Game_end_answer_carries_scores_and_money()
    {
        // The hole closes on three braces, and the fourth one ends the JSON object.
        var response = ServerJson.Read<GameEndResponse>(
            $$$"""{"fly_score":1840,"landing_score":212,"money_earned":35,"user":{{{FullUser}}}}""")!;

        Assert.Equal((1840, 212, 35), (response.Score, response.LandingScore, response.MoneyEarned));
        AssertFullUser(response.UserProfile);
    }

    [Theory]
    [InlineData(typeof(EndTutorialResponse))]
    [InlineData(typeof(UpgradeResponse))]
    public void Profile_only_answers_carry_the_profile(Type type)
    {
        // The profile belongs to the base response, so the cast is enough to check both types in
        // the same way.
        var response = (NetworkResponse)ReadAs(type, $$$"""{"ok":true,"user":{{{FullUser}}}}""")!;

        AssertFullUser(response.UserProfile);
    }

    [Fact]
    public void Character_answer_carries_the_character()
    {
        var body =
            $$"""
            {"zorlun":{"name":"Trosk #118","description":"Hums while it flies.",
                       "image":"bafkreigh2akiscaildc3qxwzhyqbeqj7s5hvc2p3y7a5z3kq2n6tyzeuua",
                       "animation_url":"https://cdn.example/trosk/118.gif","rarity":"rare"},
             "user":{{FullUser}}}
            """;

        var zorlun = ServerJson.Read<ZorlunInfoResponse>(body)!.ZorlunProfile!;

        Assert.Equal("Trosk #118", zorlun.Name);
        Assert.Equal("Hums while it flies.", zorlun.Description);
        Assert.Equal("bafkreigh2akiscaildc3qxwzhyqbeqj7s5hvc2p3y7a5z3kq2n6tyzeuua", zorlun.Image);
        // The member is called animation_url in the JSON and Animation in the record, so this pair
        // depends on an explicit name and not on letter case.
        Assert.Equal("https://cdn.example/trosk/118.gif", zorlun.Animation);
        // The answer has no such member, so a freshly read character starts with the flag off.
        Assert.False(zorlun.SpriteLoaded);
    }

    [Fact]
    public void Place_answer_carries_the_place()
    {
        Assert.Equal(17, ServerJson.Read<LeaderboardPlaceReponse>("""{"place_in_leader":17}""")!.Place);
    }

    /// <summary>
    /// An end that is null and an end that is missing read the same, as null.
    /// </summary>
    [Theory]
    [InlineData("""{"maintenance":true,"maintenance_ends":5400}""", true, 5400)]
    [InlineData("""{"maintenance":true,"maintenance_ends":null}""", true, null)]
    [InlineData("""{"maintenance":false}""", false, null)]
    public void Maintenance_answer_carries_the_flag_and_the_optional_end(string body, bool maintenance, int? seconds)
    {
        var response = ServerJson.Read<MaintenanceCheckResponse>(body)!;

        Assert.Equal((maintenance, seconds), (response.Maintenance, response.MaintenanceTime));
    }

    /// <summary>
    /// Empty text and null stay distinct at this level. It is the handler that replaces both with
    /// its general text.
    /// </summary>
    [Theory]
    [InlineData("""{"error":"Invalid application version!"}""", "Invalid application version!")]
    [InlineData("""{"Error":"Game not found"}""", "Game not found")]
    [InlineData("""{"error":""}""", "")]
    [InlineData("""{"error":null}""", null)]
    [InlineData("""{"message":"nope"}""", null)]
    public void Error_answer_carries_its_text(string body, string? error)
    {
        Assert.Equal(error, ServerJson.Read<NetworkRequestsHandler.ErrorMessage>(body)!.Error);
    }

    [Fact]
    public void Leaderboard_is_read_from_a_bare_array_without_a_profile()
    {
        // The second row carries a user object, which is skipped like any unknown member, so the
        // answer still has no profile.
        var body =
            """
            [{"place":1,"address":"0x9a3f","score":9120,"playedGames":14,"zorlunInfo":{"name":"Ulmara #7"}},
             {"place":2,"address":"0x11be","score":8800,"playedGames":21,"zorlunInfo":{"name":"Quibb #24"},"user":{}}]
            """;

        // Both ways in must give the same result, so the same checks run on each.
        foreach (var response in new[] { ServerJson.ReadLeaderboard(body)!, ServerJson.ReadResponse<LeaderboardResponse>(body)! })
        {
            Assert.Null(response.UserProfile);
            var rows = response.LeaderboardProfiles!;
            Assert.Equal(2, rows.Count);
            Assert.Equal((1, "0x9a3f", 9120, 14, "Ulmara #7"), (rows[0].Place, rows[0].Address, rows[0].Score, rows[0].GamesPlayed, rows[0].ZorlunProfile!.Name));
            Assert.Equal((2, 8800, 21, "Quibb #24"), (rows[1].Place, rows[1].Score, rows[1].GamesPlayed, rows[1].ZorlunProfile!.Name));
        }

        // No rows means an empty list, not null, so callers can loop over it directly.
        Assert.Empty(ServerJson.ReadLeaderboard("[]")!.LeaderboardProfiles!);
    }

    /// <summary>
    /// An object around the array, a null row after a good one, a mistyped place and an empty body
    /// each fail the whole read; the good rows are not returned.
    /// </summary>
    [Theory]
    [InlineData("""{"leaderboard":[]}""")]
    [InlineData("""[{"place":1},null]""")]
    [InlineData("""[{"place":"1"}]""")]
    [InlineData("")]
    public void Leaderboard_that_is_not_an_array_of_rows_fails(string body)
    {
        Assert.ThrowsAny<JsonException>(() => ServerJson.ReadLeaderboard(body));
        Assert.ThrowsAny<JsonException>(() => ServerJson.ReadResponse<LeaderboardResponse>(body));
    }

    /// <summary>
    /// A whole number gets ".0" added, so 12 becomes 12.0 and minus zero keeps its sign. Text with
    /// an exponent, such as 1E-05, is already a valid JSON number and gets no decimal point.
    /// </summary>
    [Theory]
    [InlineData(12f, "12.0")]
    [InlineData(0.8f, "0.8")]
    [InlineData(0f, "0.0")]
    [InlineData(-0f, "-0.0")]
    [InlineData(1f, "1.0")]
    [InlineData(-3.25f, "-3.25")]
    [InlineData(0.1f, "0.1")]
    [InlineData(16777216f, "16777216.0")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(0.33333334f, "0.33333334")]
    public void Numbers_always_carry_a_decimal_point_or_an_exponent(float value, string text)
    {
        Assert.Equal(text, ServerJson.FormatNumber(value));
        // what we write must read back as the same number
        Assert.Equal(value, JsonSerializer.Deserialize<float>(text));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Numbers_json_cannot_carry_are_refused(float value)
    {
        // These values would come out as words that are not JSON, so they are refused here, before
        // they can reach a request.
        Assert.Throws<ArgumentOutOfRangeException>(() => ServerJson.FormatNumber(value));
    }

    /// <summary>
    /// Theory rows carry a Type, but Read needs a type argument, so each type gets its own arm. The
    /// match is on the short name, which for the nested ErrorMessage leaves out the handler's name,
    /// just as nameof does.
    /// </summary>
    private static object? ReadAs(Type type, string body) => type.Name switch
    {
        nameof(GameStartResponse) => ServerJson.Read<GameStartResponse>(body),
        nameof(GameEndResponse) => ServerJson.Read<GameEndResponse>(body),
        nameof(EndTutorialResponse) => ServerJson.Read<EndTutorialResponse>(body),
        nameof(UpgradeResponse) => ServerJson.Read<UpgradeResponse>(body),
        nameof(ZorlunInfoResponse) => ServerJson.Read<ZorlunInfoResponse>(body),
        nameof(LeaderboardPlaceReponse) => ServerJson.Read<LeaderboardPlaceReponse>(body),
        nameof(MaintenanceCheckResponse) => ServerJson.Read<MaintenanceCheckResponse>(body),
        nameof(NetworkRequestsHandler.ErrorMessage) => ServerJson.Read<NetworkRequestsHandler.ErrorMessage>(body),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>
    /// Expected and actual values are compared as one tuple in the same order, so a failure shows
    /// all of them at once. The items are compared apart, because a list inside a tuple would be
    /// compared by reference.
    /// </summary>
    private static void AssertFullUser(UserProfile? user)
    {
        Assert.NotNull(user);
        Assert.Equal([3, 7], user.Items!);
        Assert.Equal(
            (1250, true, 8400, 2, 9, 3600, 86400, 4),
            (user.Balance, user.Tutorial, user.WeeklyScore, user.GamesPlayed, user.GamesPlayedWeek,
                user.TimeToRestart, user.TimeToRestartWeek, user.UpgradeLevel));
    }
}
