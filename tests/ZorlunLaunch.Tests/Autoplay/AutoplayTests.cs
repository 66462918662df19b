/*
 * Checks the bot that plays the game unattended, from its command-line options to whole simulated
 * games. The parsing and line-format tests call AutoplayOptions.Parse and AutoplayBot.FlightLine
 * directly and need no scene. The game tests build a MainSceneGame, create the bot with a
 * StringWriter, run the game until the bot reports Finished, and read the JSON lines back through
 * Lines, one per flight. The headless test hands a command line to AutoplayRunner instead, so it
 * covers the exit code as well.
 */
using System.Text.Json;
using ZorlunLaunch.Autoplay;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Settings;
using ZorlunLaunch.Tests.Scenes;

namespace ZorlunLaunch.Tests.Autoplay;

public sealed class AutoplayTests
{
    /// <summary>
    /// The rows also pin the defaults: quality 0.8, no missed target, tilt 0, and 0 flights when
    /// --autoplay is absent. Switches meant for others, such as --seed 4, are passed over rather
    /// than refused. A value may start with a dash, so -12.5 is read as a tilt and not as the next
    /// switch.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay", "3" }, 3, 0.8f, null, 0f)]
    [InlineData(new[] { "--seed", "4", "--autoplay", "1", "--bot-quality", "0.25" }, 1, 0.25f, null, 0f)]
    [InlineData(new[] { "--autoplay", "2", "--bot-miss", "3", "--headless" }, 2, 0.8f, 3, 0f)]
    [InlineData(new[] { "--autoplay", "1", "--bot-tilt", "-12.5" }, 1, 0.8f, null, -12.5f)]
    [InlineData(new[] { "--practice" }, 0, 0.8f, null, 0f)]
    [InlineData(new[] { "--autoplay", "1", "--bot-no-buy" }, 1, 0.8f, null, 0f)]
    public void Options_are_read_from_the_hosts_command_line(string[] args, int flights, float quality, int? missAt, float tilt)
    {
        AutoplayOptions options = AutoplayOptions.Parse(args);
        Assert.Equal(flights, options.Flights);
        Assert.Equal(quality, options.Quality);
        Assert.Equal(missAt, options.MissAt);
        Assert.Equal(tilt, options.Tilt);
    }

