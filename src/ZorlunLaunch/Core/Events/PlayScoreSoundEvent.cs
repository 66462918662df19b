using ZorlunLaunch.UI;

namespace ZorlunLaunch.Core.Events;

/// <summary>A score counter finished counting up a value above 0.</summary>
public readonly record struct PlayScoreSoundEvent(UIScorePanel.ScoreType ScoreType);
