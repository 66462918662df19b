/*
 * Holds the length of a wait and does no timing itself; the constructor assigns through the
 * property, so both paths share one check.
 */
namespace Orvane.Engine.Core;

/// <summary>Like <see cref="WaitForSeconds"/> but measured on the clock (<see cref="Time.RealtimeSinceStartup"/>).</summary>
public sealed class WaitForSecondsRealtime
{
    private float _seconds;

    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds
    {
        get => _seconds;
        set
        {
            // Only NaN is refused; zero, negative and infinite values are stored as given.
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A wait needs a number of seconds.");
            }

            _seconds = value;
        }
    }
}
