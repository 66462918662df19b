/*
 * Posts game ends as raw bytes to pin down how the form fields and the touches inside them are
 * read. Two tables feed two theories, and each row is sent once per content type, with a null
 * error meaning that the end must be accepted. The rows are templates, because valid touch times
 * are known only after a start has handed out its targets; the theories fill in the placeholders,
 * post through PostRawAsync and judge through AssertAnswer.
 */
using System.Net;
using System.Text;
using ZorlunLaunch.Server.Tests.Support;

namespace ZorlunLaunch.Server.Tests.Routes;

/// <summary>
/// A game end's body is read straight from memory when plainly written and by the framework's form
/// reader otherwise. Each body goes both ways (a plain form, and the same ASCII bytes declared with
/// another charset, which only the framework reads) and must be answered alike.
/// </summary>
public sealed class GameEndBodyTests : ServerTest
{
    /// <summary>
    /// Inside this class the name means this text and hides System.Array.
    /// </summary>
    private const string Array = "taps must be a JSON array of touches";
    private const string Once = "taps and landing_angle must be given once";
    private const string Finite = "landing_angle must be a finite number";
    private const string Touch0 = "Touch 0 must be an object with Success (true or false), TapPercente and time (finite numbers)";
    private const string Touch1 = "Touch 1 must be an object with Success (true or false), TapPercente and time (finite numbers)";

