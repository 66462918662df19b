namespace Orvane.Engine.Core;

/// <summary>
/// Suspends a routine for a number of seconds of game time, resuming in the first frame at or past that
/// point (never the same frame). The duration is read when yielded, so one cached instance can serve any
/// number of routines and waits without allocating.
/// </summary>
public sealed class WaitForSeconds
{
    private float _seconds;

    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds
    {
        get => _seconds;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A wait needs a number of seconds.");
            }

            _seconds = value;
        }
    }
}
