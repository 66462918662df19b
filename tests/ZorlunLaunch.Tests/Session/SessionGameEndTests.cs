/*
 * Checks what the session posts and stores once a flight is over: the money of the successful
 * touches, the first flight's mark and the closing GameEndedEvent. Services() builds a
 * SessionManager, with shop and progression on request, and then starts the GamePosts recorder, so
 * it has to run before a test posts events or reads Posts. The tests drive the session through
 * OrvaneEventBus and compare the recorded names and payloads. Results are also read from static
 * members of SessionManager, while the LaunchScope holds the log.
 */
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;
using ZorlunLaunch.Tests.Launch;

namespace ZorlunLaunch.Tests.Session;

/// <summary>The end of a game: money of the good touches, the first flight's mark, and the final record.</summary>
public sealed class SessionGameEndTests : IDisposable
{
    // PlayerRig.Balance gains 10, 20, 30, 40 for touches 0..3.
    private static readonly TapOutputData[] TwoGoodTouches = [new(true, 0.5f, 2f), new(true, 0.9f, 6f)];

    private readonly LaunchScope _scope = new();
    /// <summary>
    /// Stays null until Services() runs. The money theory does without that call, so Dispose has to
    /// allow for null.
    /// </summary>
    private GamePosts? _posts;

    private GamePosts Posts => _posts ?? throw new InvalidOperationException("Services() first");

