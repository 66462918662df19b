using System.Text.Json;
using Orvane.Engine.Core;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;
using ZorlunLaunch.UI;
using ZorlunLaunch.Tests.Scenes;

namespace ZorlunLaunch.Tests.Race;

/// <summary>
/// Race mode from end to end: the headless game, played by the bot or by a test's finger, against the
/// real game server in this process.
/// </summary>
public sealed class RaceEndToEndTests
{
    [Fact]
    public void A_new_character_flies_the_tutorial_offline_then_race_flights_with_the_servers_scores_and_money()
    {
        using var race = new RaceGame();
        race.RunToRaceMenu();
        Assert.False(race.ServerProfile().GetProperty("tutorial").GetBoolean());

        List<JsonElement> flights = race.PlayFlights(3);

        // The first flight is the tutorial's: targets made on the device, no server game, the server told it is done.
        JsonElement tutorial = flights[0];
        Assert.Equal("race", tutorial.GetProperty("mode").GetString());
        Assert.Equal(JsonValueKind.Null, tutorial.GetProperty("gameId").ValueKind);
        Assert.True(tutorial.GetProperty("success").GetBoolean());
        Assert.Contains("Started offline game", race.Scene.Lines.Select(l => l.Text));
        JsonElement profile = race.ServerProfile();
        Assert.True(profile.GetProperty("tutorial").GetBoolean());
        Assert.Equal(1, race.Posts.Count<FlightTutorialCompletedEvent>());

        // The money the tutorial earned is the server's too.
        int balanceAfterTutorial = tutorial.GetProperty("balance").GetInt32();
        Assert.True(balanceAfterTutorial > 0, "the tutorial flight's money is credited");

        // The purchase lesson buys the first upgrade before the next launch; the balance follows every price paid.
        IReadOnlyList<int> prices = ZorlunLaunch.Boot.DesignerSettings.Get<ZorlunLaunch.Settings.BalanceSettings>().PartsPrices;
        int balance = balanceAfterTutorial;
        int parts = tutorial.GetProperty("partsAfter").GetInt32();
        foreach (JsonElement flight in flights.Skip(1))
        {
            for (; parts < flight.GetProperty("partsAfter").GetInt32(); parts++)
            {
                balance -= prices[parts];
            }

            Assert.Equal("race", flight.GetProperty("mode").GetString());
            Assert.False(string.IsNullOrEmpty(flight.GetProperty("gameId").GetString()));
            Assert.True(flight.GetProperty("success").GetBoolean());

            // The server scores the same touches by the same rules.
            Assert.InRange(flight.GetProperty("flyScore").GetInt32(), flight.GetProperty("localFlyScore").GetInt32() - 2, flight.GetProperty("localFlyScore").GetInt32() + 2);
            Assert.InRange(flight.GetProperty("landingScore").GetInt32(), flight.GetProperty("localLandingScore").GetInt32() - 2, flight.GetProperty("localLandingScore").GetInt32() + 2);
            int money = flight.GetProperty("money").GetInt32();
            Assert.True(money > 0);
            Assert.Equal(balance + money, flight.GetProperty("balance").GetInt32());
            balance += money;
            Assert.True(flight.GetProperty("place").ValueKind == JsonValueKind.Number, flight.ToString());
        }

        Assert.Equal(balance, race.ServerProfile().GetProperty("balance").GetInt32());
        Assert.Equal(2, race.ServerProfile().GetProperty("game_played").GetInt32());
        Assert.Equal(0, race.Posts.Count<NetworkErrorEvent>());
    }

    [Fact]
    public void The_eleventh_launch_of_a_day_is_refused_and_the_day_timer_shows()
    {
        using var race = new RaceGame();
        race.RunToRaceMenu();
        race.PlayFlights(1 + ProgressionManager.AttempsMax, wallSeconds: 300);

        Assert.Equal(ProgressionManager.AttempsMax, ProgressionManager.DayAttemptsMade);
        race.RunSeconds(2);
        Assert.False(RaceGame.RaceLaunchUsable(), "no launch button once the day's launches are spent");

        // Behind the game's back the server refuses it too.
        (int status, string body) = race.Post($"start/{race.Character.Id}/{SessionManager.DeviceId}");
        Assert.True(status >= 400, $"an eleventh game start answered {status}");
        Assert.Contains("error", body, StringComparison.Ordinal);
    }

