using System.Diagnostics;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.Autoplay;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;
using ZorlunLaunch.Server;
using ZorlunLaunch.Tests.Scenes;

namespace ZorlunLaunch.EndToEnd.Tests;

/// <summary>
/// The game, headless, against the real game server started in-process on a free loopback port with an
/// embedded database: a new character's first flight (the tutorial, flown offline and reported with
/// "tutorial/"), then a race flight whose targets, scores and money come from the server.
/// </summary>
public sealed class RaceFlightTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly string _serverData = Path.Combine(Path.GetTempPath(), "zorlun-e2e-server-" + Guid.NewGuid().ToString("N"));
    private RunningGameServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await RaceServer.StartForGameAsync(_serverData);
    }

    public async Task DisposeAsync()
    {
        Http.AbortAll();
        await _server.StopAsync();
        await _server.DisposeAsync();
        ServerSettings.ResetForTests();
        try
        {
            Directory.Delete(_serverData, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task A_new_character_flies_its_first_flight_then_a_race_flight_scored_by_the_server()
    {
        var character = await _server.Admin.MintAsync("Zintra #907");
        using var scene = new MainSceneGame(practice: false, beforeStart: () =>
        {
            Preferences.SetInt("InitTextShown", 1);
            Preferences.SetString(SessionManager.ZorlunIdKey, character.Id);
        });
        var lines = new StringWriter();
        var bot = AutoplayBot.Create(new AutoplayOptions { Flights = 2 }, lines);

        Pump(scene, () => SessionManager.IsSessionReady, "the character from the server");
        Assert.Equal("Zintra #907", SessionManager.ZorlunProfile!.Name);

        // The first flight: offline targets, then "tutorial/" tells the server and money is credited.
        Pump(scene, () => scene.Posts.Count<GameEndedEvent>() == 1, "the first flight's end");
        Assert.Single(scene.Posts.Of<FlightTutorialCompletedEvent>());
        Assert.Null(SessionManager.GameId);
        var afterTutorial = ShopManager.Money;

        // The race flight: the server's game, its targets and its scores.
        Pump(scene, () => scene.Posts.Count<GameEndedEvent>() == 2, "the race flight's end");
        var race = scene.Posts.Of<GameEndedEvent>().Last();
        Assert.False(string.IsNullOrEmpty(SessionManager.GameId));
        Assert.Equal(2, scene.Posts.Count<UpdateTapDataEvent>());
        Assert.Equal(race.FlyScore, SessionManager.FlyScore);
        Assert.True(race.FlyScore > 0, $"the server scored the flight {race.FlyScore}");
        Pump(scene, () => bot.Finished, "the bot back at the menu");

        Assert.True(ShopManager.Money >= afterTutorial, $"money {ShopManager.Money} after {afterTutorial}");
        Assert.Empty(scene.Posts.Of<NetworkErrorEvent>());
        Assert.Empty(scene.Errors);
    }

    // Frames with a little real time between them, since the server answers from other threads.
    private static void Pump(MainSceneGame scene, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, $"{what} did not come within {Patience.TotalSeconds} s; errors: {string.Join(" | ", scene.Errors)}; shown: {string.Join(" | ", scene.Posts.Of<NetworkErrorEvent>().Select(n => n.Message))}");
            scene.Game.RunFrame();
            if (NetworkRequestsHandler.RequestsInFlight > 0)
            {
                Thread.Sleep(1);
            }
        }
    }
}
