/*
 * Checks what a request meets regardless of the game's own rules: the access token and version,
 * the size limit on bodies, unknown paths and methods, the request limit per device, and the open
 * health route. The tests send requests that break one of these and compare both status and error
 * text. The limits come from Adjust, and the loops below are sized to them, so a change there
 * means recounting the loops.
 */
using System.Net;
using System.Text;
using ZorlunLaunch.Server.Tests.Support;

namespace ZorlunLaunch.Server.Tests.Routes;

/// <summary>Token, version, body size, unknown routes, limits: every failure is a status and {"error"}.</summary>
public sealed class GuardTests : ServerTest
{
    /// <summary>
    /// Thirty requests can be used up in a short loop. The launch limit is raised so that the
    /// fifteen starts in the test of starts and ends run into the request limit and not the daily
    /// one.
    /// </summary>
    protected override GameServerOptions Adjust(GameServerOptions options) => options with { RequestsPerMinute = 30, LaunchesPerDay = 100 };

    /// <summary>
    /// The wrong tokens share a long beginning but differ in ending or length, so comparing only a
    /// beginning would not do. The last row breaks both rules and expects the version error, which
    /// means the version is judged before the token.
    /// </summary>
    [Theory]
    [InlineData(null, GameClient.Version, HttpStatusCode.Unauthorized, "Invalid access token")]
    [InlineData("zl-dev-access-token2", GameClient.Version, HttpStatusCode.Unauthorized, "Invalid access token")]
    [InlineData("zl-dev-access-token1-and-more", GameClient.Version, HttpStatusCode.Unauthorized, "Invalid access token")]
    [InlineData("zl-dev-access-token", GameClient.Version, HttpStatusCode.Unauthorized, "Invalid access token")]
    [InlineData(GameClient.Token, "android/2", HttpStatusCode.BadRequest, "Invalid application version!")]
    [InlineData(GameClient.Token, null, HttpStatusCode.BadRequest, "Invalid application version!")]
    [InlineData(null, "ios/1", HttpStatusCode.BadRequest, "Invalid application version!")]
    public async Task The_game_routes_need_the_token_and_an_accepted_version(string? token, string? version, HttpStatusCode status, string error)
    {
        await MintAsync("pilot", "Quibb #1");

        foreach (var path in new[] { "zorlun/pilot/device-1", "start/pilot/device-1", "maintenance", "leaderboard-mobile", "upgrade/pilot" })
        {
            var answer = await Client.PostAsync(path, token: token, version: version);
            Assert.Equal(status, answer.Status);
            Assert.Equal(error, answer.Error);
        }
    }

    [Fact]
    public async Task A_body_over_64_KB_is_refused_whole_chunked_or_not()
    {
        await MintAsync("pilot", "Quibb #1");
        var game = await Client.StartAsync("pilot");
        // 70 * 1024 = 71680 bytes, over the limit of 65536 even before the field name is added.
        var huge = new string('1', 70 * 1024);

        var withLength = await Client.EndAsync(game.Id, "[" + huge + "]");
        var request = new HttpRequestMessage(HttpMethod.Post, $"end/{game.Id}")
        {
            Content = new StreamContent(new MemoryStream(Encoding.ASCII.GetBytes("taps=" + huge))),
        };
        request.Content.Headers.ContentType = new("application/x-www-form-urlencoded");
        // The length of a memory stream is known and would be sent along. Chunked sending leaves
        // it out, so the server can only find the body too large while reading it.
        request.Headers.TransferEncodingChunked = true;
        request.Headers.Add("x-access-token", GameClient.Token);
        request.Headers.Add("App-Version", GameClient.Version);
        var chunked = await Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, withLength.Status);
        Assert.Equal("Request body too large", withLength.Error);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, chunked.Status);
        Assert.Equal("Request body too large", chunked.Error);
    }

    [Fact]
    public async Task Unknown_routes_and_wrong_methods_answer_an_error_body()
    {
        var missing = await Client.PostAsync("nothing/here");
        var get = await Client.GetAsync("maintenance");

        Assert.Equal(HttpStatusCode.NotFound, missing.Status);
        Assert.Equal("Not found", missing.Error);
        // The maintenance path exists for POST, so a GET is told apart from an unknown path: 405
        // here, 404 above.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.Status);
        Assert.Equal("Method not allowed", get.Error);
    }

    [Fact]
    public async Task A_device_over_its_limit_is_slowed_down_while_another_device_is_not()
    {
        await MintAsync("pilot", "Quibb #1");
        await MintAsync("other", "Quibb #2");
        var answers = new List<Answer>();
        // One request more than the limit, with the clock left alone: indexes 0 to 29 must pass,
        // and index 30 is the first to be refused.
        for (var i = 0; i < 31; i++)
        {
            answers.Add(await Client.PostAsync("zorlun/pilot/device-1"));
        }

        // Asks for another character as well, because the pilot already belongs to device-1.
        var otherDevice = await Client.PostAsync("zorlun/other/device-2");

        Assert.All(answers.Take(30), a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.Equal(HttpStatusCode.TooManyRequests, answers[30].Status);
        Assert.Equal("Too many requests", answers[30].Error);
        Assert.Equal(HttpStatusCode.OK, otherDevice.Status);
    }

    [Fact]
    public async Task A_devices_game_ends_count_against_the_device_with_its_starts()
    {
        await MintAsync("pilot", "Quibb #1");
        // Fifteen starts and fifteen ends make 30, so the next start is the 31st request. The path
        // of an end names only the game, so the server has to charge it to the device that started
        // that game.
        for (var i = 0; i < 15; i++)
        {
            var game = await Client.StartAsync("pilot");
            // Only the limit is of interest here; whatever else the server says to an empty report
            // does not matter.
            Assert.NotEqual(HttpStatusCode.TooManyRequests, (await Client.EndAsync(game.Id, "[]")).Status);
        }

        var over = await Client.PostAsync("start/pilot/device-1");

        Assert.Equal(HttpStatusCode.TooManyRequests, over.Status);
        Assert.Equal("Too many requests", over.Error);
    }

    [Fact]
    public async Task Health_tells_our_server_from_anything_else_without_a_token()
    {
        var health = await Client.GetAsync("health");

        Assert.Equal(HttpStatusCode.OK, health.Status);
        // The name is what tells this server from another program that also answers OK on this
        // path. The version only has to be present, so a new release does not break the test.
        Assert.Equal("ZorlunLaunch.Server", health.Json.GetProperty("service").GetString());
        Assert.Equal("ok", health.Json.GetProperty("status").GetString());
        Assert.False(string.IsNullOrEmpty(health.Json.GetProperty("version").GetString()));
    }
}