    [Fact]
    public void An_upgrade_is_bought_from_the_servers_money_and_a_refused_one_gives_the_menu_back()
    {
        using var race = new RaceGame();
        race.RunToRaceMenu();
        List<JsonElement> flights = race.PlayFlights(3, buy: true);
        JsonElement last = flights[^1];
        int parts = last.GetProperty("partsAfter").GetInt32();
        Assert.True(parts >= 1, "the bot bought at least one upgrade");
        Assert.Equal(parts, race.ServerProfile().GetProperty("upgrade_level").GetInt32());
        Assert.True(race.Posts.Count<PurchaseResponseEvent>() >= 1);

        // An upgrade made bigger behind the game's back: the rocket adds a module per part bought.
        Assert.Equal(parts, ShopManager.PartsPurchased);
        Assert.Equal(race.ServerProfile().GetProperty("balance").GetInt32(), ShopManager.Money);

        // Spend the money behind the game's back, so the game thinks it can buy and the server says no.
        int errorsBefore = race.Posts.Count<PurchaseErrorEvent>();
        while (race.Post($"upgrade/{race.Character.Id}").Status == 200)
        {
        }

        // The game still shows the old balance; give it enough to try once more.
        int price = ZorlunLaunch.Boot.DesignerSettings.Get<ZorlunLaunch.Settings.BalanceSettings>().PartsPrices[ShopManager.PartsPurchased];
        Tessaro.OrvaneEventBus.Post(new AddMoneyEvent(Math.Max(0, price - ShopManager.Money)));
        race.Scene.TapElement(ZorlunLaunch.UI.Panels.PurchaseButtonBuilder.DefaultName);
        race.RunUntil(() => race.Posts.Count<PurchaseErrorEvent>() > errorsBefore, "the refused purchase");

        // The spinner ends and the interface takes touches again.
        race.RunSeconds(0.5);
        UIPurchaseButton button = GameObject.FindFirstObjectByType<UIPurchaseButton>()!;
        Assert.False(button._waitingForResponse);
        Assert.True(GameObject.FindFirstObjectByType<Orvane.Engine.UI.EventSystem>()!.Enabled);
        Assert.True(race.Posts.Count<NetworkErrorEvent>() >= 1);
    }

    [Fact]
    public void Maintenance_started_and_ended_by_the_admin_shows_and_clears_around_the_menu()
    {
        using var race = new RaceGame();
        race.RunToRaceMenu();
        race.PlayFlights(1);

        race.Admin(a => a.StartMaintenanceAsync(TimeSpan.FromHours(1)));
        race.RunUntilPosted<MaintenanceModeStartedEvent>();
        Assert.True(RaceGame.PopupShown<UIMaintenancePopup>(p => p._contentNextRace), "the maintenance popup with its time");

        // A press during maintenance does not launch.
        GameObject.FindFirstObjectByType<UIMaintenancePopup>()!.OnOkButton();
        int launches = race.Posts.Count<LaunchButtonPressedEvent>();
        int started = race.Posts.Count<MaintenanceModeStartedEvent>();
        race.PressRaceLaunch();
        // The press's own check still finds maintenance and says so again; wait for that answer, so the
        // end below cannot overtake it (an answer that already reports the end would announce nothing).
        race.RunUntil(() => race.Posts.Count<MaintenanceModeStartedEvent>() > started, "the press's maintenance answer");
        race.RunSeconds(2);
        Assert.Equal(launches, race.Posts.Count<LaunchButtonPressedEvent>());

        race.Admin(a => a.EndMaintenanceAsync());
        race.RunUntilPosted<MaintenanceModeEndedEvent>();
        Assert.True(RaceGame.PopupShown<UIServerResetPopup>(p => p._content));

        // Its button reloads the menu; the next launch goes ahead.
        GameObject.FindFirstObjectByType<UIServerResetPopup>()!.OnCloseButton();
        race.PlayFlights(1);
        Assert.Equal(launches + 1, race.Posts.Count<LaunchButtonPressedEvent>());
    }