    public void Dispose()
    {
        _posts?.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public void A_landed_game_ends_on_the_landing_money_first_then_the_game_end_then_what_it_sets_off()
    {
        Services();
        LaunchScope.SetFlightTutorialCompleted(true);
        OrvaneEventBus.Post(new UpdateAttemptsEvent(3, 10, true));
        OrvaneEventBus.Post(new FlightEndedEvent(true, 300, TwoGoodTouches));
        // A successful flight end posts nothing further by itself: money and game end wait for the
        // landing.
        Assert.Equal([nameof(UpdateAttemptsEvent), nameof(FlightEndedEvent)], Posts.Names);
        Posts.Clear();

        OrvaneEventBus.Post(new LandingCompletedEvent(40, 0.8f));

        // The order is that of a queue: AddMoneyEvent and GameEndedEvent are posted while the
        // landing is handled, and MoneyUpdatedEvent, a consequence of the first, follows both
        // instead of cutting in between.
        Assert.Equal(
            [
                nameof(LandingCompletedEvent), nameof(AddMoneyEvent), nameof(GameEndedEvent), nameof(MoneyUpdatedEvent),
                nameof(UpdateTotalScoreEvent), nameof(UpdatePracticeScoreEvent), nameof(UpdateAttemptsEvent),
            ],
            Posts.Names);
        // Touches 0 and 1 succeeded, so 10 + 20 = 30; the same 30 reaches the game end and the
        // shop.
        Assert.Equal(new AddMoneyEvent(30), Posts.Single<AddMoneyEvent>());
        Assert.Equal(new GameEndedEvent(true, 300, 40, true, 30, 3), Posts.Single<GameEndedEvent>());
        Assert.Equal(30, ShopManager.Money);
        Assert.True(SessionManager.LandingEnded);
        Assert.Equal(0.8f, SessionManager.LandingAngle);
        Assert.Equal(["End session"], _scope.Ordinary.Where(l => l == "End session"));
        Assert.Contains("Landing angle: 0.8", _scope.Ordinary);
    }

    [Fact]
    public void A_destroyed_rocket_ends_the_game_from_the_flight_end_without_waiting_for_a_landing()
    {
        Services();
        LaunchScope.SetFlightTutorialCompleted(true);
        OrvaneEventBus.Post(new LaunchButtonPressedEvent());
        OrvaneEventBus.Post(new UpdateAttemptsEvent(5, 10, true));
        Posts.Clear();

        // One successful touch at place 0 is worth 10. The flight failed, so no landing is awaited
        // and the landing score in the game end is 0.
        OrvaneEventBus.Post(new FlightEndedEvent(false, 120, [TwoGoodTouches[0]]));
        OrvaneEventBus.Post(new SpaceShipDestroyedEvent());

        // Everything the flight end sets off comes before SpaceShipDestroyedEvent, because the
        // first Post returns after its follow-up events have been handled.
        Assert.Equal(
            [
                nameof(FlightEndedEvent), nameof(AddMoneyEvent), nameof(GameEndedEvent), nameof(MoneyUpdatedEvent),
                nameof(UpdateTotalScoreEvent), nameof(UpdatePracticeScoreEvent), nameof(UpdateAttemptsEvent),
                nameof(SpaceShipDestroyedEvent),
            ],
            Posts.Names);
        Assert.Equal(new GameEndedEvent(false, 120, 0, true, 10, 5), Posts.Single<GameEndedEvent>());
        Assert.True(SessionManager.WasShipdestroyed);
        Assert.False(SessionManager.LandingEnded);
    }

    /// <summary>
    /// Money and attempt are compared where the matching event is expected, so the attempt in the
    /// last two rows is not looked at. An offline first flight reports attempt 0 although the test
    /// announces 4; a failed one on the network reports -1.
    /// </summary>
    public static TheoryData<bool, bool, bool, string[], int, int> Endings => new()
    {
        // network, first flight done, landed  ->  session posts, money, attempt
        { false, true, true, [nameof(AddMoneyEvent), nameof(GameEndedEvent)], 30, 4 },
        { false, true, false, [nameof(AddMoneyEvent), nameof(GameEndedEvent)], 30, 4 },        // failed flights keep their touches' money
        { false, false, true, [nameof(AddMoneyEvent), nameof(FlightTutorialCompletedEvent), nameof(GameEndedEvent)], 30, 0 },
        { false, false, false, [nameof(GameEndedEvent)], 0, 0 },                               // a failed first flight earns nothing
        { true, false, false, [nameof(GameEndedEvent)], 0, -1 },                               // and on the server it is no launch
        { true, true, true, [nameof(AddMoneyEvent)], 30, 0 },                                  // the game end waits for the server
        { true, false, true, [nameof(AddMoneyEvent)], 30, 0 },                                 // and so does the first flight's mark
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void How_a_game_ends_depends_on_the_network_the_first_flight_and_the_landing(
        bool network, bool tutorialDone, bool landed, string[] expected, int money, int attempt)
    {
        Services(LaunchScope.Settings(network, boarding: false), withShop: false);
        LaunchScope.SetFlightTutorialCompleted(tutorialDone);
        OrvaneEventBus.Post(new UpdateAttemptsEvent(4, 10, true));
        OrvaneEventBus.Post(new LaunchButtonPressedEvent());

        OrvaneEventBus.Post(new FlightEndedEvent(landed, 250, TwoGoodTouches));
        if (landed)
        {
            OrvaneEventBus.Post(new LandingCompletedEvent(60, 1f));
        }

        // Where keeps the order, so this also checks that the money precedes the first flight's
        // mark and the mark precedes the game end.
        Assert.Equal(expected, Posts.Names.Where(n => n is nameof(AddMoneyEvent) or nameof(FlightTutorialCompletedEvent) or nameof(GameEndedEvent)));
        if (expected.Contains(nameof(AddMoneyEvent)))
        {
            Assert.Equal(money, Posts.Single<AddMoneyEvent>().Money);
        }

        if (expected.Contains(nameof(GameEndedEvent)))
        {
            Assert.Equal(new GameEndedEvent(landed, 250, landed ? 60 : 0, true, money, attempt), Posts.Single<GameEndedEvent>());
        }
    }

    [Fact]
    public void A_practice_flight_uses_the_offline_ending_even_with_the_network_switched_on()
    {
        Services(LaunchScope.Settings(network: true, boarding: false), withShop: false);
        LaunchScope.SetPracticeMode(true);
        LaunchScope.SetFlightTutorialCompleted(true);

        OrvaneEventBus.Post(new FlightEndedEvent(true, 90, TwoGoodTouches));
        OrvaneEventBus.Post(new LandingCompletedEvent(15, 0.5f));

        // The game end is there as soon as Post returns, with no server answer in between: 30 from
        // the touches and the scores as posted.
        Assert.Equal(new GameEndedEvent(true, 90, 15, true, 30, 0), Posts.Single<GameEndedEvent>());
    }

    [Fact]
    public void The_server_answer_replaces_the_local_scores_and_money_and_both_are_logged()
    {
        var session = Services(LaunchScope.Settings(network: true, boarding: false), withShop: false);
        LaunchScope.SetFlightTutorialCompleted(true);
        OrvaneEventBus.Post(new FlightEndedEvent(true, 250, TwoGoodTouches));
        OrvaneEventBus.Post(new LandingCompletedEvent(60, 1f));

        // Hands the server's answer straight to the session, so no request handler is needed. The
        // landing itself must not have posted a game end, which Single below confirms by finding
        // exactly one.
        session.GameEndAnswered(new GameEndResponse { Score = 240, LandingScore = 55, MoneyEarned = 28 }, success: true, attempt: 7);

        Assert.Equal(new GameEndedEvent(true, 240, 55, true, 28, 7), Posts.Single<GameEndedEvent>());
        Assert.Equal((240, 55), (SessionManager.FlyScore, SessionManager.LandingScore));
        // The log needs the local 250 and 60, so they have to be read before the server's 240 and
        // 55 replace them.
        Assert.Contains("server - fly: 240, landing: 55\nlocal - fly: 250, landing: 60", _scope.Ordinary);
    }

    /// <summary>
    /// Touches, gain per place, expected money, and whether an error is logged. In the second row
    /// the miss at place 1 still uses up its place: 10 + 30 = 40. In the third, places 0 and 1 give
    /// 10 + 20 and place 2 has no gain.
    /// </summary>
    public static TheoryData<TapOutputData[], int[], int, bool> MoneyCases => new()
    {
        { [], [10, 20], 0, false },
        { [new(true, 0.1f, 1f), new(false, 0f, 2f), new(true, 0.9f, 3f)], [10, 20, 30], 40, false }, // a touch's place, not its count, picks the gain
        { [new(true, 0.1f, 1f), new(true, 0.2f, 2f), new(true, 0.3f, 3f)], [10, 20], 30, true },      // a short list: the extra touch earns nothing, loudly
    };

    [Theory]
    [MemberData(nameof(MoneyCases))]
    public void Money_is_the_gain_of_each_successful_touch_for_its_place_in_the_flight(TapOutputData[] taps, int[] gains, int expected, bool reported)
    {
        Assert.Equal(expected, SessionManager.MoneyOfTaps(taps, gains));
        Assert.Equal(reported, _scope.Errors.Any(e => e.Contains("PartsMoneyGain")));
    }

    /// <summary>
    /// The recorder is made last, so anything posted while the objects are being created stays out
    /// of Posts. The components share one GameSettings instance, offline unless a test passes its
    /// own.
    /// </summary>
    private SessionManager Services(GameSettings? settings = null, bool withShop = true)
    {
        var gameSettings = settings ?? LaunchScope.OfflineSettings();
        var session = new GameObject("SessionManager").AddComponent<SessionManager>(s =>
        {
            s._gameSettings = gameSettings;
            s._balanceSettings = PlayerRig.Balance;
        });
        // Tests that compare the full list of posts or read ShopManager.Money need these two; the
        // others filter by name or look at single events.
        if (withShop)
        {
            new GameObject("ShopManager").AddComponent<ShopManager>(s =>
            {
                s._gameSettings = gameSettings;
                s._balanceSettings = PlayerRig.Balance;
            });
            new GameObject("ProgressionManager").AddComponent<ProgressionManager>(p => p._gameSettings = gameSettings);
        }

        _posts = new GamePosts();
        return session;
    }
}
