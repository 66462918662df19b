using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Core.Events;

/// <summary>A touch hit the current target in time. NextTap is the touched target again when it was the last.</summary>
public readonly record struct TapSuccesEvent(TapOutputData Output, TapData CurrentTap, TapData NextTap, float Timer);