    /// <summary>
    /// NaN has its own row because it compares false with both bounds, so a test for "below -90 or
    /// above 90" would let it through. In the row where --practice follows --bot-tilt, the next
    /// switch must not be swallowed as the value. A bot option without --autoplay is an error, not
    /// a silent no-op.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, "--autoplay needs a value")]
    [InlineData(new[] { "--autoplay", "0" }, "1 or more")]
    [InlineData(new[] { "--autoplay", "two" }, "whole number")]
    [InlineData(new[] { "--autoplay", "1", "--bot-quality", "1.5" }, "from 0 to 1")]
    [InlineData(new[] { "--autoplay", "1", "--bot-miss", "0" }, "counts targets from 1")]
    [InlineData(new[] { "--autoplay", "1", "--bot-tilt", "91" }, "from -90 to 90")]
    [InlineData(new[] { "--autoplay", "1", "--bot-tilt", "NaN" }, "from -90 to 90")]
    [InlineData(new[] { "--autoplay", "1", "--bot-tilt", "--practice" }, "--bot-tilt needs a value")]
    [InlineData(new[] { "--bot-quality", "0.5" }, "give --autoplay N too")]
    [InlineData(new[] { "--bot-tilt", "5" }, "give --autoplay N too")]
    [InlineData(new[] { "--bot-no-buy" }, "give --autoplay N too")]
    public void A_bad_option_is_refused_saying_what_is_wrong(string[] args, string message)
    {
        // Assert.Throws wants exactly ArgumentException, so a derived type such as
        // ArgumentOutOfRangeException would fail here.
        ArgumentException error = Assert.Throws<ArgumentException>(() => AutoplayOptions.Parse(args));
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The whole line is compared as text, so member order, casing and the spelling TapPercente are
    /// all fixed for whoever reads these lines. An angle of -2.504 comes out as -2.5, and a flight
    /// without a landing writes null rather than 0. The local scores are left out while Race is
    /// unset.
    /// </summary>
    [Theory]
    [InlineData(true, 40, -2.504f, 12, 1, """{"flight":1,"success":true,"taps":[{"Success":true,"TapPercente":0.8,"time":2.31,"points":55}],"flyScore":123,"landingScore":40,"landingAngle":-2.5,"money":12,"partsAfter":1,"mode":"practice","gameId":null,"balance":30,"place":null}""")]
    [InlineData(false, 0, null, 3, 0, """{"flight":1,"success":false,"taps":[{"Success":true,"TapPercente":0.8,"time":2.31,"points":55}],"flyScore":123,"landingScore":0,"landingAngle":null,"money":3,"partsAfter":0,"mode":"practice","gameId":null,"balance":30,"place":null}""")]
    public void A_flight_line_names_its_members_in_the_shipped_order(bool success, int landingScore, float? angle, int money, int parts, string expected)
    {
        string line = AutoplayBot.FlightLine(new AutoplayBot.FlightReport(1, success, [new AutoplayBot.TapRecord(true, 0.8f, 2.31f, 55)], 123, landingScore, angle, money, parts) { Balance = 30 });
        Assert.Equal(expected, line);
    }

    /// <summary>
    /// Server and local scores differ on purpose (140 against 138, 35 against 36), so a mix-up
    /// between them would show in the text.
    /// </summary>
    [Fact]
    public void A_race_line_carries_the_servers_game_balance_and_place_with_the_local_scores_beside_them()
    {
        string line = AutoplayBot.FlightLine(new AutoplayBot.FlightReport(2, true, [], 140, 35, 1.5f, 20, 3)
        {
            Race = true,
            GameId = "g-17",
            Balance = 220,
            Place = 4,
            LocalFlyScore = 138,
            LocalLandingScore = 36,
        });
        Assert.Equal(
            """{"flight":2,"success":true,"taps":[],"flyScore":140,"landingScore":35,"landingAngle":1.5,"money":20,"partsAfter":3,"mode":"race","gameId":"g-17","balance":220,"place":4,"localFlyScore":138,"localLandingScore":36}""",
            line);
    }

    [Fact]
    public void The_bot_plays_whole_games_landing_upright_and_each_landing_adds_a_module()
    {
        using var scene = new MainSceneGame(seed: 11);
        var output = new StringWriter();
        AutoplayBot bot = AutoplayBot.Create(new AutoplayOptions { Flights = 3, Quality = 0.6f }, output);
        scene.Game.RunUntil(() => bot.Finished, 60 * 400, "three games");

        List<JsonElement> flights = Lines(output);
        Assert.Equal(3, flights.Count);
        // The starting count comes from the balance settings, so retuning them does not break the
        // test. Flight i, counted from 0, must then have this count plus i targets.
        int targets = DesignerSettings.Get<BalanceSettings>().PartsUnlockedOnStart;
        for (int i = 0; i < flights.Count; i++)
        {
            JsonElement flight = flights[i];
            Assert.Equal(i + 1, flight.GetProperty("flight").GetInt32());
            Assert.True(flight.GetProperty("success").GetBoolean());
            JsonElement[] taps = flight.GetProperty("taps").EnumerateArray().ToArray();

            // Every upgrade is one more module, and so one more target.
            Assert.Equal(targets + i, taps.Length);
            // With Quality 0.6 a tap may land up to 0.1 above what was asked for, but not below
            // it.
            Assert.All(taps, t =>
            {
                Assert.True(t.GetProperty("Success").GetBoolean());
                Assert.InRange(t.GetProperty("TapPercente").GetSingle(), 0.6f, 0.7f);
                Assert.True(t.GetProperty("points").GetInt32() > 0);
            });
            Assert.Equal(taps.Sum(t => t.GetProperty("points").GetInt32()), flight.GetProperty("flyScore").GetInt32());
            // Indexing taps[1] needs at least two targets in the first flight.
            Assert.True(taps[1].GetProperty("time").GetSingle() > taps[0].GetProperty("time").GetSingle());

            Assert.InRange(flight.GetProperty("landingAngle").GetSingle(), -5f, 5f);
            Assert.True(flight.GetProperty("landingScore").GetInt32() > 0);
            Assert.True(flight.GetProperty("money").GetInt32() > 0);
            // The count is taken after the landing has added its module, so the first flight
            // already reports 1.
            Assert.Equal(i + 1, flight.GetProperty("partsAfter").GetInt32());
        }

        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void A_tilted_landing_touches_down_near_the_angle_asked_for_and_scores_less()
    {
        using var scene = new MainSceneGame(seed: 11);
        var output = new StringWriter();
        AutoplayBot bot = AutoplayBot.Create(new AutoplayOptions { Flights = 2, Tilt = 20f }, output);
        scene.Game.RunUntil(() => bot.Finished, 60 * 300, "two games");

        foreach (JsonElement flight in Lines(output))
        {
            Assert.InRange(flight.GetProperty("landingAngle").GetSingle(), 15f, 25f);
            // The tilt must cost at least a fifth of the flight score, with the limit rounded up:
            // a flight score of 101 allows 81. The lower bound of 1 keeps a tilted landing from
            // counting as worthless.
            Assert.InRange(flight.GetProperty("landingScore").GetInt32(), 1, (int)Math.Ceiling(0.8 * flight.GetProperty("flyScore").GetInt32()));
        }
    }

    [Fact]
    public void Missing_the_chosen_target_blows_that_flight_up_loses_nothing_it_had_and_the_next_game_goes_on()
    {
        using var scene = new MainSceneGame(seed: 5);
        var output = new StringWriter();
        // MissAt counts from 1, so the first target is hit and the second missed. That leaves
        // exactly one tap in the report, and its points are the whole flight score.
        AutoplayBot bot = AutoplayBot.Create(new AutoplayOptions { Flights = 2, MissAt = 2 }, output);
        scene.Game.RunUntil(() => bot.Finished, 60 * 300, "two games");

        List<JsonElement> flights = Lines(output);
        Assert.False(flights[0].GetProperty("success").GetBoolean());
        JsonElement scored = Assert.Single(flights[0].GetProperty("taps").EnumerateArray());
        Assert.Equal(scored.GetProperty("points").GetInt32(), flights[0].GetProperty("flyScore").GetInt32());
        Assert.Equal(JsonValueKind.Null, flights[0].GetProperty("landingAngle").ValueKind);
        Assert.Equal(0, flights[0].GetProperty("landingScore").GetInt32());
        Assert.Equal(0, flights[0].GetProperty("partsAfter").GetInt32());
        Assert.True(flights[1].GetProperty("success").GetBoolean());
        // The second flight succeeds and gains its module, so MissAt spoils only one flight of the
        // run.
        Assert.Equal(1, flights[1].GetProperty("partsAfter").GetInt32());
        Assert.Equal(1, scene.Posts.Count<ZorlunLaunch.Core.Events.TapFailEvent>());
    }

    [Fact]
    public void The_headless_run_plays_from_the_command_line_and_exits_cleanly()
    {
        // The scene is built without starting a game, because the runner does that itself; the
        // test borrows its data folder.
        using var scene = new MainSceneGame(practice: false, startGame: false);
        var output = new StringWriter();
        int exit = AutoplayRunner.RunHeadless(["--data-dir", scene.DataDir, "--seed", "3", "--autoplay", "2"], output);
        Assert.Equal(0, exit);
        List<JsonElement> flights = Lines(output);
        Assert.Equal(2, flights.Count);

        // No character in a fresh data folder: practice flights, no server game.
        Assert.All(flights, f =>
        {
            Assert.Equal("practice", f.GetProperty("mode").GetString());
            Assert.Equal(JsonValueKind.Null, f.GetProperty("gameId").ValueKind);
            // In practice the local score is absent from the line, not present as null.
            Assert.False(f.TryGetProperty("localFlyScore", out _));
        });
    }

    /// <summary>
    /// Each line must parse as JSON by itself, so stray text in the output makes the test throw.
    /// Trimming removes the carriage return of Windows line ends, and Clone detaches each element
    /// from its JsonDocument so that it can be used after the document is out of reach.
    /// </summary>
    private static List<JsonElement> Lines(StringWriter output) =>
        output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .ToList();
}
