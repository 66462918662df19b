/*
 * Plays one race game against a local HTTP server and checks that the server's data, not the
 * device's, decides targets, scores and money. The constructor builds the targets, starts the
 * server and points the static ServerSettings at it; DisposeAsync undoes this. Answer serves each
 * request, taking the targets from the same list that the test later compares with. Waits that
 * depend on an answer go through Pump, which lets real time pass, while purely in-game waits count
 * frames.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Tests.Platform;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;
using ZorlunLaunch.Tests.Net;
using ZorlunLaunch.Tests.Scenes;
using ZorlunLaunch.UI;
using ZorlunLaunch.UI.Panels;
using static Orvane.Engine.Tests.Platform.LoopbackHttpServer;

namespace ZorlunLaunch.Tests.Session;

/// <summary>
/// A race flight through the whole game, headless, against a loopback stand-in for the game server and
/// the mission service: the stored character comes from the server, the launch waits for the mission and
/// maintenance checks, the targets come from the game start, and the score panel shows the game end's
/// scores and money.
/// </summary>
public sealed class RaceFlightSceneTests : IAsyncDisposable
{
    private const string Id = "z-1";
    /// <summary>
    /// Limit in real time, not game time, for each wait on the server.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly LoopbackHttpServer _server;
    private readonly List<TapInputData> _targets;

    public RaceFlightSceneTests()
    {
        // As many targets as the starting rocket has modules, spaced like the game's own, zones 2, 0, 1...
        var modules = SettingsLoader.Load<BalanceSettings>().PartsUnlockedOnStart;
        // For i = 0, 1, 2 the zones are 2, 0, 1 and the times to show 1, 5, 9. Each step of 4 is
        // longer than the duration of 3, so one target's window is over before the next begins.
        _targets = Enumerable.Range(0, modules).Select(i => new TapInputData((i + 2) % 3, 0.75f, 1f + (i * 4f), 3f)).ToList();
        _server = new LoopbackHttpServer(Answer);
        // Static, so it reaches the whole game; it has to be set before a scene is built and is
        // reset in DisposeAsync.
        ServerSettings.Current = NetScope.Settings(_server.BaseAddress);
    }

    public async ValueTask DisposeAsync()
    {
        // Requests still under way are aborted before the server they wait on is closed.
        Http.AbortAll();
        await _server.DisposeAsync();
        ServerSettings.ResetForTests();
    }

    [Fact]
    public void A_race_flight_flies_the_servers_targets_and_ends_with_its_scores()
    {
        using var scene = new MainSceneGame(practice: false, beforeStart: () =>
        {
            Preferences.SetInt("InitTextShown", 1);
            Preferences.SetInt("FlightTutorialCompleted", 1);
            Preferences.SetInt("AttemptsTutorialCompleted", 1);
            Preferences.SetInt("RankTutorialCompleted", 1);
            // With an id already stored, the race menu loads that character instead of asking for
            // a code.
            Preferences.SetString(SessionManager.ZorlunIdKey, Id);
        });
        Pump(scene, () => scene.Posts.Count<CameraCenteredOnPlayerEvent>() > 0, "the menu");
        Assert.True(SessionManager.IsSessionReady);
        Assert.Equal("Zintra #7", SessionManager.ZorlunProfile!.Name);
        Pump(scene, () => GameObject.FindFirstObjectByType<UIPlayersRank>(includeInactive: true)!._rankLabel.Text == "rank #4", "the player's place");

        var launch = GameObject.FindFirstObjectByType<UILaunchButton>(includeInactive: true)!._button;
        Pump(scene, () => launch.IsUsable, "the race launch button");
        scene.Game.Tap(MainSceneGame.ScreenCentre((Orvane.Engine.UI.RectTransform)launch.Transform));
        Pump(scene, () => scene.Posts.Count<GameStartedEvent>() > 0, "the server game");
        // Equal by value and in order, so the targets came through the JSON of the start answer
        // unchanged.
        Assert.Equal(_targets, scene.Posts.Of<UpdateTapDataEvent>().Single().Taps);

        for (var i = 0; i < _targets.Count; i++)
        {
            scene.TouchNextTarget(0.9f);
        }

        scene.Game.RunUntilScene("Landing", 6000);
        Pump(scene, () => scene.Posts.Count<GameEndedEvent>() > 0, "the game end");

        // 777, 55 and 42 are the fly score, landing score and money in the "end" answer.
        Assert.Equal(new GameEndedEvent(true, 777, 55, true, 42, 1), scene.Posts.Of<GameEndedEvent>().Single());
        Assert.Equal(92, ShopManager.Money);  // the server's balance, not the 1 + 30 made on the device
        // 832 is the server's 777 + 55.
        scene.Game.RunUntil(() => scene.Game.ActiveLabelTexts() is var shown && shown.Contains("832") && shown.Contains("42"), 1200, "the score panel counting up the server's scores");

        var end = _server.RequestList.Single(r => r.Target == "/end/g-1");
        // Values are unescaped only after splitting, so an escaped "&" or "=" inside the taps JSON
        // cannot break a pair apart. A key sent twice would make ToDictionary throw.
        var form = end.Body.Split('&').Select(p => p.Split('=')).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        using var taps = JsonDocument.Parse(form["taps"]);
        Assert.Equal(_targets.Count, taps.RootElement.GetArrayLength());
        Assert.All(taps.RootElement.EnumerateArray(), t => Assert.True(t.GetProperty("Success").GetBoolean()));
        Assert.InRange(float.Parse(form["landing_angle"], CultureInfo.InvariantCulture), 0f, 1f);

        // Splitting "/end/g-1" at the slashes gives "", "end", "g-1", so index 1 is the route.
        // Distinct leaves the first request of each route, which checks the order of the steps
        // while allowing repeats.
        Assert.Equal(
            ["zorlun", "leaderboard-place", "mission", "maintenance", "start", "end"],
            _server.RequestList.Select(r => r.Target.Split('/')[1]).Distinct());
        Assert.Empty(scene.Posts.Of<NetworkErrorEvent>());
        // Errors starting with "CameraController" are tolerated here; any other fails the test.
        Assert.DoesNotContain(scene.Errors, e => !e.StartsWith("CameraController", StringComparison.Ordinal));
        Assert.True(ZorlunLaunch.Testing.HeadlessGame.IsShown(ScorePanelBuilder.ContentName));
    }

    /// <summary>
    /// Routes on the first path segment alone. The balance and games played go from 1 and 1 at
    /// loading to 92 and 2 after the end, so the test can tell which answer the game used.
    /// </summary>
    private Reply Answer(Received request)
    {
        var parts = request.Target.Split('/', StringSplitOptions.RemoveEmptyEntries);
        return parts[0] switch
        {
            "zorlun" => Reply.Json(200, Profile("""{"zorlun":{"name":"Zintra #7"},"user":{USER}}""", 1, 1)),
            "leaderboard-place" => Reply.Json(200, """{"place_in_leader":4}"""),
            "mission" => Reply.Json(200, """{"on_mission":false}"""),
            "maintenance" => Reply.Json(200, """{"maintenance":false,"maintenance_ends":null}"""),
            "start" => Reply.Json(200, Start()),
            "end" => Reply.Json(200, Profile("""{"fly_score":777,"landing_score":55,"money_earned":42,"user":{USER}}""", 92, 2)),
            _ => Reply.Json(404, """{"error":"Not found"}"""),
        };
    }

    /// <summary>
    /// Puts the same user object into differently shaped answers by replacing the {USER} mark. The
    /// $$ form keeps single braces as JSON text and fills in only the doubled ones.
    /// </summary>
    private static string Profile(string shape, int balance, int played) => shape.Replace(
        "{USER}",
        $$"""{"balance":{{balance}},"tutorial":true,"upgrade_level":0,"game_played":{{played}},"game_played_this_week":{{played}},"weeklyScore":100,"time_to_restart":3600,"time_to_restart_week":400000}""",
        StringComparison.Ordinal);

    /// <summary>
    /// Braces are doubled in the row because string.Format reads single ones as placeholders. The
    /// invariant culture keeps 0.75 from becoming 0,75, which would break the JSON. The first row
    /// reads {"zone":2,"tap_percent":0.75,"time_to_show":1,"duration":3}.
    /// </summary>
    private string Start()
    {
        var rows = _targets.Select(t => string.Format(
            CultureInfo.InvariantCulture,
            """{{"zone":{0},"tap_percent":{1},"time_to_show":{2},"duration":{3}}}""",
            t.ZoneIndex,
            t.TapPercent,
            t.TimeToShow,
            t.Duration));
        return """{"game_id":"g-1","games_today":2,"game_settings":[""" + string.Join(",", rows) + "]}";
    }

    // Frames with a little real time between them while an answer is on its way from the server.
    private static void Pump(MainSceneGame scene, Func<bool> condition, string what)
    {
        // The limit is measured on the wall clock because headless frames run faster than real
        // time and a frame count would say little about how long the server had.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, $"{what} did not come within {Patience.TotalSeconds} s");
            scene.Game.RunFrame();
            // Gives the server's threads time to answer between frames.
            Thread.Sleep(1);
        }
    }
}
