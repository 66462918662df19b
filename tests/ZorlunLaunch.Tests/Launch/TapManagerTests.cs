/*
 * Drives a TapManager through a headless engine and checks which events a touch posts, when
 * targets show and expire, and how the two rings move. A typical test loads taps with StartFlight,
 * runs a number of frames to set the tap clock, touches the screen through the scope, then reads
 * the recorder and the rig. The order matters: a touch is only judged once the one-second start
 * wait is over and the ship is available, so many tests run four frames first. The fixture is
 * built anew for each test case, and the engine scope has to exist before the rig and the recorder
 * are made.
 */
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Tests.Launch;

/// <summary>
/// The tap sequence on a 0.25-second frame step, so the tap clock reads exactly 0.25 × frames since
/// the taps started. A touch is judged at the start of its frame, before the clock moves on.
/// </summary>
public sealed class TapManagerTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary floating point, so sums of steps carry no rounding error and
    /// clocks can be compared with plain equality.
    /// </summary>
    private const double Step = 0.25;

    private readonly LaunchScope _scope = new(Step);
    private readonly TapRig _rig;
    private readonly Recorder _recorder;

    public TapManagerTests()
    {
        // The field initializer has already started the engine, which the rig needs for its
        // objects. The recorder is registered before the first frame so that it misses no event of
        // the flight.
        _rig = new TapRig();
        _recorder = new Recorder();
        _scope.Host.RunFrame();
        LaunchScope.SetShipAvailable(true);
    }

    public void Dispose() => _scope.Dispose();

    private TapManager Manager => _rig.Manager;

    [Theory]
    [InlineData(true, 1)] // ship ready, but still inside the first second
    [InlineData(false, 6)] // judging has begun, but the ship is gone
    public void A_touch_the_judge_ignores_only_posts_TapEvent(bool shipAvailable, int framesBeforeTouch)
    {
        // Starting at 0 with a 10 s window keeps the target up in both cases: at 0.25 s after one
        // frame and at 1.5 s after six.
        StartFlight(Tap(start: 0f, duration: 10f));
        _scope.Host.RunFrames(framesBeforeTouch);
        LaunchScope.SetShipAvailable(shipAvailable);
        // Without a usable target under the finger, the missing success event would prove nothing
        // about the judge.
        Assert.True(_rig.Circle.IsShown);

        _recorder.Clear();
        _scope.Touch(_rig.OnTarget);

        Assert.Equal(["TapEvent"], Judged());
        Assert.True(_rig.Circle.CanUse);
        Assert.True(Manager.TimerRunning);
    }

    [Fact]
    public void Judging_begins_on_the_frame_the_start_wait_reaches_one_second()
    {
        // A start at 100 s keeps targets out of the test, so only the start wait is at work.
        StartFlight(Tap(start: 100f, duration: 1f));

        // The post itself counts its frame (0.25 s); three more frames make 1 s.
        _scope.Host.RunFrames(2);
        Assert.False(Manager.Activated);
        _scope.Host.RunFrame();
        Assert.True(Manager.Activated);
    }

    [Fact]
    public void A_judged_touch_with_no_target_shown_fails_and_stops_the_tap_clock()
    {
        // The first target is due at 100 s, so at 1 s the judge is active with nothing on screen
        // to hit.
        StartFlight(Tap(start: 100f, duration: 1f));
        _scope.Host.RunFrames(4);

        _recorder.Clear();
        _scope.Touch(TapRig.Nowhere);
        // Read after the touch's own frame. Three more frames would add 0.75 s if the clock were
        // still running.
        var stoppedAt = Manager.CurrentTime;
        _scope.Host.RunFrames(3);

        Assert.Equal(["TapFailEvent", "TapEvent"], Judged());
        Assert.Equal(new TapFailEvent(-1f, false), _recorder.Single<TapFailEvent>());
        Assert.False(Manager.TimerRunning);
        Assert.Equal(stoppedAt, Manager.CurrentTime);
    }

    [Fact]
    public void A_touch_beside_a_shown_target_fails_and_takes_the_target_down()
    {
        StartFlight(Tap(start: 0f, duration: 10f));
        _scope.Host.RunFrames(4);

        _scope.Touch(TapRig.Nowhere);

        // The recorder is not cleared here, so the list also shows that nothing was judged or
        // expired before the touch. The verdict comes ahead of TapEvent.
        Assert.Equal(["TapFailEvent", "TapEvent"], Judged());
        Assert.False(_rig.Circle.IsShown);
    }

    // Target from 0.5 s for 2 s: each frame the ring's fraction moves on by 0.125.
    [Theory]
    [InlineData(4, 0.75f, 0.125f)] // right after the start: close to 0
    [InlineData(10, 2.25f, 0.875f)]
    [InlineData(11, 2.5f, 1f)] // the window's last instant still counts, at full quality
    public void A_touch_on_the_target_succeeds_with_the_quality_of_the_latest_frame(int frames, float clock, float quality)
    {
        var tap = Tap(start: 0.5f, duration: 2f);
        StartFlight(tap);
        // One frame fewer than the case names, because the touch runs the last one and is judged
        // before that frame moves the clock. With 4, three frames give 0.75 s and (0.75 - 0.5) / 2
        // = 0.125.
        _scope.Host.RunFrames(frames - 1);

        _recorder.Clear();
        _scope.Touch(_rig.OnTarget);

        Assert.Equal(["TapSuccesEvent", "TapEvent"], Judged());
        var success = _recorder.Single<TapSuccesEvent>();
        Assert.Equal(new TapOutputData(true, quality, clock), success.Output);
        Assert.Equal(clock, success.Timer);
        // Compared by value with a freshly built TapData, so the Passed and Active flags in the
        // event have to be down as well.
        Assert.Equal(new TapData(tap), success.CurrentTap);
        // A hit makes the circle unusable at once, although it stays on screen for the fade.
        Assert.False(_rig.Circle.CanUse);
    }

    [Fact]
    public void A_window_ends_strictly_after_its_last_instant()
    {
        StartFlight(Tap(start: 0.5f, duration: 2f));
        _scope.Host.RunFrames(10); // clock 2.5: start + duration
        Assert.True(_rig.Circle.CanUse);
        Assert.Equal(0, _recorder.Count<TapExpiredEvent>());

        // The window is 0.5 + 2 = 2.5 s, and a clock equal to that is still inside. The next step,
        // to 2.75 s, is the first one beyond it.
        _scope.Host.RunFrame(); // clock 2.75

        Assert.Equal(1, _recorder.Count<TapExpiredEvent>());
        Assert.Contains("Tap expired", _scope.Ordinary);
        Assert.False(_rig.Circle.IsShown);
        Assert.False(Manager.TimerRunning);
    }

    [Fact]
    public void NextTap_is_the_following_target_and_the_touched_one_for_the_last()
    {
        var first = Tap(start: 0.25f, duration: 2f, zone: 0);
        var last = Tap(start: 3f, duration: 2f, zone: 2);
        StartFlight(first, last);
        _scope.Host.RunFrames(4);
        _scope.Touch(_rig.OnTarget);
        // Both conditions are needed: the hit circle is still shown while it fades, but it is not
        // usable, so IsShown alone would end the wait on the first target.
        _scope.Host.RunUntil(() => _rig.Circle.IsShown && _rig.Circle.CanUse);
        _scope.Host.RunFrame();
        _scope.Touch(_rig.OnTarget);

        var successes = _recorder.All<TapSuccesEvent>().ToList();
        Assert.Equal(2, successes.Count);
        Assert.Equal(new TapData(last), successes[0].NextTap);
        Assert.Equal(new TapData(last), successes[1].CurrentTap);
        // With no tap after the last one, NextTap repeats the current tap instead of being null or
        // empty.
        Assert.Equal(successes[1].CurrentTap, successes[1].NextTap);
        Assert.Same(_rig.Zones[2], _rig.Circle.Transform.Parent);
    }

    [Fact]
    public void A_second_touch_during_the_success_fade_fails()
    {
        // The second tap at 50 s keeps the sequence going after the first hit without putting
        // another target on screen.
        StartFlight(Tap(start: 0f, duration: 5f), Tap(start: 50f, duration: 5f));
        _scope.Host.RunFrames(4);
        // The point is kept from before the hit, so both touches land on the same spot and only
        // the circle's state differs.
        var onTarget = _rig.OnTarget;
        _scope.Touch(onTarget);
        Assert.True(_rig.Circle.IsShown); // fading, unusable

        _recorder.Clear();
        _scope.Touch(onTarget);

        Assert.Equal(["TapFailEvent", "TapEvent"], Judged());
    }

    [Fact]
    public void A_hit_target_fades_its_inner_ring_in_and_goes_after_half_a_second()
    {
        StartFlight(Tap(start: 0f, duration: 5f), Tap(start: 50f, duration: 5f));
        _scope.Host.RunFrames(4);
        _scope.Touch(_rig.OnTarget);

        // The touch's own frame plays the first quarter second of the fade.
        Assert.Equal((0f, 1f), (_rig.Outer.FillAmount, _rig.Inner.FillAmount));
        // The outer ring vanishes at once, while the inner one is filled completely and fades in
        // over two frames of 0.25 s. The range check leaves the shape of the fade open.
        Assert.Equal(0f, _rig.Outer.Color.A);
        Assert.InRange(_rig.Inner.Color.A, 0.1f, 0.9f);
        Assert.True(_rig.Circle.IsShown);
        _scope.Host.RunFrame();

        Assert.False(_rig.Circle.IsShown);
        Assert.Equal(1f, _rig.Inner.Color.A);
        Assert.True(Manager.TimerRunning);
    }

    [Fact]
    public void Two_start_times_in_one_frame_show_the_second_target_a_frame_later()
    {
        var first = Tap(start: 0.2f, duration: 5f);
        var second = Tap(start: 0.24f, duration: 5f, zone: 1);
        StartFlight(first, second);

        // The clock goes from 0 to 0.25 and passes both 0.2 and 0.24, yet one frame shows only one
        // target.
        _scope.Host.RunFrame();
        // TimerTapIndex points at the target on screen and CurrentTapIndex at the next one to
        // show, so the pair moves from (0, 1) to (1, 2).
        Assert.Equal((0, 1), (Manager.TimerTapIndex, Manager.CurrentTapIndex));
        Assert.Equal(new TapData(first), _rig.Circle.TapData);

        _scope.Host.RunFrame();
        Assert.Equal((1, 2), (Manager.TimerTapIndex, Manager.CurrentTapIndex));
        Assert.Equal(new TapData(second), _rig.Circle.TapData);
    }

    // Window of 4 s from 0 with MainFilling 0.75: the inner ring keeps a quarter arc until 3 s.
    [Theory]
    [InlineData(1, 1f, 0.25f)] // shown at 0.25 s: set up, not yet moved
    [InlineData(2, 0.875f, 0.25f)]
    [InlineData(11, 0.3125f, 0.25f)]
    [InlineData(12, 0.25f, 0.25f)] // 3 s: the inner ring starts to shrink with the outer one
    [InlineData(13, 0.1875f, 0.1875f)]
    public void The_inner_ring_holds_its_arc_until_MainFilling_then_shrinks_with_the_outer(int frames, float outer, float inner)
    {
        StartFlight(Tap(start: 0f, duration: 4f, mainFilling: 0.75f));

        _scope.Host.RunFrames(frames);

        // The outer fill is 1 - clock / 4, and the inner fill is the smaller of that and 1 - 0.75
        // = 0.25. At 13 frames the clock is 3.25 s, so both are 0.1875. The first frame is the
        // exception, since the ring is only set up then.
        Assert.Equal(outer, _rig.Outer.FillAmount, 5);
        Assert.Equal(inner, _rig.Inner.FillAmount, 5);
        Assert.Equal(1f, _rig.Outer.Color.A);
    }

    [Fact]
    public void A_touch_on_an_element_covering_the_target_fails()
    {
        StartFlight(Tap(start: 0f, duration: 10f));
        _scope.Host.RunFrames(4);
        // The cover takes the touch although the target is still shown beneath it, so what counts
        // is the frontmost element, not the position alone.
        _rig.Cover();

        _scope.Touch(_rig.OnTarget);

        Assert.Equal(["TapFailEvent", "TapEvent"], Judged());
    }

    [Fact]
    public void A_tap_list_naming_a_zone_the_scene_lacks_is_refused_whole()
    {
        // The rig has zones 0 to 2, so the second entry is out of range. The first is valid on its
        // own, and must still not be shown.
        OrvaneEventBus.Post(new UpdateTapDataEvent([new TapInputData(0, 0.75f, 0.5f, 2f), new TapInputData(3, 0.75f, 3f, 2f)]));
        OrvaneEventBus.Post(new StartTapsEvent());
        // Twenty frames are 5 s, past both start times, so either target would have appeared by
        // now.
        _scope.Host.RunFrames(20);

        Assert.Null(Manager.TapData);
        Assert.False(_rig.Circle.IsShown);
        var error = Assert.Single(_scope.Errors);
        Assert.Contains("zone 3", error);
        Assert.Contains("3 zones", error);
    }

    [Fact]
    public void A_refused_list_tells_the_player_so_that_the_launch_does_not_wait_for_ever()
    {
        // Listens on the bus from here on and is unregistered at the end of the test.
        using var posts = new ZorlunLaunch.Tests.Net.NetPosts();

        OrvaneEventBus.Post(new UpdateTapDataEvent([new TapInputData(5, 0.75f, 0.5f, 2f)]));

        Assert.Equal([new NetworkErrorEvent(TapManager.BadTargetsText)], posts.Of<NetworkErrorEvent>());
    }

    [Fact]
    public void A_refused_list_leaves_the_loaded_one_in_place()
    {
        var good = Tap(start: 0.5f, duration: 2f);
        OrvaneEventBus.Post(new UpdateTapDataEvent([good]));
        // A negative zone index is refused just as one past the end is.
        OrvaneEventBus.Post(new UpdateTapDataEvent([new TapInputData(-1, 0.75f, 0.5f, 2f)]));

        Assert.Equal([new TapData(good)], Manager.TapData!);
        Assert.Single(_scope.Errors);
    }

    [Fact]
    public void The_last_module_drops_the_list_and_the_clock_keeps_counting()
    {
        StartFlight(Tap(start: 0.25f, duration: 5f), Tap(start: 8f, duration: 5f));
        _scope.Host.RunFrames(4);
        _scope.Touch(_rig.OnTarget);

        OrvaneEventBus.Post(new SpaceShipLastModuleEvent());
        var before = Manager.CurrentTime;
        // Forty frames add 10 s and carry the clock past 8 s, when the second tap would have been
        // shown had the list been kept.
        _scope.Host.RunFrames(40);

        Assert.Null(Manager.TapData);
        Assert.Equal(0, Manager.CurrentTapIndex);
        Assert.Equal(before + 10f, Manager.CurrentTime);
        Assert.False(_rig.Circle.IsShown);
        Assert.Equal(0, _recorder.Count<TapExpiredEvent>());
    }

    [Fact]
    public void Without_time_based_taps_no_target_shows_and_the_first_judged_touch_fails()
    {
        // The constructor has already built a rig with time-based taps on, so that engine is
        // closed before another is started. Dispose runs again on the same scope after the test,
        // so LaunchScope has to accept a second call.
        _scope.Dispose();
        using var scope = new LaunchScope(Step);
        var rig = new TapRig(useTimeBasedTaps: false);
        var recorder = new Recorder();
        scope.Host.RunFrame();
        LaunchScope.SetShipAvailable(true);

        OrvaneEventBus.Post(new UpdateTapDataEvent([new TapInputData(0, 0.75f, 0f, 5f)]));
        OrvaneEventBus.Post(new SpaceShipStarFlyingEvent());
        OrvaneEventBus.Post(new StartTapsEvent());
        // Six frames are 1.5 s, past the start wait, so the touch is judged. The loaded tap would
        // be in its window by then.
        scope.Host.RunFrames(6);
        scope.Touch(TapRig.Nowhere);

        Assert.Equal(new GetNextTapEvent(2f), recorder.Single<GetNextTapEvent>());
        Assert.False(rig.Circle.IsShown);
        Assert.Equal(1, recorder.Count<TapFailEvent>());
    }

    /// <summary>
    /// Puts the arguments in the order the tests think in; the record itself takes zone and filling
    /// first. mainFilling lands in TapPercent.
    /// </summary>
    private static TapInputData Tap(float start, float duration, int zone = 0, float mainFilling = 0.75f) =>
        new(zone, mainFilling, start, duration);

    /// <summary>
    /// Loads the list before StartTapsEvent sets the clock going, so a tap with start 0 is on
    /// screen after the next frame. No frame runs in here, so callers count frames from clock 0.
    /// </summary>
    private void StartFlight(params TapInputData[] taps)
    {
        OrvaneEventBus.Post(new UpdateTapDataEvent(taps));
        OrvaneEventBus.Post(new SpaceShipStarFlyingEvent());
        OrvaneEventBus.Post(new StartTapsEvent());
    }

    /// <summary>
    /// Keeps the recorded order and drops the other events. TapExpiredEvent is let through so that
    /// an unexpected expiry breaks the list comparisons.
    /// </summary>
    private List<string> Judged() =>
        _recorder.Names.Where(n => n is "TapEvent" or "TapSuccesEvent" or "TapFailEvent" or "TapExpiredEvent").ToList();
}
