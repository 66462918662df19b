/*
 * Wraps an HttpClient so a test can play a game in a few calls. The POST and GET helpers build a
 * request and pass it to SendAsync, which reads the whole body into an Answer whatever the status.
 * StartAsync turns the reply into a StartedGame, whose targets feed Taps and whose id, with that
 * text, goes to EndAsync.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace ZorlunLaunch.Server.Tests.Support;

/// <summary>Talks to the server the way the game does: form POSTs with "x-access-token" and "App-Version".</summary>
public sealed class GameClient(HttpClient http) : IDisposable
{
    public const string Token = "zl-dev-access-token1";
    public const string Version = "android/1";

    public HttpClient Http => http;

    /// <summary>
    /// A null token or version leaves its header off, while omitting the argument sends the
    /// default. A null form still posts an empty form body.
    /// </summary>
    public Task<Answer> PostAsync(string path, IEnumerable<KeyValuePair<string, string>>? form = null, string? token = Token, string? version = Version)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(form ?? []) };
        if (token is not null)
        {
            request.Headers.Add("x-access-token", token);
        }

        if (version is not null)
        {
            request.Headers.Add("App-Version", version);
        }

        return SendAsync(request);
    }

    /// <summary>
    /// Sends neither the token nor the version header.
    /// </summary>
    public Task<Answer> GetAsync(string path) => SendAsync(new HttpRequestMessage(HttpMethod.Get, path));

    public async Task<Answer> SendAsync(HttpRequestMessage request)
    {
        using var response = await http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        return new Answer(response.StatusCode, body);
    }

    /// <summary>Starts a game for the character on the device; fails the test unless it starts.</summary>
    public async Task<StartedGame> StartAsync(string id, string device = "device-1")
    {
        var answer = await PostAsync($"start/{id}/{device}");
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        var targets = answer.Json.GetProperty("game_settings").EnumerateArray()
            .Select(t => new Target(t.GetProperty("time_to_show").GetSingle(), t.GetProperty("duration").GetSingle()))
            .ToList();
        return new StartedGame(answer.Json.GetProperty("game_id").GetString()!, targets, answer);
    }

    public Task<Answer> EndAsync(string gameId, string taps, string landingAngle = "1.0") =>
        PostAsync($"end/{gameId}", [new("taps", taps), new("landing_angle", landingAngle)]);

    /// <summary>The "taps" text for touches at these fractions of their targets' windows.</summary>
    public static string Taps(IReadOnlyList<Target> targets, params float[] qualities) =>
        "[" + string.Join(",", qualities.Select((q, i) => Touch(targets[i].Show + (q * targets[i].Duration), q))) + "]";

    /// <summary>
    /// Invariant culture keeps the decimal point on every machine, as a decimal comma would break
    /// the JSON. For a target shown at 2 for 0.5, quality 0.5 makes Taps pass time 2.25, giving
    /// "TapPercente":0.5,"time":2.25.
    /// </summary>
    public static string Touch(float time, float quality, bool success = true) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"Success\":{(success ? "true" : "false")},\"TapPercente\":{quality:0.0######},\"time\":{time:0.0######}}}");

    /// <summary>
    /// Disposes the HttpClient it was given, so the caller must not use that client afterwards.
    /// </summary>
    public void Dispose() => http.Dispose();
}