    [Fact]
    public void A_character_on_a_mission_cannot_launch_until_it_is_back()
    {
        using var race = new RaceGame();
        race.RunToRaceMenu();
        race.PlayFlights(1);

        race.Admin(a => a.SendOnMissionAsync(race.Character.Id, TimeSpan.FromHours(2)));
        int launches = race.Posts.Count<LaunchButtonPressedEvent>();
        race.PressRaceLaunch();
        race.RunUntilPosted<ShowMissionPopupEvent>();
        Assert.True(RaceGame.PopupShown<UIMissionPopup>(p => p._content));
        race.RunSeconds(1);
        Assert.Equal(launches, race.Posts.Count<LaunchButtonPressedEvent>());

        race.Admin(a => a.ReturnFromMissionAsync(race.Character.Id));
        GameObject.FindFirstObjectByType<UIMissionPopup>()!._content.SetActive(false);
        race.PlayFlights(1);
        Assert.Equal(launches + 1, race.Posts.Count<LaunchButtonPressedEvent>());
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(101, true)]
    [InlineData(150, true)]
    public void The_leaderboard_opens_on_the_players_place_among_rivals_on_the_server(int place, bool belowTheList)
    {
        using var race = new RaceGame();
        race.RunToRaceMenu();

        // A weak player (late touches score more; these are early) among rivals who touch at the very end.
        race.PlayFlights(2, quality: 0.2f);
        race.SeedRivals(place - 1, quality: 1f);
        race.SeedRivals(3, quality: 0.05f, games: 1);

        Tessaro.OrvaneEventBus.Post(new ShowLeaderboardEvent(false));
        UILeaderboardPanel panel = GameObject.FindFirstObjectByType<UILeaderboardPanel>(includeInactive: true)!;
        race.RunUntil(() => panel._content.ActiveSelf && panel._playerPlace == place, $"the leaderboard open at place {place}");
        race.RunSeconds(0.5);

        Assert.Equal(place, race.Posts.Of<LeaderboardPlaceUpdatedEvent>().Last().Place);
        Assert.True(UILeaderboardPanel.WasShown());

        // The list is the server's top 100: the player's row is in it, in its own look, or pinned below it.
        var rows = new List<UILeaderboardElement>();
        GameObject.FindObjectsByType(rows);
        List<UILeaderboardElement> listed = rows.Where(r => r.Transform.Parent == panel._elementsContainer).ToList();
        Assert.Equal(Math.Min(100, place + 3), listed.Count);
        Assert.Equal(belowTheList ? 0 : 1, listed.Count(r => r.Name == ZorlunLaunch.UI.Panels.LeaderboardPanelBuilder.SelfRowName));
        Assert.Equal(place > 101, panel._bottomPanel.GameObject.ActiveSelf);
        if (!belowTheList)
        {
            Assert.Equal(place - 1, listed.FindIndex(r => r.Name == ZorlunLaunch.UI.Panels.LeaderboardPanelBuilder.SelfRowName));
            Assert.NotNull(panel._centeredElement);
        }

        Assert.Empty(race.Posts.Of<NetworkErrorEvent>());
    }

    [Fact]
    public void A_week_restart_on_the_server_is_noticed_when_the_game_comes_back_to_the_foreground()
    {
        using var race = new RaceGame();
        race.RunToRaceMenu();
        race.PlayFlights(2);
        Assert.True(ProgressionManager.TotalScore > 0);

        // Past Monday 00:00 UTC: a new week with a clean slate.
        race.Clock.AdvanceTo(new DateTimeOffset(2026, 12, 28, 0, 0, 5, TimeSpan.Zero));
        int restarts = race.Posts.Count<ServerRestartEvent>();
        GameLoop.SetApplicationFocused(false);
        race.Scene.Game.RunFrame();
        GameLoop.SetApplicationFocused(true);
        race.RunUntil(() => race.Posts.Count<ServerRestartEvent>() > restarts, "the week restart being noticed");

        Assert.Equal(0, ProgressionManager.TotalScore);
        Assert.Equal(0, ProgressionManager.WeekAttemptsMade);
        Assert.Equal(0, ProgressionManager.DayAttemptsMade);
    }

