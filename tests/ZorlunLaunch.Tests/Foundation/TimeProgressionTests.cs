/*
 * Drives the static game clock by hand, one UpdateTime call per simulated frame, and checks which
 * callbacks fire and with how many elapsed milliseconds. The constructor pins LocalNow to a fixed
 * date, and Dispose releases the FoundationScope. Most tests start the clock, register the shared
 * Record method, feed in frame lengths in seconds and compare the strings gathered in _calls.
 * Tests that need several callbacks bring their own, because registering Record again replaces its
 * earlier entry.
 */
using OrvaneGames.TimeSystem;

namespace ZorlunLaunch.Tests.Foundation;

public sealed class TimeProgressionTests : IDisposable
{
    /// <summary>
    /// Fixed, so that time away computed from a last date is an exact number, such as 90000 for a
    /// date 90 seconds earlier.
    /// </summary>
    private static readonly DateTime Now = new(2024, 5, 17, 12, 0, 0);

    private readonly FoundationScope _scope = new();
    private readonly List<string> _calls = new();

    public TimeProgressionTests() => TimeProgression.LocalNow = () => Now;

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Before_Start_the_clock_stays_at_zero()
    {
        TimeProgression.Register(Record, 100);

        TimeProgression.UpdateTime(1f);
        TimeProgression.UpdateTime(5f);

        Assert.Equal(0, TimeProgression.ElapsedTime);
        Assert.Empty(_calls);
    }

    /// <summary>
    /// With an interval of 1000 and frames of 400 ms, the third frame reaches 1200, so the callback
    /// fires with 1200 and counts anew from there. The extra 200 is not carried over, which puts
    /// the next call at frame 6. A frame of 2500 ms covers two intervals but gives one call, and an
    /// interval of 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(1000, 0.4f, 6, "3:1200 6:1200")]
    [InlineData(1000, 1f, 3, "1:1000 2:1000 3:1000")]
    [InlineData(1000, 2.5f, 2, "1:2500 2:2500")]
    [InlineData(300, 0.25f, 6, "2:500 4:500 6:500")]
    [InlineData(0, 1f, 3, "")]
    public void A_callback_fires_once_per_update_counting_from_its_last_call(long interval, float frame, int frames, string expected)
    {
        TimeProgression.Start();
        TimeProgression.Register(Record, interval);

        for (int f = 1; f <= frames; f++)
        {
            TimeProgression.UpdateTime(frame);
            // Record stores bare milliseconds, so a last entry without a colon was added in this
            // frame. A second call within one frame would leave the earlier entry unlabelled and
            // fail the comparison.
            if (_calls.Count > 0 && !_calls[^1].Contains(':'))
            {
                _calls[^1] = $"{f}:{_calls[^1]}";
            }
        }

        Assert.Equal(expected, string.Join(' ', _calls));
    }

