using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Core.Events;

/// <summary>The targets of the coming flight, from the server or generated offline.</summary>
public readonly record struct UpdateTapDataEvent(IReadOnlyList<TapInputData> Taps);