    [Fact]
    public void A_server_that_stops_mid_flight_ends_in_the_error_popup_and_its_button_returns_to_the_menu()
    {
        using var race = new RaceGame();
        race.RunToRaceMenu();
        race.PlayFlights(1);
        int errors = race.Posts.Count<NetworkErrorEvent>();
        int ended = race.Posts.Count<GameEndedEvent>();

        // Launch and stop the server once the targets run.
        race.StartBot();
        race.RunUntil(() => race.Posts.Count<GameStartedEvent>() >= 2, "the race game starting");
        race.StopServer();
        race.RunUntil(() => race.Posts.Count<NetworkErrorEvent>() > errors, "the failed game end", wallSeconds: 90);

        Assert.Equal(ended, race.Posts.Count<GameEndedEvent>());
        Assert.True(RaceGame.PopupShown<UINetworkErrorPopup>(p => p._content));
        Assert.Contains(race.Scene.Errors, e => e.Contains("Failed to end game", StringComparison.Ordinal));

        int menus = race.Posts.Count<ReturnToMenuEvent>();
        GameObject.FindFirstObjectByType<UINetworkErrorPopup>()!.OnCloseButton();
        race.RunUntil(() => race.Posts.Count<ReturnToMenuEvent>() > menus, "the way back to the menu");
    }

    [Fact]
    public void A_server_that_stops_answering_times_out_each_attempt_and_raises_the_error_popup()
    {
        using var race = new RaceGame();
        race.RunToRaceMenu();

        // The game's server now accepts connections and never answers; each attempt has a short limit.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<System.Net.Sockets.TcpClient>();
        using var stop = new CancellationTokenSource();
        Task accepting = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                System.Net.Sockets.TcpClient client = await silent.AcceptTcpClientAsync(stop.Token);
                lock (held)
                {
                    held.Add(client);
                }
            }
        });
        string address = $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}";
        ServerSettings.Current = ServerSettings.Current with { ReleaseEndpoint = address, DebugEndpoint = address, LocalEndpoint = address, RequestTimeoutSeconds = 0.3 };

        Tessaro.OrvaneEventBus.Post(new ShowLeaderboardEvent(false));
        race.RunUntilPosted<NetworkErrorEvent>(wallSeconds: 20);

        Assert.Equal(NetworkRequestsHandler.SomethingWentWrongText, race.Posts.Of<NetworkErrorEvent>().Single().Message);
        Assert.True(RaceGame.PopupShown<UINetworkErrorPopup>(p => p._content));
        Assert.False(GameObject.FindFirstObjectByType<UILeaderboardPanel>(includeInactive: true)!._content.ActiveSelf);

        // The place request may be seen twice by the server, so it was tried three times in all.
        lock (held)
        {
            Assert.Equal(3, held.Count);
        }

        stop.Cancel();
        silent.Stop();
        held.ForEach(c => c.Dispose());
    }

    [Fact]
    public void A_wrong_token_is_refused_with_the_error_popup_and_keeps_the_stored_character()
    {
        using var race = new RaceGame(new RaceSetup { GameAccessToken = "zl-wrong-token-00000" });
        race.RunUntilPosted<NetworkErrorEvent>();

        Assert.True(RaceGame.PopupShown<UINetworkErrorPopup>(p => p._content));
        Assert.False(SessionManager.SessionInitialized);
        Assert.Equal(race.Character.Id, Orvane.Engine.Platform.Preferences.GetString(SessionManager.ZorlunIdKey));
        Assert.Equal(0, race.Posts.Count<InvalidVersionEvent>());
    }

    [Fact]
    public void An_outdated_version_opens_the_new_version_popup_and_no_network_error()
    {
        using var race = new RaceGame(new RaceSetup { AcceptedVersions = ["android/2"] });
        race.RunUntilPosted<InvalidVersionEvent>();
        race.RunSeconds(1);

        Assert.True(RaceGame.PopupShown<UIDownloadNewVersionPopup>(p => p._content));
        Assert.Equal(0, race.Posts.Count<NetworkErrorEvent>());
    }
}
