/*
 * Posts game events on the static OrvaneEventBus and checks what an AnalyticsManager component
 * writes to the events file and to the log. A test adds the manager to a GameObject, runs a frame
 * so that its file check starts, waits for the Check task, then runs another frame so that waiting
 * events are flushed; Ready bundles these steps and clears the captured log. LaunchScope supplies
 * the data folder, the frame host and the log lines, and is disposed after each test. FileEvents
 * reads the file back as short text, so that order and content are compared together.
 */
using System.Text.Json;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation.Analytics;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;
using ZorlunLaunch.Tests.Launch;
using static ZorlunLaunch.Settings.ScoreSettings;

namespace ZorlunLaunch.Tests.Analytics;

public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// Bounds the wait on the worker, so a check that hangs fails its test instead of stalling the
    /// run.
    /// </summary>
    private static readonly TimeSpan CheckTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Each number acts as the upper bound of its tier: a ratio of 0.3 gives TryBetter, 0.6 lies
    /// between 0.5 and 0.8 and gives Good, 0.9 gives Perfect, and 0.99 is above the last bound and
    /// gets no tier. The expected tier events below depend on these three bounds.
    /// </summary>
    private static readonly ScoreSettings Scores = new()
    {
        TapScoreSettings =
        [
            new(0.5f, "Bit early...", TapScoreAnalytics.TryBetter),
            new(0.8f, "Smooth!", TapScoreAnalytics.Good),
            new(0.95f, "Perfect!", TapScoreAnalytics.Perfect),
        ],
    };

    private readonly LaunchScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Has to name the same path that a manager without an injected client writes to, because most
    /// tests read their results from here.
    /// </summary>
    private string EventsFile => Path.Combine(_scope.DataDir, AnalyticsClient.FolderName, AnalyticsClient.FileName);

    [Fact]
    public void A_whole_game_is_reported_as_one_json_line_per_event_and_one_log_line_per_report()
    {
        var manager = Analytics();
        Ready(manager);

        // Successes and failures share one counter, so three successes take 1 to 3 and the failure
        // takes 4.
        PlayGame(ratios: [0.3f, 0.9f, 0.99f], fails: 1);
        OrvaneEventBus.Post(new LandingCompletedEvent(35, 0.85f));
        // The launch score is the sum of the second and third arguments: 410 + 35 = 445.
        OrvaneEventBus.Post(new GameEndedEvent(true, 410, 35, true, 60, 3));
        OrvaneEventBus.Post(new UpdateTotalScoreEvent(1200, true));
        // The purchase event below carries an empty response, so the reported part number comes
        // from this count, which must be set before the event is posted.
        LaunchScope.SetPartsPurchased(2);
        OrvaneEventBus.Post(new PurchaseResponseEvent(new UpgradeResponse()));

        Assert.Equal(
            [
                """launch {"attempt":3}""",
                """success {"index":1,"ratio":0.3}""", "Tap_TryBetter",
                """success {"index":2,"ratio":0.9}""", "Tap_Perfect",
                """success {"index":3,"ratio":0.99}""",              // above every tier: no tier event
                """fail {"index":4}""",
                """landing {"score":0.85}""",
                """launch_score {"score":445}""",
                """daily_score {"score":1200}""",
                """purchase {"part":2}""",
            ],
            FileEvents());
        // The log carries the same reports in the same order as the file. Ready emptied it
        // beforehand, so the whole list can be compared.
        Assert.Equal(
            [
                "launch, attempt: 3",
                "success, index: 1, ratio: 0.3", "Tap_TryBetter",
                "success, index: 2, ratio: 0.9", "Tap_Perfect",
                "success, index: 3, ratio: 0.99",
                "fail, index: 4",
                "landing, score: 0.85",
                "launch_score, score: 445",
                "daily_score, score: 1200",
                "purchase, part: 2",
            ],
            _scope.Ordinary);
    }

    [Fact]
    public void Touches_are_numbered_within_a_game_and_a_new_game_starts_again_at_one()
    {
        var manager = Analytics();
        Ready(manager);

        PlayGame(ratios: [0.6f], fails: 0);
        // An expired touch is reported as a failure and takes the next number, here 2 after the
        // one success.
        OrvaneEventBus.Post(new TapExpiredEvent());
        PlayGame(ratios: [], fails: 1);

        Assert.Equal(
            [
                """launch {"attempt":3}""", """success {"index":1,"ratio":0.6}""", "Tap_Good", """fail {"index":2}""",
                """launch {"attempt":3}""", """fail {"index":1}""",
            ],
            FileEvents());
    }

    [Theory]
    [InlineData(false, false)] // the menu's broadcasts are not reports
    [InlineData(true, true)]
    public void Launches_and_weekly_scores_are_reported_only_when_a_game_starts_or_ends(bool flag, bool reported)
    {
        var manager = Analytics();
        Ready(manager);

        OrvaneEventBus.Post(new UpdateAttemptsEvent(1, 10, flag));
        OrvaneEventBus.Post(new UpdateTotalScoreEvent(5, flag));

        // With the flag set, each of the two events yields one line; without it neither does.
        Assert.Equal(reported ? 2 : 0, FileEvents().Count);
    }

    [Fact]
    public void Events_that_come_while_the_check_is_still_running_wait_and_are_written_in_order_once_it_passes()
    {
        // The client's check waits on this task, so the test decides when it passes and can post
        // events while it is certainly still running.
        var release = new TaskCompletionSource();
        var client = new AnalyticsClient(EventsFile, release.Task);
        var manager = Analytics(client);
        _scope.Host.RunFrame();

        PlayGame(ratios: [0.4f], fails: 1);
        _scope.Host.RunFrames(3);
        Assert.False(manager.ReadyToUse);
        Assert.False(File.Exists(EventsFile));
        // The four are launch, success, its tier event and fail; the start of the game itself adds
        // no report.
        Assert.Equal(4, client.PendingCount);
        // The log does not wait for the check; only the file does.
        Assert.Contains("fail, index: 2", _scope.Ordinary);

        release.SetResult();
        WaitForCheck(manager);
        Assert.True(manager.ReadyToUse);
        // This frame writes out the waiting events, so the score posted next lands after them in
        // the file.
        _scope.Host.RunFrame();
        OrvaneEventBus.Post(new GameEndedEvent(false, 20, 0, true, 10, 1));

        Assert.Equal(
            ["""launch {"attempt":3}""", """success {"index":1,"ratio":0.4}""", "Tap_TryBetter", """fail {"index":2}""", """launch_score {"score":20}"""],
            FileEvents());
        Assert.Equal(0, client.PendingCount);
    }

    [Fact]
    public void Events_waiting_for_the_check_are_written_even_if_no_later_event_comes()
    {
        var release = new TaskCompletionSource();
        var manager = Analytics(new AnalyticsClient(EventsFile, release.Task));
        _scope.Host.RunFrame();
        OrvaneEventBus.Post(new GameEndedEvent(true, 7, 3, true, 0, 0));

        release.SetResult();
        WaitForCheck(manager);
        // No event follows the check here, so the frame alone has to bring about the write.
        _scope.Host.RunFrame();

        Assert.Equal(["""launch_score {"score":10}"""], FileEvents());
    }

    [Fact]
    public void A_check_that_cannot_open_the_file_logs_the_error_with_its_status_and_the_game_goes_on()
    {
        // A file where the analytics folder should be.
        Directory.CreateDirectory(_scope.DataDir);
        // A plain file under the folder's name makes creating the folder fail, and with it the
        // opening of the events file.
        File.WriteAllText(Path.Combine(_scope.DataDir, AnalyticsClient.FolderName), "in the way");
        var manager = Analytics();
        _scope.Host.RunFrame();
        OrvaneEventBus.Post(new GameEndedEvent(true, 7, 3, true, 0, 0));

        // Wait would throw if the task had faulted, so this also shows that the manager handles
        // the failure itself and ends its check normally.
        WaitForCheck(manager);
        _scope.Host.RunFrames(2);
        OrvaneEventBus.Post(new GameEndedEvent(true, 1, 1, true, 0, 0));

        Assert.False(manager.ReadyToUse);
        // Exactly one error is expected, although more frames and another event followed the
        // failure.
        var error = Assert.Single(_scope.Errors);
        Assert.StartsWith(AnalyticsManager.DependenciesErrorText + nameof(AnalyticsDependencyStatus.UnavailableOther), error);
        Assert.Contains(EventsFile, error);
        // Reports go on reaching the log both before and after the failed check: 7 + 3 = 10, then
        // 1 + 1 = 2.
        Assert.Equal(["launch_score, score: 10", "launch_score, score: 2"], _scope.Ordinary);
    }

    [Fact]
    public void A_manager_gone_before_its_check_finished_reports_no_failure_and_writes_nothing()
    {
        // The game quits (or the test ends) while the file is still being opened on the worker.
        var release = new TaskCompletionSource();
        var manager = Analytics(new AnalyticsClient(EventsFile, release.Task));
        _scope.Host.RunFrame();
        OrvaneEventBus.Post(new GameEndedEvent(true, 7, 3, true, 0, 0));
        // The manager must be gone before the check is released, while its one event is still
        // waiting.
        GameObject.Destroy(manager.GameObject);
        _scope.Host.RunFrame();

        release.SetResult();
        WaitForCheck(manager);

        Assert.Empty(_scope.Errors);
        Assert.False(manager.ReadyToUse);
        // The check may or may not have created the file by now, so both a missing and an empty
        // file pass; only a written event would fail.
        Assert.True(!File.Exists(EventsFile) || new FileInfo(EventsFile).Length == 0);
    }

    [Fact]
    public void Events_are_added_to_the_file_of_an_earlier_run()
    {
        var first = Analytics();
        Ready(first);
        OrvaneEventBus.Post(new GameEndedEvent(true, 1, 0, true, 0, 0));
        // Resetting the static loop and bus imitates a restart of the process while the data
        // folder stays. Otherwise the second manager would meet the first one and be destroyed as
        // a copy.
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();

        var second = Analytics();
        Ready(second);
        OrvaneEventBus.Post(new GameEndedEvent(true, 2, 0, true, 0, 0));

        Assert.Equal(["""launch_score {"score":1}""", """launch_score {"score":2}"""], FileEvents());
    }

    [Fact]
    public void A_torn_last_line_stays_alone_and_the_next_run_starts_on_a_fresh_line()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(EventsFile)!);
        // The second record breaks off in the middle of a word and has no line end, as after a
        // crash during a write.
        File.WriteAllText(EventsFile, "{\"time\":1,\"event\":\"launch_score\",\"parameters\":{\"score\":1}}\n{\"time\":2,\"event\":\"lau");

        var manager = Analytics();
        Ready(manager);
        OrvaneEventBus.Post(new GameEndedEvent(true, 2, 0, true, 0, 0));

        // ReadEvents passes over the torn line, whereas FileEvents would throw when parsing it.
        var events = AnalyticsClient.ReadEvents(EventsFile);
        Assert.Equal(["launch_score", "launch_score"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal(2, events[1].GetProperty("parameters").GetProperty("score").GetInt32());
        // Whole, torn and new record make three lines. Had the new record been appended straight
        // to the torn one, there would be two and the new event would be unreadable.
        Assert.Equal(3, File.ReadAllLines(EventsFile).Length);
    }

    [Fact]
    public void A_link_planted_at_the_events_file_is_refused_and_its_target_untouched()
    {
        // The target lies outside the data folder under a random name, so runs side by side cannot
        // collide.
        string target = Path.Combine(Path.GetTempPath(), "zorlun-target-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(target, "not yours\n");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(EventsFile)!);
            File.CreateSymbolicLink(EventsFile, target);
            var manager = Analytics();
            _scope.Host.RunFrame();
            WaitForCheck(manager);
            // Posted after the refusal, to show that a later event does not reach the target
            // through the link either.
            OrvaneEventBus.Post(new GameEndedEvent(true, 2, 0, true, 0, 0));

            Assert.False(manager.ReadyToUse);
            Assert.Contains("symbolic link", Assert.Single(_scope.Errors));
            Assert.Equal("not yours\n", File.ReadAllText(target));
        }
        finally
        {
            // The target is not in the scope's data folder, so the test removes it itself, even
            // when an assertion fails.
            File.Delete(target);
        }
    }

    [Fact]
    public void An_oversized_events_file_is_moved_aside_when_the_next_run_opens_it()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(EventsFile)!);
        using (var big = File.Create(EventsFile))
        {
            // Setting the length gives a file one byte over the limit without writing its content.
            big.SetLength(AnalyticsClient.MaxBytes + 1);
        }

        Ready(Analytics());
        OrvaneEventBus.Post(new GameEndedEvent(true, 2, 0, true, 0, 0));

        Assert.Equal(["""launch_score {"score":2}"""], FileEvents());
        string previous = Path.Combine(Path.GetDirectoryName(EventsFile)!, AnalyticsClient.PreviousFileName);
        // The full old length under the previous name shows that the file was moved and not cut
        // short.
        Assert.Equal(AnalyticsClient.MaxBytes + 1, new FileInfo(previous).Length);
    }

    [Fact]
    public void Only_the_first_manager_reports_and_it_outlives_scene_loads()
    {
        var first = Analytics();
        var copy = new GameObject("AnalyticsManager copy").AddComponent<AnalyticsManager>(a => a._scoreSettings = Scores);
        // Posted while both components have been added: if the copy reported as well, the file
        // would hold this line twice.
        OrvaneEventBus.Post(new GameEndedEvent(true, 1, 0, true, 0, 0));
        Ready(first);

        Assert.True(copy.IsDestroyed);
        Assert.Equal(SceneManager.PersistentSceneName, first.GameObject.Scene.Name);
        Assert.Equal(["""launch_score {"score":1}"""], FileEvents());
    }

    [Fact]
    public void Each_line_carries_the_game_time_of_its_event()
    {
        var manager = Analytics();
        Ready(manager);
        _scope.Host.RunSeconds(2.0);

        OrvaneEventBus.Post(new TapFailEvent(0f, true));

        using var line = JsonDocument.Parse(File.ReadAllLines(EventsFile).Single());
        // The margin above 2.0 leaves room for the frames that Ready ran before the two seconds.
        Assert.InRange(line.RootElement.GetProperty("time").GetDouble(), 2.0, 2.1);
    }

    [Fact]
    public void A_booted_run_opens_its_reports_with_the_start_event_and_the_game_version()
    {
        // Built by hand because Analytics does not set _reportStart. Ready is not used either,
        // since it would clear the log line that is checked after the first frame.
        var manager = new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>(a =>
        {
            a._scoreSettings = Scores;
            a._reportStart = true;
        });
        _scope.Host.RunFrame();
        Assert.Contains($"game_start, version: {GameVersion.Text}", _scope.Ordinary);
        WaitForCheck(manager);
        _scope.Host.RunFrame();
        OrvaneEventBus.Post(new GameEndedEvent(true, 2, 0, true, 0, 0));

        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Text);
        Assert.Equal([$"game_start {{\"version\":\"{GameVersion.Text}\"}}", """launch_score {"score":2}"""], FileEvents());
    }

    [Theory]
    [InlineData(TapScoreAnalytics.TryBetter, "Tap_TryBetter")]
    [InlineData(TapScoreAnalytics.NotBad, "Tap_NotBad")]
    [InlineData(TapScoreAnalytics.Good, "Tap_Good")]
    [InlineData(TapScoreAnalytics.Excellent, "Tap_Excellent")]
    [InlineData(TapScoreAnalytics.Perfect, "Tap_Perfect")]
    [InlineData(TapScoreAnalytics.Insane, "Tap_Insane")]
    public void Every_quality_tier_has_its_event(TapScoreAnalytics tier, string name) =>
        Assert.Equal(name, AnalyticsManager.TierEventName(tier));

    // A game as the session and progression post it: the start with its launch count, then the touches.
    private static void PlayGame(float[] ratios, int fails)
    {
        OrvaneEventBus.Post(new GameStartedEvent());
        // The third argument marks a game start; without it no launch is reported. The 3 becomes
        // the "attempt":3 of the expected lines.
        OrvaneEventBus.Post(new UpdateAttemptsEvent(3, 10, true));
        foreach (var ratio in ratios)
        {
            var tap = new TapData();
            OrvaneEventBus.Post(new TapSuccesEvent(new TapOutputData(true, ratio, 1f), tap, tap, 1f));
        }

        for (var i = 0; i < fails; i++)
        {
            OrvaneEventBus.Post(new TapFailEvent(0.1f, true));
        }
    }

    /// <summary>
    /// Without a client the manager is left to make its own; tests pass one to hold the check open
    /// or to look at its pending count.
    /// </summary>
    private AnalyticsManager Analytics(AnalyticsClient? client = null) =>
        new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>(a =>
        {
            a._scoreSettings = Scores;
            a._client = client;
        });

    // The check runs on a worker; its continuation has finished once this returns.
    private static void WaitForCheck(AnalyticsManager manager) =>
        Assert.True(manager.Check!.Wait(CheckTimeout), "the analytics check finishing");

    // Runs the frame that starts the check, waits for the worker, then the frame that flushes.
    private void Ready(AnalyticsManager manager)
    {
        _scope.Host.RunFrame();
        WaitForCheck(manager);
        // Stops here with the logged errors as the message, so a failed check is not mistaken for
        // missing events later on.
        Assert.True(manager.ReadyToUse, string.Join("\n", _scope.Errors));
        _scope.Host.RunFrame();
        // Drops what was logged so far, so tests compare only their own lines. Anything posted
        // before Ready is lost from the log but stays in the file.
        _scope.Lines.Clear();
    }

    // Each line of the events file as "name {parameters}" (or the bare name), in file order.
    private List<string> FileEvents()
    {
        var events = new List<string>();
        // A missing file counts as no events, so a test that expects nothing written passes
        // whether or not the file was created.
        if (!File.Exists(EventsFile))
        {
            return events;
        }

        // The client may still hold the file open for writing, and on Windows an open that does
        // not share writing would then be refused.
        using var stream = new FileStream(EventsFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } text)
        {
            using var line = JsonDocument.Parse(text);
            var name = line.RootElement.GetProperty("event").GetString()!;
            // The raw text keeps numbers exactly as written, so 0.3 must stand in the file as 0.3.
            // Tier events have no parameters and come back as the bare name.
            events.Add(line.RootElement.TryGetProperty("parameters", out var parameters) ? name + " " + parameters.GetRawText() : name);
        }

        return events;
    }
}
