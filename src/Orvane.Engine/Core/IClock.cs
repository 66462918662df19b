namespace Orvane.Engine.Core;

/// <summary>The one source of real time for the engine: seconds since the clock started, never the wall clock.</summary>
public interface IClock
{
    double ElapsedSeconds { get; }
}
