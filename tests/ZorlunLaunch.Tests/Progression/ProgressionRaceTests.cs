/*
 * Runs the progression manager's requests over real HTTP to a loopback server and checks what the
 * replies change. The constructor sets the canned replies, Progression() prepares the session and
 * creates the manager, and a test then triggers requests by a focus change or a countdown at zero.
 * PumpUntilQuiet has to run before the results are checked, since replies arrive asynchronously.
 * Countdown fields are set directly where a test needs a certain starting point.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;
using ZorlunLaunch.Tests.Launch;
using ZorlunLaunch.Tests.Net;
using ZorlunLaunch.Tests.Session;
using static Orvane.Engine.Tests.Platform.LoopbackHttpServer;

namespace ZorlunLaunch.Tests.Progression;

/// <summary>Progression's requests against a loopback server.</summary>
public sealed class ProgressionRaceTests : IDisposable
{
    private readonly NetScope _net = new();
    private int _week = 500_000;
    private GamePosts? _posts;

    public ProgressionRaceTests()
    {
        // The lambda reads _week at each request, so a test may change it after construction. The
        // three dollar signs make triple braces the interpolation, which leaves the JSON's own
        // single and double braces as text.
        _net.Server.Respond = r => r.Target.StartsWith("/leaderboard-place/", StringComparison.Ordinal)
            ? Reply.Json(200, """{"place_in_leader":12}""")
            : Reply.Json(200, $$$"""{"zorlun":{"name":"Quibb #3"},"user":{"time_to_restart":5,"time_to_restart_week":{{{_week}}},"game_played":2,"weeklyScore":70}}""");
    }

    public void Dispose()
    {
        _posts?.Dispose();
        _net.Dispose();
    }

    private GamePosts Posts => _posts!;

    [Fact]
    public void Coming_back_to_the_foreground_refreshes_the_profile_and_the_place()
    {
        var progression = Progression();

        GameLoop.SetApplicationFocused(false);
        GameLoop.SetApplicationFocused(true);
        GameLoop.SetApplicationPaused(true);
        GameLoop.SetApplicationPaused(false);
        _net.PumpUntilQuiet();

        // Gaining focus and resuming come together: the second finds both requests on their way.
        Assert.Equal(["/leaderboard-place/z-1", $"/zorlun/z-1/{DeviceId.Value}"], _net.Server.RequestList.Select(r => r.Target).Order());
        Assert.Equal(new LeaderboardPlaceUpdatedEvent(12), Posts.Single<LeaderboardPlaceUpdatedEvent>());
        // The values come from the canned profile: game_played 2 and weeklyScore 70.
        Assert.Equal(new UpdateAttemptsEvent(2, 10, false), Posts.Of<UpdateAttemptsEvent>().Last());
        Assert.Equal((2, 70), (ProgressionManager.DayAttemptsMade, ProgressionManager.TotalScore));
        Assert.False(progression._waitingForZorlunResponse || progression._waitingForPlaceResponse);
    }

    [Fact]
    public void A_day_countdown_at_zero_asks_for_a_fresh_profile_and_stands_still_meanwhile()
    {
        var progression = Progression();
        progression._secondsToResetDay = 1;
        progression._secondsToResetWeek = 500_000;

        // The first second takes the day from 1 to 0. The second one finds zero and sends the
        // request, whose reply is not handled until the pump below.
        _net.Host.RunSeconds(1.0);
        Assert.Equal(0, progression._secondsToResetDay);
        _net.Host.RunSeconds(1.0);
        Assert.True(progression._waitingForZorlunResponse);
        _net.PumpUntilQuiet();

        Assert.Equal($"/zorlun/z-1/{DeviceId.Value}", Assert.Single(_net.Server.RequestList).Target);
        // The reply's time_to_restart of 5 replaces the zero and sets the countdown going again.
        Assert.Equal(5, progression._secondsToResetDay);
        Assert.Equal(500_000, progression._secondsToResetWeek);
        Assert.Empty(Posts.Of<ServerRestartEvent>());  // the week's time grew by the second it ran down, no restart
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_week_that_starts_over_on_the_server_is_announced_outside_a_game(bool inGame, int announced)
    {
        var progression = Progression();
        progression._secondsToResetWeek = 3_000;
        if (inGame)
        {
            Tessaro.OrvaneEventBus.Post(new GameStartedEvent());
        }

        // The week jumps from 3,000 to 604,000, a rise of 601,000 and far over the hour that marks
        // a restart. During a game it is logged but not announced.
        _week = 604_000;
        GameLoop.SetApplicationFocused(false);
        GameLoop.SetApplicationFocused(true);
        _net.PumpUntilQuiet();

        Assert.Equal(announced, Posts.Count<ServerRestartEvent>());
        Assert.Contains("difference: 601000", _net.Launch.Ordinary);
    }

    [Fact]
    public void Failed_requests_only_clear_their_marks()
    {
        _net.Server.Respond = _ => Reply.Json(400, """{"error":"Unknown"}""");
        var progression = Progression();

        GameLoop.SetApplicationFocused(false);
        GameLoop.SetApplicationFocused(true);
        _net.PumpUntilQuiet();

        // A failure must clear the marks as well, or later refreshes would be held back for good.
        // Each of the two requests reports its own network error.
        Assert.False(progression._waitingForZorlunResponse || progression._waitingForPlaceResponse);
        Assert.Empty(Posts.Of<LeaderboardPlaceUpdatedEvent>());
        Assert.Equal(2, _net.Posts.Count<NetworkErrorEvent>());
    }

    [Fact]
    public void The_countdowns_run_second_after_second_without_allocating()
    {
        var progression = Progression();
        // The recorder would allocate for each event it stores and spoil the measurement. The
        // class's Dispose disposes it once more, so a second call has to be harmless.
        _posts!.Dispose();
        progression._secondsToResetDay = 80_000;
        progression._secondsToResetWeek = 500_000;
        // Warms up first, so that one-time allocations such as those of first calls fall outside
        // the measured stretch.
        _net.Host.RunSeconds(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _net.Host.RunSeconds(10);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 3 warm-up seconds plus 10 measured ones make 13, which proves the countdown really ran
        // while nothing was allocated.
        Assert.Equal(80_000 - 13, progression._secondsToResetDay);
    }

    /// <summary>
    /// The id and the initialized flag must be set before a test triggers anything, because without
    /// a session no request is sent. The id reappears in the request paths the tests expect.
    /// </summary>
    private ProgressionManager Progression()
    {
        _net.PlaceHandler();
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.ZorlunId), "z-1");
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.SessionInitialized), true);
        var progression = new GameObject("ProgressionManager").AddComponent<ProgressionManager>(p => p._gameSettings = NetScope.NetworkSettings());
        _posts = new GamePosts();
        return progression;
    }
}
