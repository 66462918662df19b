/*
 * Checks the progression manager's scores, reset countdowns and server requests without a real
 * server. Progression() creates the manager and then the recorder behind Posts, so it has to run
 * before a test reads any posts. Tests feed in events, profiles, focus changes or time, then
 * compare the posted events and the log lines, often in exact order. Session data, practice mode
 * and the scores are static, so the tests set them through LaunchScope and read them from the
 * class itself.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Net;
using ZorlunLaunch.Tests.Launch;
using ZorlunLaunch.Tests.Session;

namespace ZorlunLaunch.Tests.Progression;

public sealed class ProgressionManagerTests : IDisposable
{
    private readonly LaunchScope _scope = new();
    private GamePosts? _posts;

    public void Dispose()
    {
        _posts?.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Fails with a clear message when a test reads posts before it has called Progression().
    /// </summary>
    private GamePosts Posts => _posts ?? throw new InvalidOperationException("Progression() first");

    /// <summary>
    /// The total is fly plus landing, set against a stored best of 100: 100 + 50 gives 150 and
    /// wins, 70 + 30 ties and is written, 60 + 30 gives 90 and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 100, 50, 150, true)]
    [InlineData(true, 70, 30, 100, true)]   // a tie still rewrites the stored best
    [InlineData(true, 60, 30, 100, false)]
    [InlineData(false, 500, 0, 100, false)] // race games never touch the practice best
    public void The_best_practice_total_is_kept_on_the_device(bool practice, int fly, int landing, int best, bool written)
    {
        Preferences.SetInt(ProgressionManager.PracticeScoreKey, 100);
        Progression();
        Assert.Equal(100, ProgressionManager.PracticeScore);
        // The manager has read the 100 by now. Removing the key makes a later write visible: if
        // nothing is written, the read below falls back to -1, even where the best is still 100.
        Preferences.DeleteKey(ProgressionManager.PracticeScoreKey);
        LaunchScope.SetPracticeMode(practice);

        OrvaneEventBus.Post(new GameEndedEvent(true, fly, landing, true, 0, 0));

        Assert.Equal(best, ProgressionManager.PracticeScore);
        Assert.Equal(written ? best : -1, Preferences.GetInt(ProgressionManager.PracticeScoreKey, -1));
        // In practice the line is logged even when the best was not beaten; in a race it is not
        // logged at all.
        Assert.Equal(practice ? [$"PracticeScore {best}"] : [], _scope.Ordinary.Where(l => l.StartsWith("PracticeScore", StringComparison.Ordinal)));
        // The practice score is broadcast after race games too, with its unchanged value.
        Assert.Equal(
            [nameof(GameEndedEvent), nameof(UpdateTotalScoreEvent), nameof(UpdatePracticeScoreEvent), nameof(UpdateAttemptsEvent)],
            Posts.Names);
        Assert.Equal(new UpdatePracticeScoreEvent(best, true), Posts.Single<UpdatePracticeScoreEvent>());
        Assert.Equal(new UpdateTotalScoreEvent(0, true), Posts.Single<UpdateTotalScoreEvent>());
        Assert.Equal(new UpdateAttemptsEvent(0, 10, false), Posts.Single<UpdateAttemptsEvent>());
    }

    [Fact]
    public void A_profile_sets_the_launches_and_weekly_score_and_is_broadcast_without_a_restart_the_first_time()
    {
        Progression();

        OrvaneEventBus.Post(new UserProfileUpdatedEvent(Profile(week: 500_000, played: 3, playedWeek: 7, score: 900)));

        Assert.Equal((3, 7, 900), (ProgressionManager.DayAttemptsMade, ProgressionManager.WeekAttemptsMade, ProgressionManager.TotalScore));
        Assert.Equal(
            [nameof(UserProfileUpdatedEvent), nameof(UpdateAttemptsEvent), nameof(UpdateTotalScoreEvent), nameof(UpdatePracticeScoreEvent)],
            Posts.Names);
        // The 3 is the day's count, not the week's 7. The score event carries false here, where
        // the end of a game sends true.
        Assert.Equal(new UpdateAttemptsEvent(3, 10, false), Posts.Single<UpdateAttemptsEvent>());
        Assert.Equal(new UpdateTotalScoreEvent(900, false), Posts.Single<UpdateTotalScoreEvent>());
        // A first profile has no earlier one to differ from, so its week value must not be read as
        // a jump.
        Assert.DoesNotContain(_scope.Ordinary, l => l.StartsWith("difference", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit is strict: 3600 more seconds is no restart, 3601 is. A rise is logged whatever its
    /// size, while a drop such as -50 is not logged.
    /// </summary>
    [Theory]
    [InlineData(3600, false, false)]
    [InlineData(3601, false, true)]
    [InlineData(3601, true, false)] // seen during a game: logged, never announced
    [InlineData(-50, false, false)]
    public void A_week_countdown_jumping_up_by_more_than_an_hour_announces_a_server_restart_outside_a_game(int jump, bool inGame, bool announced)
    {
        Progression();
        OrvaneEventBus.Post(new UserProfileUpdatedEvent(Profile(week: 10_000)));
        if (inGame)
        {
            OrvaneEventBus.Post(new GameStartedEvent());
        }

        OrvaneEventBus.Post(new UserProfileUpdatedEvent(Profile(week: 10_000 + jump)));

        Assert.Equal(announced ? 1 : 0, Posts.Count<ServerRestartEvent>());
        Assert.Equal(jump > 0 ? [$"difference: {jump}"] : [], _scope.Ordinary.Where(l => l.StartsWith("difference", StringComparison.Ordinal)));
        Assert.Equal(inGame && jump > 3600, _scope.Ordinary.Contains("Game is in progress, don't show popup"));

        // Nor is it announced later, once the game is over.
        OrvaneEventBus.Post(new GameEndedEvent(true, 0, 0, true, 0, 0));
        Assert.Equal(announced ? 1 : 0, Posts.Count<ServerRestartEvent>());
    }

    [Fact]
    public void With_the_network_on_the_countdowns_drop_once_a_second_day_before_week()
    {
        Progression(network: true);
        _scope.Host.RunSeconds(1.0);
        // Before any profile has come, the day countdown runs from int.MaxValue.
        Assert.Equal([int.MaxValue - 1], Posts.Of<DayResetTimeUpdatedEvent>().Select(d => d.SecondsLeft));

        OrvaneEventBus.Post(new UserProfileUpdatedEvent(Profile(day: 3, week: 10)));
        // Drops the posts caused by the profile, so the list below holds only what the two seconds
        // bring.
        Posts.Clear();
        _scope.Host.RunSeconds(2.0);

        Assert.Equal(
            [nameof(DayResetTimeUpdatedEvent), nameof(WeekResetTimeUpdatedEvent), nameof(DayResetTimeUpdatedEvent), nameof(WeekResetTimeUpdatedEvent)],
            Posts.Names);
        Assert.Equal([2, 1], Posts.Of<DayResetTimeUpdatedEvent>().Select(d => d.SecondsLeft));
        Assert.Equal([9, 8], Posts.Of<WeekResetTimeUpdatedEvent>().Select(w => w.SecondsLeft));
    }

    [Fact]
    public void Offline_the_countdowns_stand_still()
    {
        Progression(network: false);
        OrvaneEventBus.Post(new UserProfileUpdatedEvent(Profile(day: 3, week: 10)));
        Posts.Clear();

        _scope.Host.RunSeconds(5.0);

        Assert.Empty(Posts.All);
    }

    [Fact]
    public void A_countdown_at_zero_asks_for_a_fresh_profile_and_waits_for_the_answer()
    {
        // A server that takes the connection and never answers: the request stays on its way for the
        // whole test, so no failure (and its network error, which ends the session) can land mid-test.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which is read back for the address below. The
        // 600 s timeout is far longer than the test, so the request cannot time out either.
        silent.Start();
        ServerSettings.Current = ZorlunLaunch.Tests.Net.NetScope.Settings($"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}", timeoutSeconds: 600);
        try
        {
            CountdownAtZero();
        }
        finally
        {
            // The open request is aborted before its listener goes away, and the static server
            // settings are reset so that later tests do not inherit this address.
            Orvane.Engine.Platform.Http.AbortAll();
            silent.Stop();
            ServerSettings.ResetForTests();
        }
    }

    private void CountdownAtZero()
    {
        // A race session is needed as well as the network, since without one the countdown at zero
        // sends nothing.
        var progression = Progression(network: true);
        RaceSession();
        OrvaneEventBus.Post(new UserProfileUpdatedEvent(Profile(day: 1, week: 10)));
        Posts.Clear();

        // The first second takes the day from 1 to 0 and posts it. The next finds zero and sends
        // the request, and the remaining seconds neither post a day value nor send again while the
        // answer is awaited.
        _scope.Host.RunSeconds(5.0);

        Assert.Equal([0], Posts.Of<DayResetTimeUpdatedEvent>().Select(d => d.SecondsLeft));
        Assert.Equal(["Sending zorlun request"], SendingLines());
        Assert.True(progression._waitingForZorlunResponse);

        // No answer: the countdown tries again every second (once the answer has come back, as here).
        progression.ZorlunRequestFinished();
        _scope.Host.RunSeconds(1.0);
        Assert.Equal(2, SendingLines().Count);
    }

    [Fact]
    public void A_countdown_at_zero_with_no_session_tries_every_second_without_effect()
    {
        var progression = Progression(network: true);
        OrvaneEventBus.Post(new UserProfileUpdatedEvent(Profile(day: 0, week: 10)));
        Posts.Clear();

        // The week countdown stands still too: it has 10 seconds left, yet no event is posted
        // while the day is at zero.
        _scope.Host.RunSeconds(3.0);

        Assert.Empty(Posts.All);
        Assert.Empty(SendingLines());
        Assert.False(progression._waitingForZorlunResponse);
    }

    [Fact]
    public void Coming_back_to_the_foreground_asks_for_the_profile_and_the_place_once_while_they_are_on_their_way()
    {
        var progression = Progression(network: true);
        RaceSession();

        // Gaining focus sends both requests. Resuming follows while both are still marked as
        // waiting, so it only logs its own line.
        GameLoop.SetApplicationFocused(false);
        GameLoop.SetApplicationPaused(true);
        GameLoop.SetApplicationFocused(true);
        GameLoop.SetApplicationPaused(false);

        Assert.Equal(
            ["Application lost focus", "Application paused", "Application gained focus", "Sending zorlun request", "Sending place request", "Application resumed"],
            _scope.Ordinary);

        // The answers are handed in directly, standing in for the network. Each call clears its
        // own mark, and the place is also broadcast.
        progression.PlaceRequestFinished(new LeaderboardPlaceReponse { Place = 4 });
        progression.ZorlunRequestFinished();
        Assert.Equal(new LeaderboardPlaceUpdatedEvent(4), Posts.Single<LeaderboardPlaceUpdatedEvent>());
        Assert.False(progression._waitingForPlaceResponse || progression._waitingForZorlunResponse);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the others: not in practice, a non-empty id, an
    /// initialized session. One failed condition is enough to stop both requests.
    /// </summary>
    [Theory]
    [InlineData(true, "Z-1", true)]   // practice
    [InlineData(false, "", true)]     // character cleared
    [InlineData(false, null, true)]   // no character yet
    [InlineData(false, "Z-1", false)] // session not set up
    public void Nothing_is_asked_of_the_server_without_a_race_session(bool practice, string? id, bool initialized)
    {
        Progression(network: true);
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.ZorlunId), id);
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.SessionInitialized), initialized);
        LaunchScope.SetPracticeMode(practice);

        GameLoop.SetApplicationFocused(false);
        GameLoop.SetApplicationFocused(true);

        Assert.Empty(SendingLines());
    }

    [Fact]
    public void A_game_start_counts_as_a_started_session_and_the_menu_hears_the_standing_when_it_loads()
    {
        Progression();
        OrvaneEventBus.Post(new UserProfileUpdatedEvent(Profile(week: 10, played: 2, score: 40)));
        Posts.Clear();

        OrvaneEventBus.Post(new GameStartedEvent());
        OrvaneEventBus.Post(new UILoadedEvent());

        Assert.Equal(
            [nameof(GameStartedEvent), nameof(UpdateAttemptsEvent), nameof(UpdateAttemptsEvent), nameof(UpdateTotalScoreEvent), nameof(UpdatePracticeScoreEvent)],
            Posts.Names);
        // Starting a game sends the attempts with true and leaves the count at 2, so the start
        // itself does not raise it. The menu's load sends the same count with false.
        Assert.Equal([new UpdateAttemptsEvent(2, 10, true), new UpdateAttemptsEvent(2, 10, false)], Posts.Of<UpdateAttemptsEvent>());
        Assert.Equal(new UpdateTotalScoreEvent(40, false), Posts.Single<UpdateTotalScoreEvent>());
    }

    [Fact]
    public void Only_the_first_progression_lives_and_its_countdown_keeps_running()
    {
        var first = Progression(network: true);
        var copy = new GameObject("ProgressionManager copy").AddComponent<ProgressionManager>();
        _scope.Host.RunSeconds(1.0);

        Assert.True(copy.IsDestroyed);
        Assert.False(first.IsDestroyed);
        // Two running countdowns would have posted two day events in this second.
        Assert.Equal(1, Posts.Count<DayResetTimeUpdatedEvent>());
    }

    /// <summary>
    /// The default countdowns are far from zero, so a test that does not set them never triggers a
    /// refresh. A test that sends two profiles should set week in both, or the difference may count
    /// as a restart.
    /// </summary>
    private static UserProfile Profile(int day = 86_000, int week = 600_000, int played = 0, int playedWeek = 0, int score = 0) => new()
    {
        TimeToRestart = day,
        TimeToRestartWeek = week,
        GamesPlayed = played,
        GamesPlayedWeek = playedWeek,
        WeeklyScore = score,
    };

    private static void RaceSession()
    {
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.ZorlunId), "Z-77");
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.SessionInitialized), true);
    }

    private List<string> SendingLines() => _scope.Ordinary.Where(l => l.StartsWith("Sending", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Call it once per test, because Dispose releases only the latest recorder. Posts made while
    /// the manager is being created are not recorded, as the recorder comes after it.
    /// </summary>
    private ProgressionManager Progression(bool network = false)
    {
        var settings = LaunchScope.Settings(network, boarding: false);
        var progression = new GameObject("ProgressionManager").AddComponent<ProgressionManager>(p => p._gameSettings = settings);
        _posts = new GamePosts();
        return progression;
    }
}