    [Theory]
    [InlineData(0.0005f, 0)]
    [InlineData(0.0015f, 2)]
    [InlineData(0.0025f, 2)]
    [InlineData(0.0035f, 4)]
    [InlineData(0.016666668f, 17)]
    [InlineData(0f, 0)]
    public void Frame_time_is_rounded_to_whole_milliseconds_halves_to_even(float deltaTime, long expected)
    {
        TimeProgression.Start();

        TimeProgression.UpdateTime(deltaTime);

        Assert.Equal(expected, TimeProgression.ElapsedTime);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-0.1f)]
    public void A_frame_time_that_is_no_time_is_refused(float deltaTime)
    {
        TimeProgression.Start();

        // The refusal has to come before any time is added, as the clock must still read zero
        // afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeProgression.UpdateTime(deltaTime));
        Assert.Equal(0, TimeProgression.ElapsedTime);
    }

    [Fact]
    public void While_paused_the_clock_runs_and_overdue_callbacks_fire_once_after()
    {
        var pauses = new List<bool>();
        TimeProgression.TimeProgressionPausedEvent += pauses.Add;
        TimeProgression.Start();
        TimeProgression.Register(Record, 1000);
        TimeProgression.UpdateTime(0.4f);

        // The pause holds back callbacks but not time: 400 ms before it and five frames of 400 ms
        // make 2400. The next frame brings 2800, reported in one call although two whole intervals
        // have passed.
        TimeProgression.OnApplicationPause(true);
        for (int i = 0; i < 5; i++)
        {
            TimeProgression.UpdateTime(0.4f);
        }

        Assert.True(TimeProgression.GamePause);
        Assert.Equal(2400, TimeProgression.ElapsedTime);
        Assert.Empty(_calls);

        TimeProgression.OnApplicationPause(false);
        TimeProgression.UpdateTime(0.4f);

        Assert.Equal(["2800"], _calls);
        Assert.Equal([true, false], pauses);
    }

    [Fact]
    public void Stop_and_quit_drop_every_registration()
    {
        int quits = 0;
        TimeProgression.ApplicationQuitEvent += () => quits++;
        TimeProgression.Start();
        TimeProgression.Register(Record, 100);
        // Short of the interval, so the callback is still waiting when the quit comes.
        TimeProgression.UpdateTime(0.05f);

        TimeProgression.OnApplicationQuit();
        TimeProgression.UpdateTime(1f);
        Assert.Equal(50, TimeProgression.ElapsedTime);

        // Starting again goes on from 50 and not from zero, hence 1050 at the end, and the dropped
        // callback does not come back.
        TimeProgression.Start();
        TimeProgression.UpdateTime(1f);

        Assert.Empty(_calls);
        Assert.Equal(1, quits);
        Assert.Equal(1050, TimeProgression.ElapsedTime);
    }

    [Fact]
    public void Registering_again_replaces_and_restarts_the_interval()
    {
        TimeProgression.Start();
        TimeProgression.Register(Record, 1000);
        TimeProgression.UpdateTime(0.9f);

        // Throws away the 900 ms already waited. Without the restart, the next 500 ms would make
        // 1400 and fire the callback too early.
        TimeProgression.Register(Record, 1000);
        TimeProgression.UpdateTime(0.5f);
        Assert.Empty(_calls);

        TimeProgression.UpdateTime(0.5f);
        Assert.Equal(["1000"], _calls);
    }

    [Fact]
    public void Callbacks_may_change_registrations_while_others_are_due()
    {
        var order = new List<string>();
        void Second(long ms) => order.Add("second");
        void Late(long ms) => order.Add("late");
        // Second is due but must not run once removed, Late must wait for a later update, and the
        // exception must end up in the error log without costing Third its turn.
        void First(long ms)
        {
            order.Add("first");
            TimeProgression.UnRegister(Second);
            TimeProgression.Register(Late, 1);
            throw new InvalidOperationException("first broke");
        }

        void Third(long ms) => order.Add("third");

        TimeProgression.Start();
        TimeProgression.Register(First, 10);
        TimeProgression.Register(Second, 10);
        TimeProgression.Register(Third, 10);

        TimeProgression.UpdateTime(0.02f);

        Assert.Equal(["first", "third"], order);
        Assert.Contains(_scope.Errors, e => e.Contains("first broke", StringComparison.Ordinal));

        TimeProgression.UnRegister(First);
        TimeProgression.UpdateTime(0.02f);
        // Sorted before comparing, so the order of these two callbacks within the update is left
        // open.
        Assert.Equal(["late", "third"], order.Skip(2).Order());
    }

    [Fact]
    public void A_forced_registration_gets_the_real_time_away_and_restarts_on_the_game_clock()
    {
        TimeProgression.Start();
        TimeProgression.UpdateTime(5f);

        // The call happens during registration and reports wall-clock time, not the 5 seconds on
        // the game clock. The interval then starts afresh, so 900 ms are too few and the next 100
        // complete it.
        TimeProgression.RegisterForceUpdate(Record, 1000, Now.AddSeconds(-90));

        Assert.Equal(["90000"], _calls);
        TimeProgression.UpdateTime(0.9f);
        TimeProgression.UpdateTime(0.1f);
        Assert.Equal(["90000", "1000"], _calls);
    }

    [Fact]
    public void An_unset_last_date_forces_with_zero()
    {
        // The clock is not started here, so a forced call does not depend on Start.
        TimeProgression.RegisterForceUpdate(Record, 1000, default);

        Assert.Equal(["0"], _calls);
    }

    [Fact]
    public void Forcing_all_registrations_catches_each_up_once()
    {
        var other = new List<long>();
        // Nothing is registered yet, and this call must leave nothing behind for the callbacks
        // registered later.
        TimeProgression.ForceUpdateFromLastDateActions(Now.AddHours(-1));
        TimeProgression.Start();
        TimeProgression.Register(Record, 1000);
        TimeProgression.Register(other.Add, 1000);
        TimeProgression.UpdateTime(0.6f);

        // Two minutes and 5 ms make 120005. The 600 ms waited before no longer count, so another
        // 600 stay below the interval.
        TimeProgression.ForceUpdateFromLastDateActions(Now.AddMinutes(-2).AddMilliseconds(-5));

        Assert.Equal(["120005"], _calls);
        Assert.Equal([120005L], other);
        TimeProgression.UpdateTime(0.6f);
        Assert.Single(_calls);
    }

    /// <summary>
    /// A tick is 100 nanoseconds, so 10,000 of them make one millisecond and 9,999 are cut down to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(9_999L, 0L)]
    [InlineData(10_000L, 1L)]
    [InlineData(12_345_678L, 1_234L)]
    public void Dates_become_milliseconds_since_year_one_truncated(long ticks, long expected) =>
        Assert.Equal(expected, TimeProgression.ConvertDateTimeToMiliseconds(new DateTime(ticks)));

    private void Record(long elapsed) => _calls.Add(elapsed.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
