using Orvane.Engine.Core;

namespace ZorlunLaunch.Testing;

/// <summary>
/// The headless game's clock as a wall clock, for a game server running in the same process: it reads
/// <paramref name="start"/> plus the game time since start plus every <see cref="Advance"/>. A headless
/// game runs faster than real time, and the server judges a flight by the time it saw pass, so the
/// server must see the game's time. It never goes back, not even when the engine is reset.
/// </summary>
public sealed class GameTimeProvider(DateTimeOffset start) : TimeProvider
{
    private readonly object _gate = new();
    private TimeSpan _offset;
    private readonly DateTimeOffset _start = start;
    private DateTimeOffset _last = start;

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate)
        {
            DateTimeOffset now = _start + _offset + TimeSpan.FromSeconds(Math.Max(0, Time.TimeSinceStartAsDouble));
            if (now > _last)
            {
                _last = now;
            }

            return _last;
        }
    }

    /// <summary>Moves the clock on (a day or week restart), for the server alone: the game's own time is untouched.</summary>
    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        lock (_gate)
        {
            _offset += by;
        }
    }

    /// <summary>Moves the clock on to <paramref name="moment"/> (nothing when it is already past).</summary>
    public void AdvanceTo(DateTimeOffset moment)
    {
        TimeSpan by = moment - GetUtcNow();
        if (by > TimeSpan.Zero)
        {
            Advance(by);
        }
    }
}
