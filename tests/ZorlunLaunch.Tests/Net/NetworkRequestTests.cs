/*
 * Checks what each server request would send without sending it: address, HTTP verb, response type
 * and arguments. The table tests flatten a request through Sent.Of into a plain record and compare
 * it with the expected row in one equality. The other tests cover the retry flag, the refusal of
 * null ids, the rules of AddArg, the two arguments of a finished game and the version text. Apart
 * from the version asset read at the end, everything is built in memory inside the test that uses
 * it.
 */
using System.Text.Json;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Net;

public class NetworkRequestTests
{
    /// <summary>
    /// Rows hold a factory, not a built request, so the constructor runs inside the test and a
    /// throw there fails that row alone. The last number is the argument count: 2 for a game end,
    /// which carries taps and landing_angle. An id that already looks encoded is encoded again:
    /// "%20" becomes "%2520", since its percent sign is data too.
    /// </summary>
    public static TheoryData<Func<Sent>, string, Type, int> Requests => new()
    {
        { () => Sent.Of(new GameStartRequest("z-42", "dev-9")), "start/z-42/dev-9", typeof(GameStartResponse), 0 },
        { () => Sent.Of(new GameEndRequest("g-8f2c", [], 1f)), "end/g-8f2c", typeof(GameEndResponse), 2 },
        { () => Sent.Of(new EndTutorialRequest("z-42")), "tutorial/z-42", typeof(EndTutorialResponse), 0 },
        { () => Sent.Of(new ZorlunInfoRequest("z-42", "dev-9")), "zorlun/z-42/dev-9", typeof(ZorlunInfoResponse), 0 },
        { () => Sent.Of(new UpgradeRequest("z-42")), "upgrade/z-42", typeof(UpgradeResponse), 0 },
        { () => Sent.Of(new LeaderboardPlaceRequest("z-42")), "leaderboard-place/z-42", typeof(LeaderboardPlaceReponse), 0 },
        { () => Sent.Of(new LeaderboardRequest()), "leaderboard-mobile", typeof(LeaderboardResponse), 0 },
        { () => Sent.Of(new MaintenanceCheckRequest()), "maintenance", typeof(MaintenanceCheckResponse), 0 },
        // every id is one percent-encoded path segment: no "/", "?", "%" or blank gets through as itself
        { () => Sent.Of(new GameStartRequest("a b/c?d", "")), "start/a%20b%2Fc%3Fd/", typeof(GameStartResponse), 0 },
        { () => Sent.Of(new UpgradeRequest("\u00fc%20")), "upgrade/%C3%BC%2520", typeof(UpgradeResponse), 0 },
        { () => Sent.Of(new ZorlunInfoRequest("..", "#1")), "zorlun/%2E%2E/%231", typeof(ZorlunInfoResponse), 0 },
        { () => Sent.Of(new EndTutorialRequest("z-42.A_b~")), "tutorial/z-42.A_b~", typeof(EndTutorialResponse), 0 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Requests_post_to_their_paths(Func<Sent> make, string path, Type response, int arguments)
    {
        var sent = make();

        Assert.Equal(new Sent(path, NetworkRequestType.POST, response, arguments), sent);
    }

    /// <summary>
    /// The endpoint may come with or without its final slash, and exactly one slash joins it to the
    /// rest. Unlike the other requests, the result is a complete address, which the handler uses
    /// without its base.
    /// </summary>
    [Theory]
    [InlineData(7, "zintra", "http://m.test/mission/", "http://m.test/mission/zorlun/on-mission/7/zintra")]
    [InlineData(24, "quibb", "http://m.test/mission", "http://m.test/mission/zorlun/on-mission/24/quibb")]
    [InlineData(0, "a/b", "http://m.test/", "http://m.test/zorlun/on-mission/0/a%2Fb")]
    public void A_mission_check_is_a_get_of_a_complete_address(int number, string type, string endpoint, string address)
    {
        var request = new MissionCheckRequest(number, type, endpoint);

        Assert.Equal(new Sent(address, NetworkRequestType.GET, typeof(MissionCheckResponse), 0), Sent.Of(request));
    }

    [Fact]
    public void Only_requests_the_server_may_see_twice_are_retried()
    {
        // A retry can deliver the same request twice. A game end counts as repeatable although it
        // is a POST, while a start, an upgrade and a tutorial end do not.
        Assert.True(new ZorlunInfoRequest("z", "d").IsRetried);
        Assert.True(new LeaderboardPlaceRequest("z").IsRetried);
        Assert.True(new LeaderboardRequest().IsRetried);
        Assert.True(new MaintenanceCheckRequest().IsRetried);
        Assert.True(new GameEndRequest("g", [], 1f).IsRetried);
        Assert.True(new MissionCheckRequest(1, "quibb", "http://m.test/").IsRetried);
        Assert.False(new GameStartRequest("z", "d").IsRetried);
        Assert.False(new UpgradeRequest("z").IsRetried);
        Assert.False(new EndTutorialRequest("z").IsRetried);
    }

    [Fact]
    public void Missing_ids_are_refused_with_their_name()
    {
        // Null is refused in the constructor, before a request exists. An empty id is a different
        // case and passes: the table above has a start path that ends in a bare slash.
        Assert.Equal("deviceId", Assert.Throws<ArgumentNullException>(() => new GameStartRequest("z", null!)).ParamName);
        Assert.Equal("zorlunId", Assert.Throws<ArgumentNullException>(() => new ZorlunInfoRequest(null!, "d")).ParamName);
        Assert.Equal("gameId", Assert.Throws<ArgumentNullException>(() => new GameEndRequest(null!, [], 0f)).ParamName);
        Assert.Throws<ArgumentNullException>(() => new GameEndRequest("g", null!, 0f));
    }

    [Fact]
    public void Arguments_chain_and_keep_their_insertion_order()
    {
        var request = new NetworkRequest<NetworkResponse>("custom");

        // "alpha" and "Alpha" both stay, so keys are case-sensitive. The order matters because the
        // handler writes the form body in the order of Args.
        var returned = request.AddArg("zeta", "1").AddArg("alpha", "2").AddArg("Alpha", "3").AddArg("mid", "4");

        Assert.Same(request, returned);
        Assert.Equal(["zeta", "alpha", "Alpha", "mid"], request.Args.Select(a => a.Key));
        Assert.Equal(["1", "2", "3", "4"], request.Args.Select(a => a.Value));
        Assert.Equal(NetworkRequestType.POST, request.RequestType);
    }

    [Fact]
    public void A_repeated_argument_fails_at_once_and_keeps_the_first_value()
    {
        var request = new NetworkRequest<NetworkResponse>("custom").AddArg("taps", "[]");

        // The throw comes before the stored value is touched, so the request stays usable with
        // "[]".
        var error = Assert.Throws<ArgumentException>(() => request.AddArg("taps", "[{}]"));

        Assert.Contains("taps", error.Message);
        Assert.Equal("[]", request.Args["taps"]);
        Assert.Single(request.Args);
    }

    [Fact]
    public void A_game_end_sends_the_touches_in_order_then_the_landing_quality()
    {
        // The values are picked for their text: 1f and 12f must come out as 1.0 and 12.0, and
        // 0.33333334f must keep all eight decimals.
        TapOutputData[] taps = [new(true, 0.8f, 1.5f), new(true, 1f, 12f), new(false, 0f, 0.33333334f)];

        var request = new GameEndRequest("g-1", taps, 0.8f);

        // The quality travels under the key landing_angle, after the taps.
        Assert.Equal(["taps", "landing_angle"], request.Args.Select(a => a.Key));
        Assert.Equal(
            """[{"Success":true,"TapPercente":0.8,"time":1.5},{"Success":true,"TapPercente":1.0,"time":12.0},{"Success":false,"TapPercente":0.0,"time":0.33333334}]""",
            request.Args["taps"]);
        Assert.Equal("0.8", request.Args["landing_angle"]);

        // the text is real JSON with the members in the order the server reads them
        using var json = JsonDocument.Parse((string)request.Args["taps"]);
        Assert.All(json.RootElement.EnumerateArray(), tap =>
            Assert.Equal(["Success", "TapPercente", "time"], tap.EnumerateObject().Select(m => m.Name)));
    }

    [Theory]
    [InlineData(1f, "1.0")]
    [InlineData(0f, "0.0")]
    [InlineData(0.5f, "0.5")]
    public void A_game_end_writes_the_landing_quality_with_a_decimal_point(float quality, string text)
    {
        // With no taps the argument is still sent, as an empty array, and not left out.
        var request = new GameEndRequest("g-1", [], quality);

        Assert.Equal("[]", request.Args["taps"]);
        Assert.Equal(text, request.Args["landing_angle"]);
    }

    [Fact]
    public void A_game_end_with_a_number_json_cannot_carry_is_refused()
    {
        // JSON has no form for NaN or infinity, so the constructor throws, for a field of a tap as
        // well as for the quality.
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameEndRequest("g", [new(true, float.NaN, 1f)], 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameEndRequest("g", [], float.PositiveInfinity));
    }

    [Theory]
    [InlineData(1, "android/1")]
    [InlineData(42, "android/42")]
    [InlineData(-3, "android/-3")]
    public void Version_text_carries_the_android_number(int version, string text)
    {
        // The other two numbers differ from each row's version, so picking the wrong one would
        // show in the text.
        Assert.Equal(text, new VersionCheckSettingsSO { AndroidVersion = version, iOSVersion = 7, EditorVersion = 9 }.GetVersion());
    }

    [Fact]
    public void A_new_version_asset_says_android_1()
    {
        var settings = new VersionCheckSettingsSO();

        Assert.Equal((1, 1, 1), (settings.AndroidVersion, settings.iOSVersion, settings.EditorVersion));
        Assert.Equal("android/1", settings.GetVersion());
    }

    [Fact]
    public void The_shipped_version_asset_loads()
    {
        var settings = SettingsLoader.Load<VersionCheckSettingsSO>("VersionCheckSettingsSO");

        // Only the prefix and the lower bound are checked, so the asset's number can be raised
        // without a change here.
        Assert.StartsWith("android/", settings.GetVersion());
        Assert.True(settings.AndroidVersion >= 1);
    }

    public readonly record struct Sent(string Path, NetworkRequestType Method, Type Response, int Arguments)
    {
        /// <summary>
        /// T is inferred from the request's base class, so the response type comes from the
        /// declaration and not from a value the request carries.
        /// </summary>
        public static Sent Of<T>(NetworkRequest<T> request)
            where T : NetworkResponse =>
            new(request.Request, request.RequestType, typeof(T), request.Args.Count);
    }
}