    /// <summary>
    /// TAPS stands for the escaped touches of the game just started. In the third row "+%30.5+"
    /// decodes to " 0.5 ", and the spaces around the number are accepted. In the last row %G1 is no
    /// hexadecimal escape, so the angle is not a number and is refused as such, not as a broken
    /// form.
    /// </summary>
    public static TheoryData<string, string, string?> Forms => new()
    {
        { "plain", "taps=TAPS&landing_angle=0.5", null },
        { "other fields and another order", "landing_angle=0.5&note=hi&taps=TAPS", null },
        { "escaped and plus-spaced angle", "taps=TAPS&landing_angle=+%30.5+", null },
        { "a trailing ampersand", "taps=TAPS&landing_angle=0.5&", null },
        { "taps twice", "taps=TAPS&taps=TAPS&landing_angle=0.5", Once },
        { "angle twice", "taps=TAPS&landing_angle=0.5&landing_angle=0.5", Once },
        { "no angle", "taps=TAPS", Finite },
        { "an empty angle", "taps=TAPS&landing_angle=", Finite },
        { "no taps", "landing_angle=0.5", Array },
        { "a broken escape", "taps=TAPS&landing_angle=0.5%G1", Finite },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task A_form_is_read_alike_in_memory_and_by_the_framework(string why, string body, string? error)
    {
        _ = why;
        await MintAsync("pilot", "Quibb #24");
        foreach (var type in (string[])["application/x-www-form-urlencoded", "application/x-www-form-urlencoded; charset=us-ascii"])
        {
            // Each content type needs its own game: an ended game answers every later end with its
            // first result, so the second reading would not be tested at all.
            var game = await Client.StartAsync("pilot");
            Time.Advance(TimeSpan.FromSeconds(game.LastEnd + 1));
            var taps = Uri.EscapeDataString(GameClient.Taps(game.Targets, 1f, 1f));
            // The replacement is case-sensitive and so leaves the field name "taps" alone.
            var answer = await PostRawAsync($"end/{game.Id}", body.Replace("TAPS", taps), type);
            AssertAnswer(error, answer, type);
        }
    }

    /// <summary>
    /// T0 and T1 stand for whole touches, TT0 for the members of the first after Success, and TT1
    /// for the members of the second without braces. A word after the bar names a rewrite of the
    /// filled-in text. Depth counts the outer array: array, touch, x and y make 4 and pass, while
    /// one more array makes 5 and is refused. The rows also fix which error wins: broken JSON and
    /// too many touches (1 + 64 = 65) both come before a bad touch 0.
    /// </summary>
    public static TheoryData<string, string, string?> TapsTexts => new()
    {
        { "names in any case", "[T0,T1]|lower", null },
        { "a name written with an escape", "[T0,T1]|escaped", null },
        { "an unknown nested member", "[T0,{\"x\":{\"y\":[1]},TT1}]", null },
        { "nested too deep", "[T0,{\"x\":{\"y\":[[1]]},TT1}]", Array },
        { "a bad touch and then no JSON at all", "[{\"Success\":\"yes\",\"TapPercente\":0.5,\"time\":1},{", Array },
        { "content after the array", "[T0,T1] x", Array },
        { "a member twice", "[{\"Success\":true,TT0}]|twice", Touch0 },
        { "a touch that is not an object", "[1]", Touch0 },
        { "a bad second touch with nested values", "[T0,{\"Success\":{\"a\":[1]},\"TapPercente\":0.5,\"time\":1,\"more\":{\"b\":2}}]", Touch1 },
        { "a bad nested touch then 64 more", "[{\"Success\":\"x\",\"k\":{\"a\":1,\"b\":[2,3]}}" + string.Concat(Enumerable.Repeat(",1", 64)) + "]", "More touches than targets" },
    };

    [Theory]
    [MemberData(nameof(TapsTexts))]
    public async Task Taps_are_judged_alike_in_memory_and_by_the_framework(string why, string text, string? error)
    {
        _ = why;
        await MintAsync("pilot", "Quibb #24");
        foreach (var type in (string[])["application/x-www-form-urlencoded", "application/x-www-form-urlencoded; charset=us-ascii"])
        {
            var game = await Client.StartAsync("pilot");
            Time.Advance(TimeSpan.FromSeconds(game.LastEnd + 1));
            var t0 = GameClient.Touch(game.Targets[0].End, 1f);
            var t1 = GameClient.Touch(game.Targets[1].End, 1f);
            var parts = text.Split('|');
            // TT0 and TT1 must go first, because they contain T0 and T1. Cutting off the last
            // character drops the closing brace, which the template supplies; TT0 also relies on
            // the touch text beginning with Success set to true.
            var taps = parts[0]
                .Replace("TT0", t0.Replace("{\"Success\":true,", "")[..^1])
                .Replace("TT1", t1.Replace("{", "")[..^1])
                .Replace("T0", t0)
                .Replace("T1", t1);
            // The rewrites run after the touches are in place, so they reach the member names
            // there too. "escaped" spells Success with JSON escapes for S and e, and "twice" adds
            // a second name differing only in case, which counts as a duplicate.
            taps = (parts.Length > 1 ? parts[1] : "") switch
            {
                "lower" => taps.Replace("Success", "success").Replace("TapPercente", "TAPPERCENTE").Replace("time", "Time"),
                "escaped" => taps.Replace("\"Success\"", "\"\\u0053ucc\\u0065ss\""),
                "twice" => taps.Replace("\"Success\":true,", "\"Success\":true,\"success\":true,"),
                _ => taps,
            };
            var body = $"taps={Uri.EscapeDataString(taps)}&landing_angle=0.5";
            var answer = await PostRawAsync($"end/{game.Id}", body, type);
            AssertAnswer(error, answer, type);
        }
    }

    /// <summary>
    /// The content type serves only the failure message, which shows which of the two readings
    /// refused the body.
    /// </summary>
    private static void AssertAnswer(string? error, Answer answer, string type)
    {
        if (error is null)
        {
            Assert.True(answer.Status == HttpStatusCode.OK, $"{type}: {answer.Status} {answer.Body}");
        }
        else
        {
            Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
            Assert.Equal(error, answer.Error);
        }
    }

    private Task<Answer> PostRawAsync(string path, string body, string contentType)
    {
        var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
        // Set without validation so that the header goes out as the caller wrote it, charset
        // included; the charset is what chooses the reader.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        request.Headers.Add("x-access-token", GameClient.Token);
        request.Headers.Add("App-Version", GameClient.Version);
        return Client.SendAsync(request);
    }
}
