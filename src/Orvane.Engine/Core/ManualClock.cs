namespace Orvane.Engine.Core;

/// <summary>
/// A clock that moves only when told, by a fixed step or by a given amount: tests and the headless host
/// run a whole flight in milliseconds, the same way every time.
/// </summary>
public sealed class ManualClock : IClock
{
    private double _step;

    public ManualClock(double step = 1.0 / 60.0)
    {
        Step = step;
    }

    public double ElapsedSeconds { get; private set; }

    /// <summary>The fixed step of <see cref="Advance()"/>, in seconds.</summary>
    public double Step
    {
        get => _step;
        set
        {
            if (!(value > 0) || double.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A clock step must be a positive number of seconds.");
            }

            _step = value;
        }
    }

    /// <summary>Moves on by one <see cref="Step"/>.</summary>
    public void Advance() => ElapsedSeconds += _step;

    /// <summary>Moves on by <paramref name="seconds"/> (zero or more).</summary>
    public void Advance(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock only moves forward.");
        }

        ElapsedSeconds += seconds;
    }
}
