using System.Diagnostics;

namespace Orvane.Engine.Core;

/// <summary>Real time for the desktop host, from the high-resolution monotonic timer.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double ElapsedSeconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
