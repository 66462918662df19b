using Orvane.Engine.Core;

namespace ZorlunLaunch.UI;

/// <summary>Marks the overlay of the rank lesson: the weekly leaderboard; the tutorial finds it and shows it while the lesson runs.</summary>
public sealed class UITutorialRanking : Component
{
}
