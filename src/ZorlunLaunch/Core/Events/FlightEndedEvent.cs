using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Core.Events;

/// <summary>The launch phase is over: landed safely or destroyed, with the flight score and the scored touches in order.</summary>
public readonly record struct FlightEndedEvent(bool Success, int Score, IReadOnlyList<TapOutputData> Taps);
