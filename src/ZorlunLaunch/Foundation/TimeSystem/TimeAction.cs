namespace OrvaneGames.TimeSystem;

/// <summary>One interval registration of <see cref="TimeProgression"/>.</summary>
public sealed class TimeAction
{
    private readonly long _interval;
    private readonly Action<long> _callback;
    private long _registerTime;

    public TimeAction(long registerTime, long interval, Action<long> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _registerTime = registerTime;
        _interval = interval;
        _callback = callback;
    }

    /// <summary>Game-clock milliseconds of the last call, or of the registration.</summary>
    public long RegisterTime => _registerTime;

    public long Interval => _interval;

    internal Action<long> Callback => _callback;

    /// <summary>
    /// Calls back with the time since the last call when at least one interval has passed at
    /// <paramref name="clock"/>. The next interval counts from now, so a long gap fires only once.
    /// </summary>
    public void TryFire(long clock)
    {
        if (_interval == 0)
        {
            return;
        }

        long elapsed = clock - _registerTime;
        if (elapsed / _interval >= 1)
        {
            _registerTime = clock;
            _callback(elapsed);
        }
    }

    /// <summary>Calls back with <paramref name="elapsed"/> at once and restarts the interval at <paramref name="clock"/>.</summary>
    public void Force(long elapsed, long clock)
    {
        _registerTime = clock;
        _callback(elapsed);
    }
}
